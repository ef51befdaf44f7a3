/*
 * Checks the text format of input scripts in both directions: lines read into events, events fed
 * to a world tick by tick, and recorded events written out and read back. A line holds a tick, an
 * event name and its arguments. ParseLine reads one line, Parse a whole text, and Collect or Feed
 * then hands out the events due at a given tick. Errors arrive as InputScriptException with the
 * source name, line number and problem.
 */
using CsCheck;
using Vantoro.Desktop;
using Vantoro.Engine;

namespace Vantoro.Tests.Desktop;

public class InputScriptTests
{
    /// <summary>
    /// Names match in any letter case and extra spaces are ignored. The screen edges belong to the
    /// screen: 0 and 960 are accepted here, while 541 is refused further down. In text, \s and \#
    /// stand for a space and a hash that would otherwise be trimmed or start a comment, so "name #
    /// typed in the box" gives just "name".
    /// </summary>
    public static TheoryData<string, InputLine> GoodLines => new()
    {
        { "1 tap 10 20", InputLine.At(1, InputLineKind.Tap, 10, 20) },
        { "  42   down   0 960  ", InputLine.At(42, InputLineKind.Down, 0, 960) },
        { "7 up 540 0.5", InputLine.At(7, InputLineKind.Up, 540, 0.5f) },
        { "8 move 12.25 300", InputLine.At(8, InputLineKind.Move, 12.25f, 300) },
        { "3 key Space", InputLine.OfKey(3, InputLineKind.Key, Key.Space) },
        { "3 KEY escape", InputLine.OfKey(3, InputLineKind.Key, Key.Escape) },
        { "4 keydown Enter", InputLine.OfKey(4, InputLineKind.KeyDown, Key.Enter) },
        { "5 keyup Backspace", InputLine.OfKey(5, InputLineKind.KeyUp, Key.Backspace) },
        { "6 key F11", InputLine.OfKey(6, InputLineKind.Key, Key.F11) },
        { "6 key q", InputLine.OfKey(6, InputLineKind.Key, Key.Q) },
        { "9 text hello world", new InputLine(9, InputLineKind.Text, Text: "hello world") },
        { @"9 text \sa\#b\\c\n\t\s", new InputLine(9, InputLineKind.Text, Text: " a#b\\c\n\t ") },
        { "9 text name # typed in the box", new InputLine(9, InputLineKind.Text, Text: "name") },
        { "10 scroll -1.5", new InputLine(10, InputLineKind.Scroll, Amount: -1.5f) },
        { "11 tap 1 2 # trailing comment", InputLine.At(11, InputLineKind.Tap, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_reads_as_its_event(string line, InputLine expected)
    {
        // "t" and 1 are the source name and line number used in error messages; they don't affect
        // the event.
        var e = InputScript.ParseLine(line, "t", 1);
        Assert.Equal(expected, e);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("# a comment")]
    [InlineData("   # indented comment 5 tap 1 1")]
    public void Blank_and_comment_lines_are_no_events(string line) => Assert.Null(InputScript.ParseLine(line, "t", 1));

    /// <summary>
    /// NaN is refused although .NET can parse it as a float, and a key has to be given by name, so
    /// "7" and "None" are both unknown.
    /// </summary>
    [Theory]
    [InlineData("5", "expected 'TICK EVENT ARGS'")]
    [InlineData("x tap 1 1", "tick 'x' is not a whole number")]
    [InlineData("0 tap 1 1", "tick '0' is not a whole number of 1 or more")]
    [InlineData("-3 tap 1 1", "tick '-3'")]
    [InlineData("1.5 tap 1 1", "tick '1.5'")]
    [InlineData("5 press 1 1", "unknown event 'press'")]
    [InlineData("5 tap 1", "tap needs X Y")]
    [InlineData("5 tap 1 2 3", "tap needs X Y")]
    [InlineData("5 down a 2", "X 'a' is not a number")]
    [InlineData("5 up 2 NaN", "Y 'NaN' is not a number")]
    [InlineData("5 tap 541 10", "outside the 540x960 screen")]
    [InlineData("5 move 10 -1", "outside the 540x960 screen")]
    [InlineData("5 key", "key needs one key name")]
    [InlineData("5 key Shift", "unknown key 'Shift'")]
    [InlineData("5 keydown 7", "unknown key '7'")]
    [InlineData("5 keyup None", "unknown key 'None'")]
    [InlineData("5 key A B", "key needs one key name")]
    [InlineData("5 text", "text needs a STRING")]
    [InlineData(@"5 text a\q", @"unknown escape '\q'")]
    [InlineData(@"5 text abc\", "lone '\\'")]
    [InlineData("5 scroll up", "AMOUNT 'up' is not a number")]
    [InlineData("5 scroll", "scroll needs one AMOUNT")]
    public void A_bad_line_names_its_line_number_and_the_problem(string badLine, string problem)
    {
        // The bad line is the fourth, after a comment, a good line and an empty one, so lines that
        // yield no event must still be counted.
        var script = $"# header\n1 tap 5 5\n\n{badLine}\n9 key Space\n";
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(script, "run.txt"));
        Assert.Equal(4, ex.LineNumber);
        Assert.StartsWith("run.txt:4: ", ex.Message);
        Assert.Contains(problem, ex.Problem);
    }

    [Fact]
    public void A_missing_file_is_a_script_error_not_a_crash()
    {
        // The directory doesn't exist, so opening fails. Throws wants this exact exception type,
        // so the file error must arrive wrapped and not as an IOException.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-vt", "none.txt")));
        Assert.Contains("can't read the file", ex.Message);
    }

    [Fact]
    public void Taps_and_keys_press_at_their_tick_and_release_one_tick_later()
    {
        var script = InputScript.Parse("""
            2 tap 100 200
            2 key Space
            4 keydown A
            6 keyup A
            6 text hi
            7 down 10 10
            8 move 20 30
            9 up 25 35
            """);
        Assert.Equal(9, script.LastTick);
        var w = new World();
        var seen = new List<string>();
        for (long t = 1; t <= 9; t++)
        {
            // Feeding comes before Tick, which turns NextInput into the Input read below. Fed
            // afterwards, each event would show up one tick late.
            script.Feed(t, w.NextInput);
            w.Tick();
            var i = w.Input;
            // One short string per tick: D went down, U went up, h held, then keys, typed text and
            // pointer position.
            seen.Add($"{t}:{(i.PointerWentDown ? "D" : "")}{(i.PointerWentUp ? "U" : "")}{(i.PointerHeld ? "h" : "")}" +
                     $"{(i.GetKeyDown(Key.Space) ? " space" : "")}{(i.GetKeyUp(Key.Space) ? " space-up" : "")}" +
                     $"{(i.GetKey(Key.A) ? " A" : "")}{(i.TypedText.Length > 0 ? " '" + i.TypedText + "'" : "")} {i.PointerPosition.X},{i.PointerPosition.Y}");
        }
        // The pointer is at -1,-1 until the first event places it, and afterwards stays where it
        // was last put. The tap and the key of tick 2 let go at tick 3 with no line of their own,
        // while A stays down through ticks 4 and 5 until its keyup at 6.
        Assert.Equal(new[]
        {
            "1: -1,-1",
            "2:Dh space 100,200",
            "3:U space-up 100,200",
            "4: A 100,200",
            "5: A 100,200",
            "6: 'hi' 100,200",
            "7:Dh 10,10",
            "8:h 20,30",
            "9:U 25,35",
        }, seen);
    }

    [Fact]
    public void Within_a_tick_events_keep_the_order_of_their_lines()
    {
        // Ticks may stand out of order in the file. Key Z on tick 2 is released on tick 3, and
        // that release keeps the place of its line.
        var script = InputScript.Parse("3 text b\n2 key Z\n3 text c\n2 text a\n");
        var tick3 = new List<InputLine>();
        script.Collect(3, tick3);
        // the release of line 2's key lands between the texts of lines 1 and 3
        Assert.Equal(new[] { InputLineKind.Text, InputLineKind.KeyUp, InputLineKind.Text }, tick3.Select(e => e.Kind));
        // The null is the key release, which carries no text.
        Assert.Equal(new[] { "b", null, "c" }, tick3.Select(e => e.Text));
    }

    [Fact]
    public void A_recording_reads_back_as_the_same_events()
    {
        // Chosen to strain the format: fractions, both corners of the screen, and text whose
        // spaces, hash, backslash, line break and tab only survive if they are escaped.
        var events = new[]
        {
            InputLine.At(1, InputLineKind.Down, 12, 950),
            InputLine.At(1, InputLineKind.Move, 13.5f, 949.25f),
            InputLine.At(2, InputLineKind.Up, 540, 960),
            InputLine.OfKey(3, InputLineKind.KeyDown, Key.Escape),
            InputLine.OfKey(3, InputLineKind.KeyUp, Key.F11),
            new InputLine(4, InputLineKind.Text, Text: "  # not a comment \\ spaces  "),
            new InputLine(5, InputLineKind.Text, Text: "line\nbreak\ttab"),
            new InputLine(6, InputLineKind.Scroll, Amount: -3),
            InputLine.OfKey(7, InputLineKind.Key, Key.Tab),
            InputLine.At(8, InputLineKind.Tap, 0, 0),
        };
        var sw = new StringWriter();
        using (var rec = new InputRecorder(sw))
        {
            // Both lines of this comment must be written as comments, or the second would be read
            // back as a bad event.
            rec.Comment("Vantoro input recording\nreplay: --seed 5");
            foreach (var e in events) rec.Write(e);
            // An empty text is left out and not counted, since a text line without a string can't
            // be read back.
            rec.Write(new InputLine(9, InputLineKind.Text, Text: ""));
            Assert.Equal(events.Length, rec.Count);
        }
        var back = InputScript.Parse(sw.ToString());
        // Key and Tap come back as single events; they are split into press and release only when
        // a tick's events are handed out.
        Assert.Equal(events, back.Lines);
    }

    [Theory]
    [InlineData("5 focus lost", "focus events belong to recorded runs")]
    [InlineData("5 tap 541 10", "outside the 540x960 screen")]
    public void What_only_a_recorded_run_may_hold_is_refused_in_a_script(string line, string problem)
    {
        // Here ParseLine is called directly, so the refusal comes from reading the line itself,
        // before any tick is fed.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.ParseLine(line, "t", 3));
        Assert.Contains(problem, ex.Problem);
    }
}
