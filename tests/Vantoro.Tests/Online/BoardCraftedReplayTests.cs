/*
 * Sends a running board one spoiled copy of a real replay after another, and requires a 4xx answer
 * with a short body within ten seconds for each. Craft makes the copies, and the test follows an
 * accepted submission to its final answer before judging it. The list must still be empty
 * afterwards, and then the unspoiled replay must be verified and listed.
 */
using System.Diagnostics;
using System.Net;

namespace Vantoro.Tests.Online;

/// <summary>
/// Crafted replays sent to a running board: each is turned away within seconds (the header bounds
/// and the checkpoint rule of the shared parser), the worker is free again at once, and a good run
/// sent next is verified.
/// </summary>
public sealed class BoardCraftedReplayTests
{
    /// <summary>
    /// Each entry but the last is a whole replacement line whose first word selects the line it
    /// replaces. The numbers sit at or past type limits: the largest long, a value above float's
    /// maximum of about 3.4E+38, and the largest int.
    /// </summary>
    private static readonly string[] Crafted =
    [
        "seed 1 9223372036854775807",
        "time 0 0 0 1E+39",
        "ticks 2147483647",
        "only the last checkpoint",
    ];

    private static string Craft(string what)
    {
        if (what == "only the last checkpoint")
        {
            var r = Game.Replays.Replay.Parse(RealReplays.Text);
            // Drops the check lines except those of the final tick and keeps all other lines as
            // they are.
            return string.Join('\n', RealReplays.Text.Split('\n').Where(l => !l.Contains(" check ", StringComparison.Ordinal) || l.StartsWith($"{r.Ticks} check ", StringComparison.Ordinal)));
        }
        return RealReplays.WithLine(what.Split(' ')[0], what);
    }

    [Fact]
    public async Task Crafted_replays_are_refused_within_seconds_and_a_good_one_after_them_is_verified()
    {
        await using var board = await BoardTestServer.StartAsync(pageCache: TimeSpan.Zero);
        foreach (var what in Crafted)
        {
            var clock = Stopwatch.StartNew();
            var reply = await board.SubmitAsync("Mallory", Craft(what));
            // Accepted means there is no verdict yet, so the final answer is fetched from
            // Location, and that wait counts towards the ten seconds.
            if (reply.Status == HttpStatusCode.Accepted && reply.Location != null)
            {
                var final = await board.AwaitAsync(reply.Location);
                reply = (final.Status, final.Body, null);
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{what}: {clock.Elapsed}");
            Assert.True((int)reply.Status is >= 400 and < 500, $"{what}: {(int)reply.Status} {reply.Body}");
            Assert.InRange(reply.Body.Length, 1, 160);
        }
        Assert.Equal("", (await board.ListAsync()).Body);

        var good = await board.SubmitAsync("Ann", RealReplays.Text);
        if (good.Status == HttpStatusCode.Accepted && good.Location != null)
        {
            var final = await board.AwaitAsync(good.Location);
            good = (final.Status, final.Body, null);
        }
        Assert.Equal((HttpStatusCode.OK, $"verified {RealReplays.StatedScore}"), (good.Status, good.Body));
        Assert.Equal($"Ann|{RealReplays.StatedScore}\n", (await board.ListAsync()).Body);
    }
}
