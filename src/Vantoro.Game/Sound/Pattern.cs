namespace Vantoro.Game.Sound;

/// <summary>A note of a track: MIDI pitch, start step and length in steps.</summary>
internal readonly record struct StepNote(int Midi, int Step, int Steps);

/// <summary>
/// Reads a track written as text, one token per step: a note ("C5", "G#4"), "-" to hold the note before
/// it, "." for a rest. Bars are separated by "|" and must each hold exactly the bar's number of steps,
/// which catches the miscounted bar before anyone has to hear it.
/// </summary>
internal static class Pattern
{
    public static (List<StepNote> Notes, int TotalSteps) Parse(string text, int stepsPerBar)
    {
        var notes = new List<StepNote>();
        int step = 0;
        int bar = 0;
        int? openMidi = null;
        int openStart = 0;

        void Close()
        {
            if (openMidi is int m) notes.Add(new StepNote(m, openStart, step - openStart));
            openMidi = null;
        }

        var bars = text.Split('|');
        for (int b = 0; b < bars.Length; b++)
        {
            var tokens = bars[b].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // a leading or trailing "|" around the bars is fine
            if (tokens.Length == 0 && (b == 0 || b == bars.Length - 1)) continue;
            if (tokens.Length != stepsPerBar)
                throw new FormatException($"bar {bar + 1} has {tokens.Length} steps, expected {stepsPerBar}");
            foreach (var tok in tokens)
            {
                if (tok == "-")
                {
                    if (openMidi is null) throw new FormatException($"bar {bar + 1}: '-' holds nothing");
                }
                else if (tok == ".")
                {
                    Close();
                }
                else
                {
                    Close();
                    openMidi = Note.Midi(tok);
                    openStart = step;
                }
                step++;
            }
            bar++;
        }
        Close();
        return (notes, step);
    }
}
