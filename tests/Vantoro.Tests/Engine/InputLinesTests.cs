/*
 * Checks InputLines by generating random events and strings that must survive being written and
 * read back, and by feeding fixed lines to its two callers, InputScript and Replay. The generator
 * AnyLine builds events of each kind, drawing on NamedKeys for the key events. The replay tests go
 * through ReplayWith, which puts one event line into an otherwise complete replay text.
 */
using CsCheck;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Game.Replays;

namespace Vantoro.Tests.Engine;

/// <summary>
/// Input scripts and replays read and write their event lines through one module; these tests
/// hold the module to round trips and check that both readers take the same lines the same way.
/// </summary>
public class InputLinesTests
{
    private static readonly Key[] NamedKeys = InputLines.NamedKeys.ToArray();

    /// <summary>
    /// Each field is drawn for each event and the switch then keeps those its kind carries, so the
    /// expected value has nothing set that the written line would lose. NaN and infinities become
    /// 0. Text is at least one character long, and half the characters come from a short list rich
    /// in blanks, '#' and backslashes, where escaping can go wrong.
    /// </summary>
    private static readonly Gen<InputLine> AnyLine =
        from tick in Gen.Long[1, int.MaxValue]
        from kind in Gen.Enum<InputLineKind>()
        from x in Gen.Float
        from y in Gen.Float
        from key in Gen.OneOfConst(NamedKeys)
        from text in Gen.String[Gen.OneOf(Gen.Char["ab #\\\n\t\r xyz"], Gen.Char), 1, 16]
        from amount in Gen.Float
        select kind switch
        {
            InputLineKind.Tap or InputLineKind.Down or InputLineKind.Up or InputLineKind.Move =>
                InputLine.At(tick, kind, float.IsFinite(x) ? x : 0, float.IsFinite(y) ? y : 0),
            InputLineKind.Key or InputLineKind.KeyDown or InputLineKind.KeyUp => InputLine.OfKey(tick, kind, key),
            InputLineKind.Text => new InputLine(tick, kind, Text: text),
            InputLineKind.Scroll => new InputLine(tick, kind, Amount: float.IsFinite(amount) ? amount : 0),
            _ => new InputLine(tick, kind),
        };

    [Fact]
    public void Any_line_written_reads_back_as_the_same_event_exactly()
    {
        AnyLine.Sample(e => Assert.Equal(e, InputLines.Parse(InputLines.Format(e))));
    }

    [Fact]
    public void Any_text_escaped_is_one_word_without_a_comment_and_unescapes_to_itself()
    {
        Gen.String[Gen.OneOf(Gen.Char["\\ #\n\t\r\u00a0s"], Gen.Char), 0, 24].Sample(s =>
        {
            var word = InputLines.Escape(s);
            Assert.DoesNotContain(word, char.IsWhiteSpace);
            Assert.Equal(word, InputLines.StripComment(word));
            Assert.Equal(s, InputLines.Unescape(word));
        });
    }

    [Fact]
    public void Every_key_has_one_name_and_the_name_leads_back_to_it()
    {
        // Compared in enum order and with repeats kept, so a key that is missing from the list or
        // stands in it twice fails here.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None), NamedKeys.Order());
        foreach (var k in NamedKeys)
        {
            var name = InputLines.KeyName(k);
            Assert.Equal(k, InputLines.ParseKey(name));
            Assert.Equal(k, InputLines.ParseKey(name.ToLowerInvariant()));
        }
        // Enum parsing in .NET would take "None" and digits such as "1" as values, so a name
        // lookup built on it alone would fail this line.
        foreach (var bad in new[] { "None", "0", "1", "Shift", "", " A" }) Assert.Null(InputLines.ParseKey(bad));
    }

    // Lines both readers take: a script line and the same line inside a replay give one event.
    [Theory]
    [InlineData(@"12 text a\sb\rc\#d\\e\n\t")]
    [InlineData(@"12 text \u00a0no-break\u2028")]
    [InlineData("12 text two  raw spaces")]
    [InlineData("12 down 10.5 20.25")]
    [InlineData("12 keydown escape")]
    [InlineData("12 keyup Q # let go")]
    [InlineData("12 scroll -2.5")]
    public void A_script_and_a_replay_read_one_line_alike(string line)
    {
        var fromScript = InputScript.ParseLine(line, "t", 1);
        var text = ReplayWith(line);
        var fromReplay = Game.Replays.Replay.Parse(text).Events.Single();
        Assert.Equal(fromScript, fromReplay);
    }

    /// <summary>
    /// The tap and key rows are refused with a message naming the pair of events to use instead.
    /// The value 1e39 is past the largest float, about 3.4e38, and would otherwise turn into
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData("12 tap 1 1", "down and up")]
    [InlineData("12 key Space", "keydown and keyup")]
    [InlineData(@"12 text a\q", @"unknown escape '\q'")]
    [InlineData(@"12 text a\u00g1", "four hexadecimal digits")]
    [InlineData(@"12 text a\u00", "four hexadecimal digits")]
    [InlineData("12 down 1 1e39", "'1e39' is not a number")]
    public void A_replay_refuses_what_a_recorder_never_writes(string line, string words)
    {
        var ex = Assert.Throws<ReplayFormatException>(() => Game.Replays.Replay.Parse(ReplayWith(line)));
        Assert.Contains(words, ex.Message);
    }

    private static string ReplayWith(string eventLine)
    {
        // Ticks and the checkpoint are both 20, so the event lines at tick 12 fall inside the run.
        var r = new Game.Replays.Replay { SimulationVersion = "1-0", Scene = "gameplay", Character = "01", Ticks = 20 };
        r.Checkpoints.Add(new ReplayCheckpoint(20, 1));
        return r.Write().Replace("events\n", "events\n" + eventLine + "\n");
    }
}
