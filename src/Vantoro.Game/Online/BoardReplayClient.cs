using System.Collections;
using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game.Core;

namespace Vantoro.Game.Online;

/// <summary>What the board said about a submitted run: 200 verified, or a refusal with its reason; 0 when it never answered.</summary>
public readonly record struct BoardVerdict(int Status, string Text)
{
    public bool Verified => Status == 200;
}

/// <summary>
/// Sends a run's replay to the web board, which plays it again and records the score it derives
/// itself, marked verified. The board may queue it (202 and a status address to ask again).
/// Addresses carry the private code: nothing here logs one.
/// </summary>
public static class BoardReplayClient
{
    /// <summary>How long to keep asking a board that has queued the run.</summary>
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromMinutes(3);
    public const float AskAgainSeconds = 1f;
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    public static string SubmitAddress(string baseUrl, string privateCode, string playerName) =>
        BoardProtocol.PrivateUrl(baseUrl, privateCode) + "/replay/" + BoardProtocol.EscapeName(playerName);

    /// <summary>Posts the replay, follows the status address while the board says 202, then hands over the final answer.</summary>
    public static IEnumerator Submit(IWebClient web, string baseUrl, string privateCode, string playerName, string replay, Action<BoardVerdict> done)
    {
        var request = web.Post(SubmitAddress(baseUrl, privateCode, playerName), replay, RequestTimeout);
        yield return Wait.Until(() => request.IsDone);
        var started = DateTime.UtcNow;
        while (request.StatusCode == 202 && request.Location is { Length: > 0 } location && DateTime.UtcNow - started < GiveUpAfter)
        {
            yield return Wait.RealSeconds(AskAgainSeconds);
            // the status address is the board's own path; it never carries a code
            request = web.Get(baseUrl.TrimEnd('/') + (location.StartsWith('/') ? location : "/" + location), RequestTimeout);
            yield return Wait.Until(() => request.IsDone);
        }
        done(request.StatusCode == 0
            ? new BoardVerdict(0, "no answer from the board")
            : new BoardVerdict(request.StatusCode, request.Text.Trim()));
    }
}

/// <summary>
/// Which names on a board were verified: read from the board's public JSON list
/// ("/scores.json", or "/daily/{date}/scores.json" for a daily climb).
/// </summary>
public static class BoardMarks
{
    public static string ListAddress(string baseUrl, string? dailyDate = null) =>
        baseUrl.TrimEnd('/') + (dailyDate is null ? "/scores.json" : $"/daily/{dailyDate}/scores.json");

    /// <summary>The web address of a board from its read address (web address + "/lb/" + public code).</summary>
    public static string BaseOf(string publicUrl)
    {
        int at = publicUrl.LastIndexOf("/lb/", StringComparison.Ordinal);
        return at >= 0 ? publicUrl[..at] : publicUrl.TrimEnd('/');
    }

    /// <summary>The board keeps verified runs only (its list says so); false for anything else, older boards too.</summary>
    public static bool VerifiedOnly(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("verifiedOnly", out var only) && only.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The verified names in the reply; none for anything that isn't the board's list.</summary>
    public static HashSet<string> Parse(string? json)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json))
            return names;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
                return names;
            foreach (var entry in entries.EnumerateArray())
                if (entry.ValueKind == JsonValueKind.Object
                    && entry.TryGetProperty("verified", out var verified) && verified.ValueKind == JsonValueKind.True
                    && entry.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                    names.Add(name.GetString()!);
        }
        catch (JsonException)
        {
            // an error page or a board of another kind: no marks
        }
        return names;
    }
}
