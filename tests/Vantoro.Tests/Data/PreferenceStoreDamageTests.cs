using CsCheck;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Xunit.Abstractions;

namespace Vantoro.Tests.Data;

/// <summary>
/// Damage of every kind to a store as the game leaves it (flipped bits, overwritten, cut, added
/// or removed bytes; the main file alone or both files): the store must open without an
/// exception, and come back with the backup's values, or say in one log line that it could not.
/// The next start must then be clean. More trials: set CsCheck_Iter.
/// </summary>
public sealed class PreferenceStoreDamageTests(ITestOutputHelper output)
{
    /// <summary>What a damaged start came back with.</summary>
    private enum Outcome { Intact, Recovered, Reported }

    internal sealed record Damage(string Name, Func<byte[], byte[]> Apply);

    internal static Gen<Damage> DamageOf(int length) => Gen.OneOf(
        Gen.Int[0, length * 8 - 1].Array[1, 3].Select(bits => new Damage($"flip bits {string.Join(",", bits)}", b =>
        {
            var d = (byte[])b.Clone();
            foreach (var bit in bits) d[bit / 8] ^= (byte)(1 << (bit % 8));
            return d;
        })),
        Gen.Select(Gen.Int[0, length - 1], Gen.Byte.Array[1, 16]).Select((at, bytes) => new Damage($"overwrite at {at}", b =>
        {
            var d = (byte[])b.Clone();
            for (int i = 0; i < bytes.Length && at + i < d.Length; i++) d[at + i] = bytes[i];
            return d;
        })),
        Gen.Int[0, length - 1].Select(at => new Damage($"cut at {at}", b => b[..at])),
        Gen.Select(Gen.Int[0, length], Gen.Byte.Array[1, 8]).Select((at, bytes) => new Damage($"insert at {at}", b => [.. b[..at], .. bytes, .. b[at..]])),
        Gen.Select(Gen.Int[0, length - 1], Gen.Int[1, 64]).Select((at, n) => new Damage($"remove {n} at {at}", b => [.. b[..at], .. b[Math.Min(b.Length, at + n)..]])),
        Gen.Select(Gen.Int[0, length - 1], Gen.Int[1, 64]).Select((at, n) => new Damage($"zero {n} at {at}", b =>
        {
            var d = (byte[])b.Clone();
            Array.Clear(d, at, Math.Min(n, d.Length - at));
            return d;
        })));

    [Fact]
    public void Any_damage_starts_without_a_crash_and_recovers_the_backup_or_says_it_could_not()
    {
        var (main, backup, newer, older) = RealStore();
        var gen = Gen.Select(DamageOf(main.Length), Gen.Int[0, 4], DamageOf(backup.Length));
        var counts = new int[3];
        int trials = 0, bothDamaged = 0;

        gen.Sample((damage, which, backupDamage) =>
        {
            // One trial in five damages the backup too.
            bool both = which == 0;
            Interlocked.Increment(ref trials);
            if (both) Interlocked.Increment(ref bothDamaged);
            using var dir = new TempDir();
            File.WriteAllBytes(dir.File(PreferenceStore.FileName), damage.Apply(main));
            File.WriteAllBytes(dir.File(PreferenceStore.BackupFileName), both ? backupDamage.Apply(backup) : backup);

            var log = new Log(null, console: false) { Capture = true };
            Dictionary<string, string> values;
            using (var store = new PreferenceStore(dir.Path, log)) values = Contents(store);

            var lines = log.Lines;
            Outcome outcome;
            if (lines.Count == 0)
            {
                // Unnoticed damage must have changed nothing that counts.
                Assert.Equal(newer, values);
                outcome = Outcome.Intact;
            }
            else
            {
                var line = Assert.Single(lines);
                if (line.Contains("restored from the backup", StringComparison.Ordinal))
                {
                    if (!both) Assert.Equal(older, values);
                    outcome = Outcome.Recovered;
                }
                else if (line.Contains("read as their defaults", StringComparison.Ordinal))
                {
                    // Only a sound file gets this far: what it says is taken, minus what it names.
                    Assert.All(values, kv => Assert.Equal(newer.GetValueOrDefault(kv.Key, kv.Value), kv.Value));
                    outcome = Outcome.Reported;
                }
                else
                {
                    Assert.True(both, $"{damage.Name}: the backup was sound but not used: {line}");
                    Assert.Contains("could not be restored", line);
                    outcome = Outcome.Reported;
                }
            }
            Interlocked.Increment(ref counts[(int)outcome]);

            // The damage is dealt with once: the next start is quiet and finds the same values.
            log.Clear();
            using (var again = new PreferenceStore(dir.Path, log)) Assert.Equal(values, Contents(again));
            Assert.Empty(log.Lines);
        }, iter: Math.Max(Check.Iter, 600));

        output.WriteLine($"{trials} damaged starts ({bothDamaged} with the backup damaged too): 0 crashes, " +
                         $"{counts[(int)Outcome.Recovered]} restored from the backup, {counts[(int)Outcome.Reported]} reported, " +
                         $"{counts[(int)Outcome.Intact]} unharmed");
    }

