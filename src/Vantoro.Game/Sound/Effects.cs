using static Vantoro.Game.Sound.Compose;
using static Vantoro.Game.Sound.SoundRow;

namespace Vantoro.Game.Sound;

/// <summary>
/// Every sound effect of the game, a row each: its name, its buffer (a one-shot, or a loop of a given
/// length) and its notes, each a start time and a tone. Effects that are a few notes list them; the
/// composed ones say their shape with the patterns of <see cref="Compose"/> (steps repeated with a
/// variation, a phrase over notes or chords, ringing partials, sparkles, a chorus, drum hits turned
/// down). A new effect is one more row and its name in <see cref="Snd"/>. Envelopes all end at
/// silence; the buffer adds the final short fades.
/// </summary>
internal static class Effects
{
    private const double RunStep = 0.16;
    private const double Sixteenth = 0.0625; // of the power loop, at 240 beats a minute

    internal static readonly SoundRow[] Table =
    [
        // ---- the hero ----
        OneShot(Snd.Jump,
        [
            (0, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 330, EndFreq = 990, Gate = 0.14, Env = new Adsr(0.003, 0.12, 0.35, 0.08), Gain = 0.8 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 16000, HighPass = 1500, LowPass = 6000, Env = new Adsr(0.02, 0.12, 0, 0), Gain = 0.25 }),
        ]),
        // Four quick steps on bark, left and right feet a little different.
        Loop(Snd.Run, 4 * RunStep, Steps(4, RunStep, s => At(0,
            new Tone { Wave = Wave.Triangle, Freq = s.Odd ? 135 : 150, EndFreq = s.Odd ? 72 : 80, Env = Adsr.Perc(0.002, 0.05), Gain = 0.9 },
            new Tone { Wave = Wave.Noise, Freq = 9000, LowPass = 1800, HighPass = 300, Env = Adsr.Perc(0.002, 0.06), Gain = s.Odd ? 0.6 : 0.7 },
            new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 3500, Env = Adsr.Perc(0.001, 0.025), Gain = 0.25 }))),
        // A knock, two falling notes and a long wobbling slide down.
        OneShot(Snd.Death,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 200, EndFreq = 60, Env = Adsr.Perc(0.001, 0.15), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 4000, EndFreq = 800, LowPass = 3000, Env = Adsr.Perc(0.002, 0.25), Gain = 0.5 }),
            .. Melody(new Tone { Wave = Wave.Square, Gate = 0.1, Env = new Adsr(0.004, 0.04, 0.6, 0.03), Gain = 0.55 }, (0.12, "G4"), (0.26, "D4")),
            (0.40, new Tone
            {
                Wave = Wave.Square, Freq = Note.Hz("A3"), EndFreq = Note.Hz("A2"), Gate = 0.6, SweepTime = 0.7,
                VibratoHz = 8, VibratoSemitones = 0.5, Env = new Adsr(0.004, 0.1, 0.7, 0.2), Gain = 0.55,
            }),
        ]),
        // A swish of air that darkens as the blade passes, and a glint of steel.
        OneShot(Snd.Slash,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 20000, EndFreq = 3000, HighPass = 800, Env = new Adsr(0.01, 0.13, 0, 0), Gain = 0.8 }),
            (0.02, new Tone { Wave = Wave.Sine, Freq = 2800, Env = Adsr.Perc(0.001, 0.15), Gain = 0.2 }),
            (0.02, new Tone { Wave = Wave.Sine, Freq = 4100, Env = Adsr.Perc(0.001, 0.1), Gain = 0.12 }),
        ]),
        // A startled squeak and a soft pop.
        OneShot(Snd.SquirrelKill,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 6000, LowPass = 2500, Env = Adsr.Perc(0.001, 0.06), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Triangle, Freq = 300, EndFreq = 120, Env = Adsr.Perc(0.001, 0.08), Gain = 0.5 }),
            (0.01, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 1500, EndFreq = 2400, Gate = 0.05, Env = new Adsr(0.003, 0.02, 0.7, 0.01), Gain = 0.45 }),
            (0.07, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 2200, EndFreq = 1100, Gate = 0.1, VibratoHz = 30, VibratoSemitones = 1, Env = new Adsr(0.003, 0.05, 0.5, 0.04), Gain = 0.4 }),
        ]),
        // A buzz that sags and stops with a splat.
        OneShot(Snd.BeeKill,
        [
            (0, new Tone { Wave = Wave.Saw, Freq = 210, EndFreq = 90, VibratoHz = 28, VibratoSemitones = 0.8, LowPass = 3000, Env = new Adsr(0.005, 0.3, 0, 0), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 7000, LowPass = 3000, Env = Adsr.Perc(0.001, 0.05), Gain = 0.4 }),
            (0.02, new Tone { Wave = Wave.Square, Freq = 600, EndFreq = 200, Env = Adsr.Perc(0.001, 0.07), Gain = 0.4 }),
        ]),
        // Steel on steel: inharmonic partials ringing over a short thud.
        OneShot(Snd.NinjaKill,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 2000, Env = Adsr.Perc(0.001, 0.05), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Square, Freq = 160, EndFreq = 70, Env = Adsr.Perc(0.001, 0.1), Gain = 0.4 }),
            .. Partials(0.003, 0.001, (1250, 0.35, 0.5), (1867, 0.3, 0.35), (2611, 0.25, 0.25), (3320, 0.2, 0.15)),
        ]),
        // Two seconds of racing arpeggio over a pumping bass: Am, then F, then G, a chord a beat. Each
        // beat's four sixteenths climb one chord tone higher than the beat before, so the line keeps rising.
        Loop(Snd.Power, 32 * Sixteenth, Each(["Am", "Am", "Am", "Am", "F", "F", "G", "G"], 4 * Sixteenth, (name, beat) =>
        {
            var chord = Chord.Parse(name);
            var bass = new Tone { Wave = Wave.Triangle, Gate = 0.1, Env = new Adsr(0.003, 0.05, 0.7, 0.02), Gain = 0.8 };
            return
            [
                .. Steps(4, Sixteenth, s =>
                [
                    (0, new Tone { Wave = Wave.Square, Duty = 0.25, Gate = 0.05, Env = new Adsr(0.002, 0.03, 0.5, 0.03), Gain = 0.4, Freq = Note.Hz(chord.Tone(s.Index + beat.Index % 4, Note.Midi("A4"))) }),
                    .. At(0, Scaled(Drums.Hat(s.Odd), 0.5)),
                ]),
                (0, bass with { Freq = Note.Hz(chord.RootFrom(Note.Midi("A1"))) }),
                (2 * Sixteenth, bass with { Freq = Note.Hz(chord.RootFrom(Note.Midi("A2"))) }),
                .. At(0, Scaled(Drums.Kick(beat.Index % 2 == 0), 0.8)),
            ];
        })),
        OneShot(Snd.Pickup,
        [
            (0, (new Tone { Wave = Wave.Square, Gate = 0.05, Env = new Adsr(0.002, 0.04, 0.4, 0.04), Gain = 0.6 }) with { Freq = Note.Hz("C6") }),
            (0.05, (new Tone { Wave = Wave.Square, Gate = 0.05, Env = new Adsr(0.002, 0.04, 0.4, 0.04), Gain = 0.6 }) with { Freq = Note.Hz("G6"), Gate = 0.08 }),
        ]),
        // A warm little arpeggio that ends on a held, wobbling note.
        OneShot(Snd.Heart,
        [
            .. Each(["C5", "E5", "G5", "C6"], 0.06, (n, s) => Doubled(
                new Tone { Wave = Wave.Triangle, Freq = Note.Hz(n), Gate = s.Last ? 0.2 : 0.05, Env = s.Last ? new Adsr(0.004, 0.08, 0.6, 0.15) : new Adsr(0.003, 0.04, 0.5, 0.03), Gain = 0.6, VibratoHz = s.Last ? 6 : 0, VibratoSemitones = s.Last ? 0.3 : 0 },
                new Tone { Wave = Wave.Square, Duty = 0.125, Freq = Note.Hz(n), Gain = 0.25 })),
            (0.22, new Tone { Wave = Wave.Sine, Freq = Note.Hz("C7"), Env = Adsr.Perc(0.002, 0.2), Gain = 0.2 }),
        ]),
        // A warbling rise, like a field switching on.
        OneShot(Snd.Magnet,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 180, EndFreq = 720, Gate = 0.3, VibratoHz = 18, VibratoSemitones = 2, Env = new Adsr(0.01, 0.3, 0.5, 0.08), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Sine, Freq = 90, EndFreq = 360, Gate = 0.3, Env = new Adsr(0.01, 0.3, 0.5, 0.08), Gain = 0.4 }),
        ]),
        // A chorused rise with sparkles on top.
        OneShot(Snd.ShieldOn,
        [
            .. Chorus(new Tone { Wave = Wave.Saw, Freq = 260, EndFreq = 1040, Gate = 0.35, LowPass = 4000, Env = new Adsr(0.02, 0.3, 0.6, 0.1), Gain = 0.4 }, 262.6, 1050),
            .. Sparkles(0.2, 0.06, Adsr.Perc(0.002, 0.15), 0.3, 2093, 2637, 3136),
        ]),
        // The shield falls apart: a chorused falling sweep and a shatter of glass.
        OneShot(Snd.ShieldOff,
        [
            .. Chorus(new Tone { Wave = Wave.Saw, Freq = 1000, EndFreq = 220, Gate = 0.3, LowPass = 4000, Env = new Adsr(0.005, 0.25, 0.5, 0.1), Gain = 0.35 }, 1010, 222),
            (0, new Tone { Wave = Wave.Noise, Freq = 14000, EndFreq = 3000, HighPass = 1500, Env = Adsr.Perc(0.001, 0.3), Gain = 0.5 }),
            .. Sparkles(0, 0.045, Adsr.Perc(0.001, 0.08), 0.3, 3520, 2960, 2490),
        ]),
        // Losing a heart or the shield: a sour, dropping buzz.
        OneShot(Snd.Hit,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 220, EndFreq = 55, SweepTime = 0.25, Env = Adsr.Perc(0.001, 0.28), Gain = 0.7 }),
            (0, new Tone { Wave = Wave.Square, Freq = 233, EndFreq = 58, SweepTime = 0.25, Env = Adsr.Perc(0.001, 0.28), Gain = 0.4 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 6000, EndFreq = 1000, LowPass = 4000, Env = Adsr.Perc(0.001, 0.2), Gain = 0.6 }),
        ]),
        // ---- the boss ----
        // Three whoops of a siren.
        OneShot(Snd.BossWarning,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 660, Gate = 1.65, VibratoHz = 1.0 / 0.6, VibratoSemitones = 4, Env = new Adsr(0.03, 0, 1, 0.15), Gain = 0.45 }),
            (0, (new Tone { Wave = Wave.Square, Freq = 660, Gate = 1.65, VibratoHz = 1.0 / 0.6, VibratoSemitones = 4, Env = new Adsr(0.03, 0, 1, 0.15), Gain = 0.45 }) with { Wave = Wave.Triangle, Freq = 330, Gain = 0.5 }),
        ]),
        // A chorused laser zap.
        OneShot(Snd.BossShot,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 1500, EndFreq = 180, SweepTime = 0.22, Env = Adsr.Perc(0.001, 0.25), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 1520, EndFreq = 185, SweepTime = 0.22, Env = Adsr.Perc(0.001, 0.25), Gain = 0.3 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 12000, HighPass = 2000, Env = Adsr.Perc(0.001, 0.05), Gain = 0.3 }),
        ]),
        // A small explosion.
        OneShot(Snd.ProjectileHit,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 7000, EndFreq = 500, LowPass = 3500, Env = Adsr.Perc(0.001, 0.4), Gain = 1.0 }),
            (0, new Tone { Wave = Wave.Square, Freq = 120, EndFreq = 40, Env = Adsr.Perc(0.001, 0.25), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 3000, Env = Adsr.Perc(0.001, 0.06), Gain = 0.3 }),
        ]),
        // ---- screens ----
        OneShot(Snd.PopupOpen,
        [
            (0, new Tone { Wave = Wave.Triangle, Freq = 400, EndFreq = 1000, Env = new Adsr(0.003, 0.1, 0, 0), Gain = 0.7 }),
            (0, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = 800, EndFreq = 2000, Env = new Adsr(0.003, 0.1, 0, 0), Gain = 0.2 }),
            (0.08, new Tone { Wave = Wave.Sine, Freq = 1600, Env = Adsr.Perc(0.002, 0.06), Gain = 0.3 }),
        ]),
        OneShot(Snd.PopupClose,
        [
            (0, new Tone { Wave = Wave.Triangle, Freq = 1000, EndFreq = 380, Env = new Adsr(0.003, 0.1, 0, 0), Gain = 0.7 }),
            (0, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = 2000, EndFreq = 760, Env = new Adsr(0.003, 0.1, 0, 0), Gain = 0.2 }),
            (0.07, new Tone { Wave = Wave.Sine, Freq = 500, Env = Adsr.Perc(0.002, 0.06), Gain = 0.3 }),
        ]),
        OneShot(Snd.CoinTick,
        [
            (0, new Tone { Wave = Wave.Square, Freq = Note.Hz("B6"), Env = Adsr.Perc(0.0005, 0.03), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Sine, Freq = Note.Hz("B7"), Env = Adsr.Perc(0.0005, 0.02), Gain = 0.2 }),
        ]),
        // Ka-ching: the drawer thunks, then the coin rings like a bell.
        OneShot(Snd.Purchase,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 5000, Env = Adsr.Perc(0.001, 0.06), Gain = 0.4 }),
            (0, new Tone { Wave = Wave.Triangle, Freq = 300, EndFreq = 150, Env = Adsr.Perc(0.001, 0.06), Gain = 0.6 }),
            (0.06, new Tone { Wave = Wave.Square, Freq = Note.Hz("E6"), Gate = 0.05, Env = new Adsr(0.002, 0.03, 0.5, 0.02), Gain = 0.4 }),
            (0.11, new Tone { Wave = Wave.Square, Freq = Note.Hz("B6"), Env = Adsr.Perc(0.002, 0.35), Gain = 0.4 }),
            .. Partials(0.11, 0.002, (2637, 0.5, 0.25), (3951, 0.4, 0.2)),
        ]),
        // Not enough coins: two short low buzzes, "uh-uh", softer than a hit.
        OneShot(Snd.CantAfford, Steps(2, 0.13, _ => At(0,
            new Tone { Wave = Wave.Square, Freq = 150, EndFreq = 130, SweepTime = 0.09, Gate = 0.08, Env = new Adsr(0.003, 0.02, 0.7, 0.03), Gain = 0.45 },
            new Tone { Wave = Wave.Triangle, Freq = 300, EndFreq = 260, SweepTime = 0.09, Gate = 0.08, Env = new Adsr(0.003, 0.02, 0.6, 0.03), Gain = 0.3 }))),
        // A rising jingle with a harmony a third below and sparkles at the top.
        OneShot(Snd.DailyGift,
        [
            .. Each([("C5", "G4"), ("E5", "C5"), ("G5", "E5"), ("C6", "G5")], 0.09, (n, s) => Doubled(
                new Tone { Wave = Wave.Square, Duty = 0.25, Freq = Note.Hz(n.Item1), Gate = s.Last ? 0.35 : 0.07, Env = s.Last ? new Adsr(0.004, 0.1, 0.6, 0.2) : new Adsr(0.003, 0.04, 0.6, 0.02), Gain = 0.45, VibratoHz = s.Last ? 6 : 0, VibratoSemitones = s.Last ? 0.25 : 0, VibratoDelay = 0.1 },
                new Tone { Wave = Wave.Triangle, Freq = Note.Hz(n.Item2), Gain = 0.45 })),
            .. Sparkles(0.35, 0.07, Adsr.Perc(0.002, 0.2), 0.2, Note.Hz("E7"), Note.Hz("G7"), Note.Hz("C8")),
        ]),
        // The lucky wheel passing one sector.
        OneShot(Snd.WheelTick, At(0, WheelClick(0.7))),
        // Ta-da: a little brass call over a bass, a snare under each note and a crash at the end.
        OneShot(Snd.WheelWin,
        [
            .. Cues([(0.00, ("G4", "E4", 0.08)), (0.10, ("C5", "G4", 0.08)), (0.20, ("E5", "C5", 0.08)), (0.30, ("G5", "E5", 0.22)), (0.55, ("E5", "C5", 0.08)), (0.65, ("G5", "E5", 0.55))],
                (n, s) =>
                [
                    .. Doubled(
                        new Tone { Wave = Wave.Square, Freq = Note.Hz(n.Item1), Gate = n.Item3, Env = s.Last ? new Adsr(0.005, 0.1, 0.7, 0.25) : new Adsr(0.004, 0.05, 0.6, 0.03), Gain = 0.45, VibratoHz = s.Last ? 6 : 0, VibratoSemitones = s.Last ? 0.3 : 0, VibratoDelay = 0.12 },
                        new Tone { Wave = Wave.Square, Duty = 0.25, Freq = Note.Hz(n.Item2), Gain = 0.25 }),
                    .. At(0, Scaled(Drums.Snare(false), 0.35)),
                ]),
            (0.00, new Tone { Wave = Wave.Triangle, Env = new Adsr(0.004, 0.1, 0.7, 0.1), Gain = 0.7, Freq = Note.Hz("C3"), Gate = 0.25 }),
            (0.30, new Tone { Wave = Wave.Triangle, Env = new Adsr(0.004, 0.1, 0.7, 0.1), Gain = 0.7, Freq = Note.Hz("G2"), Gate = 0.3 }),
            (0.65, new Tone { Wave = Wave.Triangle, Env = new Adsr(0.004, 0.1, 0.7, 0.25), Gain = 0.7, Freq = Note.Hz("C3"), Gate = 0.55 }),
            (0.65, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 4000, Env = Adsr.Perc(0.002, 0.6), Gain = 0.35 }),
        ]),
        // Bells climbing a major chord, each over a soft octave below, and a shimmer.
        OneShot(Snd.AdReward,
        [
            .. Each(["C6", "E6", "G6", "C7", "E7"], 0.08, (n, _) =>
            [
                .. Partials(0, 0.001, (Note.Hz(n), 0.6, 0.4), (Note.Hz(n) * 2.76, 0.25, 0.12)),
                (0, new Tone { Wave = Wave.Triangle, Freq = Note.Hz(n) / 2, Env = Adsr.Perc(0.001, 0.3), Gain = 0.2 }),
            ]),
            (0.3, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 6000, Env = new Adsr(0.1, 0.4, 0, 0), Gain = 0.15 }),
        ]),
        // ---- the sound-effect player's clips ----
        OneShot(Snd.ButtonClick,
        [
            (0, new Tone { Wave = Wave.Square, Freq = 1200, Env = Adsr.Perc(0.0005, 0.025), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Sine, Freq = 2400, Env = Adsr.Perc(0.0005, 0.015), Gain = 0.3 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 4000, Env = Adsr.Perc(0.0005, 0.008), Gain = 0.2 }),
        ]),
        // The coin: a short high note jumping up a fourth to a ringing one.
        OneShot(Snd.GetCoin,
        [
            (0, new Tone { Wave = Wave.Square, Freq = Note.Hz("B5"), Gate = 0.06, Env = new Adsr(0.002, 0.03, 0.7, 0.01), Gain = 0.5 }),
            (0.065, new Tone { Wave = Wave.Square, Freq = Note.Hz("E6"), Env = Adsr.Perc(0.002, 0.3), Gain = 0.5 }),
        ]),
        // The wheel is flung: a rising whoosh and a ratchet that speeds up.
        OneShot(Snd.SpinWheel,
        [
            (0, new Tone { Wave = Wave.Noise, Freq = 3000, EndFreq = 16000, HighPass = 800, Gate = 0.5, SweepTime = 0.5, Env = new Adsr(0.15, 0.35, 0, 0), Gain = 0.5 }),
            .. Ratchet(until: 0.65, firstGap: 0.12, shrink: 0.82, minGap: 0.035, WheelClick(0.4)),
        ]),
        // Coins pouring in: coin blips (a note and its fourth) climbing a scale, the last one left to ring.
        OneShot(Snd.CoinAdd, Each([0, 2, 4, 5, 7, 9, 12], 0.07, (step, s) =>
        [
            (0, new Tone { Wave = Wave.Square, Freq = Note.Hz(Note.Midi("B5") + step), Gate = 0.03, Env = new Adsr(0.002, 0.02, 0.5, 0.01), Gain = 0.35 }),
            (0.03, new Tone { Wave = Wave.Square, Freq = Note.Hz(Note.Midi("B5") + step + 5), Env = Adsr.Perc(0.002, s.Last ? 0.4 : 0.1), Gain = 0.35 }),
        ])),
        // Running into a tree: a wooden thump.
        OneShot(Snd.CharacterHit,
        [
            (0, new Tone { Wave = Wave.Triangle, Freq = 180, EndFreq = 70, Env = Adsr.Perc(0.001, 0.14), Gain = 1.0 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 5000, LowPass = 1200, Env = Adsr.Perc(0.001, 0.08), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Sine, Freq = 520, Env = Adsr.Perc(0.001, 0.05), Gain = 0.3 }),
        ]),
        OneShot(Snd.KepperHit,
        [
            (0, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 520, EndFreq = 130, Env = Adsr.Perc(0.001, 0.16), Gain = 0.6 }),
            (0, new Tone { Wave = Wave.Noise, Freq = 8000, LowPass = 3500, Env = Adsr.Perc(0.001, 0.1), Gain = 0.5 }),
            (0, new Tone { Wave = Wave.Triangle, Freq = 110, EndFreq = 50, Env = Adsr.Perc(0.001, 0.2), Gain = 0.7 }),
        ]),
    ];

    /// <summary>One click of the lucky wheel's pawl: a knock and a tick.</summary>
    private static Tone[] WheelClick(double gain) =>
    [
        new Tone { Wave = Wave.Triangle, Freq = 900, EndFreq = 500, Env = Adsr.Perc(0.0005, 0.02), Gain = gain },
        new Tone { Wave = Wave.Noise, Freq = 22050, HighPass = 2500, Env = Adsr.Perc(0.0005, 0.012), Gain = gain * 0.6 },
    ];
}
