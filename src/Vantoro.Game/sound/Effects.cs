/*
 * Synthesises the game's short sounds from layered tones, each with a wave, a pitch, an envelope
 * and a gain. Sounds that are just a fixed list of notes are rows of a table, which one shared
 * method turns into sound data; those that need a loop, a shared note template or computed timing
 * have a method each. The path is the same in both cases: make a buffer, add tones at offsets in
 * seconds from the start, then convert the buffer under the name that also gave the seed. The
 * running and power sounds use looped buffers whose length is fixed up front, while the others use
 * one-shot buffers. No state is kept between builds, so the sounds can be built in whatever order.
 */
using Vantoro.Engine.Assets;

namespace Vantoro.Game.sound;

/// <summary>
/// The recipes of the sound effects. Each builds into a fresh buffer seeded from the sound's name, so a
/// sound is the same on every build. Envelopes all end at silence; the buffer adds the final short fades.
/// </summary>
internal static class Effects
{
    /// <summary>
    /// The sound effects that are notes alone, a row each: the sound's name and its notes (when,
    /// and which tone), played into a one-shot buffer seeded from the name. A new effect of this
    /// kind is one more row.
    /// </summary>
    internal static readonly (string Name, (double At, Tone Tone)[] Notes)[] OneShots =
    [
        (Snd.Jump,
        [
            (0, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 330, EndFreq = 990, Gate = 0.14, Env = new Adsr(0.003, 0.12, 0.35, 0.08), Gain = 0.8 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 16000, HighPass = 1500, LowPass = 6000, Env = new Adsr(0.02, 0.12, 0, 0), Gain = 0.25 }),
        ]),
        // A swish of air that darkens as the blade passes, and a glint of steel.
        (Snd.Slash,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 20000, EndFreq = 3000, HighPass = 800, Env = new Adsr(0.01, 0.13, 0, 0), Gain = 0.8 }),
            (0.02, new Tone { Wave = Wave.Sine, Freq = 2800, Env = Adsr.Perc(0.001, 0.15), Gain = 0.2 }),
            (0.02, new Tone { Wave = Wave.Sine, Freq = 4100, Env = Adsr.Perc(0.001, 0.1), Gain = 0.12 }),
        ]),
        // A startled squeak and a soft pop.
        (Snd.SquirrelKill,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 6000, LowPass = 2500, Env = Adsr.Perc(0.001, 0.06), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Triangle, Freq = 300, EndFreq = 120, Env = Adsr.Perc(0.001, 0.08), Gain = 0.5 }),
            (0.01, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 1500, EndFreq = 2400, Gate = 0.05, Env = new Adsr(0.003, 0.02, 0.7, 0.01), Gain = 0.45 }),
            (0.07, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 2200, EndFreq = 1100, Gate = 0.1, VibratoHz = 30, VibratoSemitones = 1, Env = new Adsr(0.003, 0.05, 0.5, 0.04), Gain = 0.4 }),
        ]),
        // A buzz that sags and stops with a splat.
        (Snd.BeeKill,
        [
            (0, new Tone { Wave = Wave.Saw, Freq = 210, EndFreq = 90, VibratoHz = 28, VibratoSemitones = 0.8, LowPass = 3000, Env = new Adsr(0.005, 0.3, 0, 0), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 7000, LowPass = 3000, Env = Adsr.Perc(0.001, 0.05), Gain = 0.4 }),
            (0.02, new Tone { Wave = Wave.Square, Freq = 600, EndFreq = 200, Env = Adsr.Perc(0.001, 0.07), Gain = 0.4 }),
        ]),
        (Snd.Pickup,
        [
            (0, (new Tone { Wave = Wave.Square, Gate = 0.05, Env = new Adsr(0.002, 0.04, 0.4, 0.04), Gain = 0.6 }) with { Freq = Note.Hz("C6") }),
            (0.05, (new Tone { Wave = Wave.Square, Gate = 0.05, Env = new Adsr(0.002, 0.04, 0.4, 0.04), Gain = 0.6 }) with { Freq = Note.Hz("G6"), Gate = 0.08 }),
        ]),
        // The coin: a short high note jumping up a fourth to a ringing one.
        (Snd.GetCoin,
        [
            (0, new Tone { Wave = Wave.Square, Freq = Note.Hz("B5"), Gate = 0.06, Env = new Adsr(0.002, 0.03, 0.7, 0.01), Gain = 0.5 }),
            (0.065, new Tone { Wave = Wave.Square, Freq = Note.Hz("E6"), Env = Adsr.Perc(0.002, 0.3), Gain = 0.5 }),
        ]),
        // A warbling rise, like a field switching on.
        (Snd.Magnet,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 180, EndFreq = 720, Gate = 0.3, VibratoHz = 18, VibratoSemitones = 2, Env = new Adsr(0.01, 0.3, 0.5, 0.08), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Sine, Freq = 90, EndFreq = 360, Gate = 0.3, Env = new Adsr(0.01, 0.3, 0.5, 0.08), Gain = 0.4 }),
        ]),
        // Losing a heart or the shield: a sour, dropping buzz.
        (Snd.Hit,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 220, EndFreq = 55, SweepTime = 0.25, Env = Adsr.Perc(0.001, 0.28), Gain = 0.7 }),
            (0, new Tone { Wave = Wave.Square, Freq = 233, EndFreq = 58, SweepTime = 0.25, Env = Adsr.Perc(0.001, 0.28), Gain = 0.4 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 6000, EndFreq = 1000, LowPass = 4000, Env = Adsr.Perc(0.001, 0.2), Gain = 0.6 }),
        ]),
        // Running into a tree: a wooden thump.
        (Snd.CharacterHit,
        [
            (0, new Tone { Wave = Wave.Triangle, Freq = 180, EndFreq = 70, Env = Adsr.Perc(0.001, 0.14), Gain = 1.0 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 5000, LowPass = 1200, Env = Adsr.Perc(0.001, 0.08), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Sine, Freq = 520, Env = Adsr.Perc(0.001, 0.05), Gain = 0.3 }),
        ]),
        (Snd.KepperHit,
        [
            (0, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 520, EndFreq = 130, Env = Adsr.Perc(0.001, 0.16), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 8000, LowPass = 3500, Env = Adsr.Perc(0.001, 0.1), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Triangle, Freq = 110, EndFreq = 50, Env = Adsr.Perc(0.001, 0.2), Gain = 0.7 }),
        ]),
        // Three whoops of a siren.
        (Snd.BossWarning,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 660, Gate = 1.65, VibratoHz = 1.0 / 0.6, VibratoSemitones = 4, Env = new Adsr(0.03, 0, 1, 0.15), Gain = 0.45 }),
            (0, (new Tone { Wave = Wave.Square, Freq = 660, Gate = 1.65, VibratoHz = 1.0 / 0.6, VibratoSemitones = 4, Env = new Adsr(0.03, 0, 1, 0.15), Gain = 0.45 }) with { Wave = Wave.Triangle, Freq = 330, Gain = 0.5 }),
        ]),
        // A chorused laser zap.
        (Snd.BossShot,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 1500, EndFreq = 180, SweepTime = 0.22, Env = Adsr.Perc(0.001, 0.25), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 1520, EndFreq = 185, SweepTime = 0.22, Env = Adsr.Perc(0.001, 0.25), Gain = 0.3 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 12000, HighPass = 2000, Env = Adsr.Perc(0.001, 0.05), Gain = 0.3 }),
        ]),
        // A small explosion.
        (Snd.ProjectileHit,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 7000, EndFreq = 500, LowPass = 3500, Env = Adsr.Perc(0.001, 0.4), Gain = 1.0 }),
            (0, new Tone { Wave = Wave.Square, Freq = 120, EndFreq = 40, Env = Adsr.Perc(0.001, 0.25), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 3000, Env = Adsr.Perc(0.001, 0.06), Gain = 0.3 }),
        ]),
        (Snd.ButtonClick,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 1200, Env = Adsr.Perc(0.0005, 0.025), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Sine, Freq = 2400, Env = Adsr.Perc(0.0005, 0.015), Gain = 0.3 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 4000, Env = Adsr.Perc(0.0005, 0.008), Gain = 0.2 }),
        ]),
        (Snd.PopupOpen,
        [
            (0, new Tone { Wave = Wave.Triangle, Freq = 400, EndFreq = 1000, Env = new Adsr(0.003, 0.1, 0, 0), Gain = 0.7 }),
            (0, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = 800, EndFreq = 2000, Env = new Adsr(0.003, 0.1, 0, 0), Gain = 0.2 }),
            (0.08, new Tone { Wave = Wave.Sine, Freq = 1600, Env = Adsr.Perc(0.002, 0.06), Gain = 0.3 }),
        ]),
        (Snd.PopupClose,
        [
            (0, new Tone { Wave = Wave.Triangle, Freq = 1000, EndFreq = 380, Env = new Adsr(0.003, 0.1, 0, 0), Gain = 0.7 }),
            (0, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = 2000, EndFreq = 760, Env = new Adsr(0.003, 0.1, 0, 0), Gain = 0.2 }),
            (0.07, new Tone { Wave = Wave.Sine, Freq = 500, Env = Adsr.Perc(0.002, 0.06), Gain = 0.3 }),
        ]),
        (Snd.CoinTick,
        [
            (0, new Tone { Wave = Wave.Square, Freq = Note.Hz("B6"), Env = Adsr.Perc(0.0005, 0.03), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Sine, Freq = Note.Hz("B7"), Env = Adsr.Perc(0.0005, 0.02), Gain = 0.2 }),
        ]),
        // Ka-ching: the drawer thunks, then the coin rings like a bell.
        (Snd.Purchase,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 5000, Env = Adsr.Perc(0.001, 0.06), Gain = 0.4 }),
            (0, new Tone { Wave = Wave.Triangle, Freq = 300, EndFreq = 150, Env = Adsr.Perc(0.001, 0.06), Gain = 0.6 }),
            (0.06, new Tone { Wave = Wave.Square, Freq = Note.Hz("E6"), Gate = 0.05, Env = new Adsr(0.002, 0.03, 0.5, 0.02), Gain = 0.4 }),
            (0.11, new Tone { Wave = Wave.Square, Freq = Note.Hz("B6"), Env = Adsr.Perc(0.002, 0.35), Gain = 0.4 }),
            (0.11, new Tone { Wave = Wave.Sine, Freq = 2637, Env = Adsr.Perc(0.002, 0.5), Gain = 0.25 }),
            (0.11, new Tone { Wave = Wave.Sine, Freq = 3951, Env = Adsr.Perc(0.002, 0.4), Gain = 0.2 }),
        ]),
    ];

    /// <summary>Plays a row's notes into a one-shot buffer seeded from its name.</summary>
    internal static SoundData Play(string name, (double At, Tone Tone)[] notes)
    {
        // The name serves twice, as the seed here and as the label of the result below, so
        // renaming a sound also changes its seed.
        var b = New(name);
        // Offsets count from the start of the sound, not from the previous note, so notes that
        // share an offset sound together as layers.
        foreach (var (at, tone) in notes) b.Add(at, tone);
        return b.ToSound(name);
    }

    // ---- the hero ----

    /// <summary>Four quick steps on bark, left and right feet a little different.</summary>
    public static SoundData Run()
    {
        // Seconds from one footfall to the next; four of them make a loop of 0.64 seconds.
        const double step = 0.16;
        // A looped buffer needs its length up front, and it must equal the step count of the loop
        // below times the step, or the rhythm would limp where the sound wraps round.
        var b = SoundBuffer.Looped(4 * step, Seed(Snd.Run));
        // The count has to stay even: step 3 is a right foot and is followed, after the wrap, by
        // step 0, a left one.
        for (int k = 0; k < 4; k++)
        {
            // Left feet land at 0 and 0.32 seconds, right feet at 0.16 and 0.48.
            bool right = k % 2 == 1;
            double t = k * step;
            // The right foot is lower (135 falling to 72 Hz against 150 to 80) and its bark noise
            // a little quieter. The longest layer lasts about 0.06 seconds, well inside the 0.16
            // of a step, so footfalls stay separate.
            b.Add(t,
                new Tone { Wave = Wave.Triangle, Freq = right ? 135 : 150, EndFreq = right ? 72 : 80, Env = Adsr.Perc(0.002, 0.05), Gain = 0.9 },
                new Tone { Wave = Wave.Noise, Freq = 9000, LowPass = 1800, HighPass = 300, Env = Adsr.Perc(0.002, 0.06), Gain = right ? 0.6 : 0.7 },
                new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 3500, Env = Adsr.Perc(0.001, 0.025), Gain = 0.25 });
        }
        return b.ToSound(Snd.Run);
    }

    /// <summary>A knock, two falling notes and a long wobbling slide down.</summary>
    public static SoundData Death()
    {
        var b = New(Snd.Death);
        b.Add(0, new Tone { Wave = Wave.Square, Freq = 200, EndFreq = 60, Env = Adsr.Perc(0.001, 0.15), Gain = 0.6 });
        b.Add(0, new Tone { Wave = Wave.Noise, Freq = 4000, EndFreq = 800, LowPass = 3000, Env = Adsr.Perc(0.002, 0.25), Gain = 0.5 });
        // A template without a pitch: each use below sets Freq through a with expression, which
        // copies the tone and leaves the template as it was.
        var note = new Tone { Wave = Wave.Square, Gate = 0.1, Env = new Adsr(0.004, 0.04, 0.6, 0.03), Gain = 0.55 };
        // The two short notes start 0.14 seconds apart; a gate of 0.1 plus a release of 0.03 ends
        // the first just before the second begins.
        b.Add(0.12, note with { Freq = Note.Hz("G4") });
        b.Add(0.26, note with { Freq = Note.Hz("D4") });
        // The slide drops one octave, A3 to A2. Its sweep of 0.7 seconds outlasts the gate of 0.6,
        // so the pitch is still falling as the note starts to fade, and the longer release of 0.2
        // leaves room for the sweep to finish.
        b.Add(0.40, note with
        {
            Freq = Note.Hz("A3"), EndFreq = Note.Hz("A2"), Gate = 0.6, SweepTime = 0.7,
            VibratoHz = 8, VibratoSemitones = 0.5, Env = new Adsr(0.004, 0.1, 0.7, 0.2),
        });
        return b.ToSound(Snd.Death);
    }

    /// <summary>Steel on steel: inharmonic partials ringing over a short thud.</summary>
    public static SoundData NinjaKill()
    {
        var b = New(Snd.NinjaKill);
        b.Add(0, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 2000, Env = Adsr.Perc(0.001, 0.05), Gain = 0.5 });
        // The thud is over in about 0.1 seconds, which leaves the partials below, with decays of
        // 0.2 to 0.35, to ring on alone.
        b.Add(0, new Tone { Wave = Wave.Square, Freq = 160, EndFreq = 70, Env = Adsr.Perc(0.001, 0.1), Gain = 0.4 });
        (double hz, double decay, double gain)[] partials = [(1250, 0.35, 0.5), (1867, 0.3, 0.35), (2611, 0.25, 0.25), (3320, 0.2, 0.15)];
        // The frequencies are not whole multiples of the lowest (1867 / 1250 is about 1.49, 2611 /
        // 1250 about 2.09), which makes the ear hear metal instead of a musical note. Higher
        // partials are quieter and die sooner, and all of them start 3 milliseconds after the
        // blow.
        foreach (var (hz, decay, gain) in partials)
            b.Add(0.003, new Tone { Wave = Wave.Sine, Freq = hz, Env = Adsr.Perc(0.001, decay), Gain = gain });
        return b.ToSound(Snd.NinjaKill);
    }

    /// <summary>Two seconds of racing arpeggio over a pumping bass: Am, then F, then G.</summary>
    public static SoundData Power()
    {
        // Four sixteenths make a beat of 0.25 seconds, so the eight beats below fill 32
        // sixteenths, or 2 seconds.
        const double sixteenth = 0.0625;
        // The length of 32 sixteenths has to match the beat loop below (8 beats of 4); changing
        // one without the other leaves a gap or a clash at the loop point.
        var b = SoundBuffer.Looped(32 * sixteenth, Seed(Snd.Power));
        // The beat loop indexes this array directly, so it must hold at least eight chords.
        string[] chords = ["Am", "Am", "Am", "Am", "F", "F", "G", "G"]; // one per beat
        // Gate plus release is 0.08 seconds, longer than a sixteenth, so each note's tail runs
        // slightly into the next and the line sounds connected.
        var arp = new Tone { Wave = Wave.Square, Duty = 0.25, Gate = 0.05, Env = new Adsr(0.002, 0.03, 0.5, 0.03), Gain = 0.4 };
        // Gate plus release is 0.12 seconds, just under the 0.125 between two bass notes, which
        // keeps the pumping notes apart.
        var bass = new Tone { Wave = Wave.Triangle, Gate = 0.1, Env = new Adsr(0.003, 0.05, 0.7, 0.02), Gain = 0.8 };
        for (int beat = 0; beat < 8; beat++)
        {
            var chord = Chord.Parse(chords[beat]);
            double t = beat * 4 * sixteenth;
            // Beat 0 plays chord tones 0 to 3, beat 1 tones 1 to 4 and beat 3 tones 3 to 6; beat 4
            // then drops back to 0 to 3 as the harmony moves to F. Indexes beyond the three notes
            // of a triad are therefore expected here.
            for (int i = 0; i < 4; i++)
            {
                // climb one chord tone higher each beat of the bar so the line keeps rising
                b.Add(t + i * sixteenth, arp with { Freq = Note.Hz(chord.Tone(i + beat % 4, Note.Midi("A4"))) });
                // The flag is true on the second and fourth sixteenth of the beat, and the halved
                // gain keeps the hat behind the melody.
                b.Add(t + i * sixteenth, Scale(Drums.Hat(i % 2 == 1), 0.5));
            }
            // The root falls on the beat and again half a beat later; the two floors lie an octave
            // apart, so the second note sounds an octave above the first.
            b.Add(t, bass with { Freq = Note.Hz(chord.RootFrom(Note.Midi("A1"))) });
            b.Add(t + 2 * sixteenth, bass with { Freq = Note.Hz(chord.RootFrom(Note.Midi("A2"))) });
            b.Add(t, Scale(Drums.Kick(beat % 2 == 0), 0.8));
        }
        return b.ToSound(Snd.Power);
    }

    /// <summary>A warm little arpeggio that ends on a held, wobbling note.</summary>
    public static SoundData Heart()
    {
        var b = New(Snd.Heart);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
        {
            // The final note alone gets the longer gate, the slower release and the vibrato; a
            // vibrato rate and depth of 0 leave the others steady.
            bool last = i == notes.Length - 1;
            double hz = Note.Hz(notes[i]);
            var env = last ? new Adsr(0.004, 0.08, 0.6, 0.15) : new Adsr(0.003, 0.04, 0.5, 0.03);
            double gate = last ? 0.2 : 0.05;
            // Notes start 0.06 seconds apart but last 0.08 with their release, so each melts into
            // the next. The fourth starts at 0.18 and is held for 0.2.
            b.Add(i * 0.06, new Tone { Wave = Wave.Triangle, Freq = hz, Gate = gate, Env = env, Gain = 0.6, VibratoHz = last ? 6 : 0, VibratoSemitones = last ? 0.3 : 0 });
            // The same pitch and timing again as a thin pulse at lower gain, which adds edge to
            // the soft triangle without being heard as a second note.
            b.Add(i * 0.06, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = hz, Gate = gate, Env = env, Gain = 0.25 });
        }
        // The chime comes 0.04 seconds after the last note begins and an octave above it, so it
        // glints over the held C6.
        b.Add(0.22, new Tone { Wave = Wave.Sine, Freq = Note.Hz("C7"), Env = Adsr.Perc(0.002, 0.2), Gain = 0.2 });
        return b.ToSound(Snd.Heart);
    }

    /// <summary>A chorused rise with sparkles on top.</summary>
    public static SoundData ShieldOn()
    {
        var b = New(Snd.ShieldOn);
        // The pitch rises by a factor of four, which is two octaves.
        var sweep = new Tone { Wave = Wave.Saw, Freq = 260, EndFreq = 1040, Gate = 0.35, LowPass = 4000, Env = new Adsr(0.02, 0.3, 0.6, 0.1), Gain = 0.4 };
        b.Add(0, sweep);
        // A second copy about 1% sharp gives the chorus: the two beat against each other 2.6 times
        // a second at the start and 10 times at the end. Equal pitches would only make the sweep
        // louder.
        b.Add(0, sweep with { Freq = 262.6, EndFreq = 1050 });
        double[] sparkles = [2093, 2637, 3136];
        // The sparkles start at 0.2, 0.26 and 0.32 seconds, all before the sweep's gate closes at
        // 0.35, so they sit on its upper end.
        for (int i = 0; i < sparkles.Length; i++)
            b.Add(0.2 + 0.06 * i, new Tone { Wave = Wave.Sine, Freq = sparkles[i], Env = Adsr.Perc(0.002, 0.15), Gain = 0.3 });
        return b.ToSound(Snd.ShieldOn);
    }

    /// <summary>The shield falls apart: a falling sweep and a shatter of glass.</summary>
    public static SoundData ShieldOff()
    {
        var b = New(Snd.ShieldOff);
        var sweep = new Tone { Wave = Wave.Saw, Freq = 1000, EndFreq = 220, Gate = 0.3, LowPass = 4000, Env = new Adsr(0.005, 0.25, 0.5, 0.1), Gain = 0.35 };
        b.Add(0, sweep);
        // The copy is again about 1% sharp, but as the pitch falls the beating slows from 10 to 2
        // a second.
        b.Add(0, sweep with { Freq = 1010, EndFreq = 222 });
        b.Add(0, new Tone { Wave = Wave.Noise, Freq = 14000, EndFreq = 3000, HighPass = 1500, Env = Adsr.Perc(0.001, 0.3), Gain = 0.5 });
        double[] tinkles = [3520, 2960, 2490];
        // The falling pings start at 0, 0.045 and 0.09 seconds, inside the 0.3 second decay of the
        // noise, so they read as shards of one break.
        for (int i = 0; i < tinkles.Length; i++)
            b.Add(0.045 * i, new Tone { Wave = Wave.Sine, Freq = tinkles[i], Env = Adsr.Perc(0.001, 0.08), Gain = 0.3 });
        return b.ToSound(Snd.ShieldOff);
    }

    // ---- the boss ----

    // ---- screens ----

    /// <summary>Not enough coins: two short low buzzes, "uh-uh", softer than a hit.</summary>
    public static SoundData CantAfford()
    {
        var b = New(Snd.CantAfford);
        // A buzz lasts 0.11 seconds with its release, so starting the second at 0.13 leaves a
        // short silence between them; a smaller offset would blur them into one.
        foreach (var at in new[] { 0.0, 0.13 })
        {
            // The sweep is slightly longer than the gate, so the pitch keeps sagging into the
            // release instead of settling.
            b.Add(at, new Tone { Wave = Wave.Square, Freq = 150, EndFreq = 130, SweepTime = 0.09, Gate = 0.08, Env = new Adsr(0.003, 0.02, 0.7, 0.03), Gain = 0.45 });
            // The triangle runs exactly an octave above the square, 300 to 260 over 150 to 130, to
            // make the low buzz easier to hear.
            b.Add(at, new Tone { Wave = Wave.Triangle, Freq = 300, EndFreq = 260, SweepTime = 0.09, Gate = 0.08, Env = new Adsr(0.003, 0.02, 0.6, 0.03), Gain = 0.3 });
        }
        return b.ToSound(Snd.CantAfford);
    }

    /// <summary>A rising jingle with a harmony a third below and sparkles at the top.</summary>
    public static SoundData DailyGift()
    {
        var b = New(Snd.DailyGift);
        string[] lead = ["C5", "E5", "G5", "C6"];
        // Read with the index of the lead, so it needs at least as many notes. Each entry is the
        // next chord tone below its lead note: G4 under C5, C5 under E5.
        string[] harmony = ["G4", "C5", "E5", "G5"];
        for (int i = 0; i < lead.Length; i++)
        {
            bool last = i == lead.Length - 1;
            double gate = last ? 0.35 : 0.07;
            var env = last ? new Adsr(0.004, 0.1, 0.6, 0.2) : new Adsr(0.003, 0.04, 0.6, 0.02);
            // The quick notes last 0.07 plus 0.02 seconds, exactly the 0.09 between starts, so
            // they join without overlapping. The vibrato delay is set on them too but does nothing
            // while the depth is 0.
            b.Add(i * 0.09, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = Note.Hz(lead[i]), Gate = gate, Env = env, Gain = 0.45, VibratoHz = last ? 6 : 0, VibratoSemitones = last ? 0.25 : 0, VibratoDelay = 0.1 });
            b.Add(i * 0.09, new Tone { Wave = Wave.Triangle, Freq = Note.Hz(harmony[i]), Gate = gate, Env = env, Gain = 0.45 });
        }
        string[] sparkles = ["E7", "G7", "C8"];
        // The sparkles start at 0.35, 0.42 and 0.49 seconds, while the last lead note is held from
        // 0.27 to 0.62.
        for (int i = 0; i < sparkles.Length; i++)
            b.Add(0.35 + 0.07 * i, new Tone { Wave = Wave.Sine, Freq = Note.Hz(sparkles[i]), Env = Adsr.Perc(0.002, 0.2), Gain = 0.2 });
        return b.ToSound(Snd.DailyGift);
    }

    /// <summary>The wheel is flung: a rising whoosh and a ratchet that speeds up.</summary>
    public static SoundData SpinWheel()
    {
        var b = New(Snd.SpinWheel);
        // Attack and decay add up to 0.5 seconds with no sustain, so the whoosh fades out just as
        // its sweep reaches the top.
        b.Add(0, new Tone { Wave = Wave.Noise, Freq = 3000, EndFreq = 16000, HighPass = 800, Gate = 0.5, SweepTime = 0.5, Env = new Adsr(0.15, 0.35, 0, 0), Gain = 0.5 });
        // The ratchet: t is the time of the next click and gap the wait after it. Clicks fall at
        // 0, 0.12, 0.218, 0.299 and so on, closing up until the gap reaches its floor; the
        // twelfth, at about 0.64, is the last before the limit.
        double t = 0, gap = 0.12;
        while (t < 0.65)
        {
            b.Add(t, WheelClick(0.4));
            t += gap;
            // The floor keeps clicks of about 0.02 seconds from running together, and it
            // guarantees that the loop ends. Without it the gaps could add up to no more than 0.12
            // / 0.18, about 0.667, barely past the limit, and a first gap of 0.1 would never get
            // there.
            gap = Math.Max(0.035, gap * 0.82);
        }
        return b.ToSound(Snd.SpinWheel);
    }

    /// <summary>
    /// One click of the same recipe as the ratchet of the spin, at gain 0.7 instead of 0.4, so the
    /// two sounds match and a change to the click alters both.
    /// </summary>
    public static SoundData WheelTick()
    {
        var b = New(Snd.WheelTick);
        b.Add(0, WheelClick(0.7));
        return b.ToSound(Snd.WheelTick);
    }

    /// <summary>
    /// Pairs a short falling tap with an even shorter burst of noise. The noise follows the given
    /// gain at 60%, so a gain of 0.7 gives 0.42 and the character stays the same at each loudness.
    /// </summary>
    private static Tone[] WheelClick(double gain) =>
    [
        new Tone { Wave = Wave.Triangle, Freq = 900, EndFreq = 500, Env = Adsr.Perc(0.0005, 0.02), Gain = gain },
        new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 2500, Env = Adsr.Perc(0.0005, 0.012), Gain = gain * 0.6 },
    ];

    /// <summary>Ta-da: a little brass call over a bass, a snare under each note and a crash at the end.</summary>
    public static SoundData WheelWin()
    {
        var b = New(Snd.WheelWin);
        (string lead, string harmony, double at, double gate)[] notes =
        [
            ("G4", "E4", 0.00, 0.08), ("C5", "G4", 0.10, 0.08), ("E5", "C5", 0.20, 0.08),
            ("G5", "E5", 0.30, 0.22), ("E5", "C5", 0.55, 0.08), ("G5", "E5", 0.65, 0.55),
        ];
        foreach (var (lead, harmony, at, gate) in notes)
        {
            // The closing note is recognised by its length, not its position: only the gate of
            // 0.55 passes. Another note held for more than 0.5 seconds would get the long release
            // and the vibrato as well.
            bool last = gate > 0.5;
            var env = last ? new Adsr(0.005, 0.1, 0.7, 0.25) : new Adsr(0.004, 0.05, 0.6, 0.03);
            b.Add(at, new Tone { Wave = Wave.Square, Freq = Note.Hz(lead), Gate = gate, Env = env, Gain = 0.45, VibratoHz = last ? 6 : 0, VibratoSemitones = last ? 0.3 : 0, VibratoDelay = 0.12 });
            b.Add(at, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = Note.Hz(harmony), Gate = gate, Env = env, Gain = 0.25 });
            // Each melody note brings a snare hit at about a third of its gain, so the drum
            // follows the rhythm of the call and not a steady beat.
            b.Add(at, Scale(Drums.Snare(false), 0.35));
        }
        // Neither pitch nor gate is set here; the three uses below must supply both.
        var bass = new Tone { Wave = Wave.Triangle, Env = new Adsr(0.004, 0.1, 0.7, 0.1), Gain = 0.7 };
        // The bass goes back to time 0 after the melody has been added, which works because each
        // offset is absolute and the order of the calls does not set the time.
        b.Add(0.00, bass with { Freq = Note.Hz("C3"), Gate = 0.25 });
        b.Add(0.30, bass with { Freq = Note.Hz("G2"), Gate = 0.3 });
        // Gate and release match those of the closing melody note (0.55 and 0.25), so bass and
        // melody fade out together.
        b.Add(0.65, bass with { Freq = Note.Hz("C3"), Gate = 0.55, Env = new Adsr(0.004, 0.1, 0.7, 0.25) });
        b.Add(0.65, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 4000, Env = Adsr.Perc(0.002, 0.6), Gain = 0.35 });
        return b.ToSound(Snd.WheelWin);
    }

    /// <summary>Coins pouring in: coin blips climbing a scale, the last one left to ring.</summary>
    public static SoundData CoinAdd()
    {
        var b = New(Snd.CoinAdd);
        // Semitones above the base note: a major scale that skips its seventh and ends on the
        // octave.
        int[] steps = [0, 2, 4, 5, 7, 9, 12];
        // Kept as a note number and not in hertz, because the steps are added in semitones before
        // the conversion.
        int baseNote = Note.Midi("B5");
        for (int i = 0; i < steps.Length; i++)
        {
            bool last = i == steps.Length - 1;
            double t = i * 0.07;
            b.Add(t, new Tone { Wave = Wave.Square, Freq = Note.Hz(baseNote + steps[i]), Gate = 0.03, Env = new Adsr(0.002, 0.02, 0.5, 0.01), Gain = 0.35 });
            // The second half of each coin blip is a fourth (5 semitones) higher and starts as the
            // gate of the first half closes. The first coin goes from B5 at 0 to E6 at 0.03
            // seconds; the seventh starts at 0.42, and its upper note at 0.45 rings for 0.4.
            b.Add(t + 0.03, new Tone { Wave = Wave.Square, Freq = Note.Hz(baseNote + steps[i] + 5), Env = Adsr.Perc(0.002, last ? 0.4 : 0.1), Gain = 0.35 });
        }
        return b.ToSound(Snd.CoinAdd);
    }

    /// <summary>Bells climbing a major chord.</summary>
    public static SoundData AdReward()
    {
        var b = New(Snd.AdReward);
        string[] notes = ["C6", "E6", "G6", "C7", "E7"];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Note.Hz(notes[i]);
            // Starts are 0.08 seconds apart while the main tone decays over 0.6, so the bells pile
            // up into a full chord by the fifth note at 0.32.
            double t = i * 0.08;
            b.Add(t, new Tone { Wave = Wave.Sine, Freq = hz, Env = Adsr.Perc(0.001, 0.6), Gain = 0.4 });
            // A partial at 2.76 times the pitch fits no whole-number overtone, which gives the
            // strike its bell colour. It fades in 0.25 seconds and leaves the purer main tone
            // ringing.
            b.Add(t, new Tone { Wave = Wave.Sine, Freq = hz * 2.76, Env = Adsr.Perc(0.001, 0.25), Gain = 0.12 });
            // Half the frequency is an octave lower and gives the high bells some body.
            b.Add(t, new Tone { Wave = Wave.Triangle, Freq = hz / 2, Env = Adsr.Perc(0.001, 0.3), Gain = 0.2 });
        }
        // The noise swells instead of striking: from 0.3 seconds it rises for 0.1, then fades over
        // 0.4, a shimmer above the last bells.
        b.Add(0.3, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 6000, Env = new Adsr(0.1, 0.4, 0, 0), Gain = 0.15 });
        return b.ToSound(Snd.AdReward);
    }

    // ---- helpers ----

    private static SoundBuffer New(string name) => SoundBuffer.OneShot(Seed(name));

    /// <summary>A stable seed from the name (sound names are ASCII: a character is a byte).</summary>
    internal static uint Seed(string name) => Vantoro.Engine.Data.Fnv1a.Hash32(name);

    /// <summary>
    /// Changes the loudness of a group of tones, such as a drum hit, and keeps the balance between
    /// them, since each gain is multiplied by the same factor: gains of 0.8 and 0.4 at 0.5 become
    /// 0.4 and 0.2. An empty group gives an empty array.
    /// </summary>
    internal static Tone[] Scale(Tone[] tones, double k)
    {
        var scaled = new Tone[tones.Length];
        // The with expression writes changed copies into the new array, so the caller's tones keep
        // their gains and can be scaled again from the same starting point.
        for (int i = 0; i < tones.Length; i++) scaled[i] = tones[i] with { Gain = tones[i].Gain * k };
        return scaled;
    }
}