    /// <summary>The two files of a store after two saves: the newer values and, in the backup, the older ones.</summary>
    private static (byte[] Main, byte[] Backup, Dictionary<string, string> Newer, Dictionary<string, string> Older) RealStore()
    {
        using var dir = new TempDir();
        Dictionary<string, string> older, newer;
        using (var store = new PreferenceStore(dir.Path, Log.Silent()))
        {
            store.SetInt("music_on", 1);
            store.SetInt("sound_on", 1);
            store.SetInt("NumberTurnSpin", 2);
            store.SetInt("IndexDayGift", 2);
            store.SetInt("CheckDaNhanGiftDay", 1);
            store.SetString("DateDaily", "2026-12-23 09:14:05 PM");
            store.SetString("TimeLucky", "");
            store.SetInt("TotalCoins", 1350);
            store.SetInt("_CheckBuy02_1", 1);
            store.SetFloat("Level 1bestScore", 1873.45f);
            store.SetFloat("bestScore", 1873f);
            store.SetFloat("score", 912f);
            store.SetInt("CoinEnd", 27);
            store.SetInt("demTutorial", 1);
            store.SetInt("_check500Score", 1);
            store.SetInt("_check1500Score", 1);
            store.SetInt("CountShowAds", 2);
            store.SetInt("CounterReset", 3);
            store.SetInt("_DemRate", 1);
            store.Save();
            store.SetInt("TotalCoins", 1377);
            store.SetInt("CountShowAds", 3);
            store.SetFloat("score", 1006f);
            store.SetInt("_DemRate", 2);
            store.Save();
        }
        // The writer may have saved between two of the writes above: what counts is what the files hold.
        var main = File.ReadAllBytes(dir.File(PreferenceStore.FileName));
        var backup = File.ReadAllBytes(dir.File(PreferenceStore.BackupFileName));
        newer = ContentsOf(main);
        older = ContentsOf(backup);
        Assert.NotEqual(newer, older);
        return (main, backup, newer, older);
    }

    private static Dictionary<string, string> ContentsOf(byte[] file)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), file);
        var log = new Log(null, console: false) { Capture = true };
        using var store = new PreferenceStore(dir.Path, log);
        Assert.Empty(log.Lines);
        return Contents(store);
    }

    /// <summary>Every key with its type and value, as the game's reads see them.</summary>
    private static Dictionary<string, string> Contents(PreferenceStore store)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            // A read of the key's own type ignores the default; any other read returns it.
            if (store.GetInt(key, 1) == store.GetInt(key, 2)) all[key] = "int " + store.GetInt(key);
            else if (store.GetFloat(key, 1f) == store.GetFloat(key, 2f)) all[key] = "float " + BitConverter.SingleToInt32Bits(store.GetFloat(key));
            else all[key] = "text " + store.GetString(key);
        }
        return all;
    }
}
