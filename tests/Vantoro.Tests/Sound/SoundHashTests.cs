/*
 * Guards the synthesized sounds against unintended change by comparing a SHA-256 of each one with
 * a stored value. The test builds a new SoundLibrary, runs each sound it names through Fingerprint
 * and compares the result with Expected in both directions, so changed, added and removed sounds
 * all fail. The failure message prints finished dictionary rows that can be pasted into the table.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Vantoro.Engine.Assets;
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Sound;

/// <summary>
/// Every sound's samples, fingerprinted. Sounds are synthesized at start, so a recipe that changes
/// by accident (a note moved, two notes added in the other order: floating-point sums depend on it)
/// changes what the player hears without any other test noticing. A sound changed on purpose gets
/// its new fingerprint here, from the failure message.
/// </summary>
public class SoundHashTests
{
    /// <summary>
    /// Keys are sound names compared ordinally, so case and leading underscores count. Values are
    /// SHA-256 digests in lowercase hex, 64 characters each. The keys must match the library's
    /// names exactly: a new sound needs a row here, and a removed one must lose its row.
    /// </summary>
    private static readonly Dictionary<string, string> Expected = new(StringComparer.Ordinal)
    {
        ["jump"] = "ca837b781b82ff303993c67a51f7884d45c035db81fc9063d50cd56a5c09a834",
        ["slash"] = "5155fecf4548ccb2d1a9c0352065b50ebeff327ef3dfa1f84a382e4daf105170",
        ["sqKill"] = "d8d0fb13c5b383ebb5036bbbaefffcb09b29251014a98e6a7a1af00093de2681",
        ["beeKill"] = "ae7a0c5374ec04935dbd3678d8f24c06a790633db6d2459d405651c6c1da2f98",
        ["pickup"] = "9e2b0cb5b1e37cc27ff6ca837de4ae57f23f73379476d9dc94501732e90371f1",
        ["_getcoin"] = "86846ea6d3dc3987397ac8a451a9d21bac25c55351d3cacc4a6ac16dda0541e6",
        ["magnet"] = "043d430d1c32ce031505d24670eebf7b07857bcb8f651719165edcc1f10045b7",
        ["hit"] = "0a8a5933c408db5777af97d9559b823c61b28ea4ba11245d6e8f306989c954ab",
        ["_characterHit"] = "4e20f91c4daa20684f041c9eb3912a370420a7a134673038527f2d9e3057649b",
        ["_kepperhit"] = "a1b26a1d6376deab56407892791286add194a0f6f6d813ee5241ef824aab1d44",
        ["bossWarning"] = "60d5816789bcae0d8165205026c31b7069322839173398cfe49a59d200d3f565",
        ["bossShot"] = "6fc3a0b4fbccec1fd073ff63296f9975d73d7d55104501ede343f28111a24327",
        ["projectileHit"] = "df2b1763f22225e804498d9d12ac144b352853dcd2d6bd98e18b05d2c16740cd",
        ["_buttonClick"] = "b299cc58993e11cbb3e361eb084f1d28d12588d2b749a3ebd09aa6b6d14c5073",
        ["popupOpen"] = "bf9eb091cc56d777d6b81d40c700cfdd06f7b679780bfbbf673637ceab5b4e84",
        ["popupClose"] = "af2c16b5e2dd1b8ca8f2085a6167eff15f303c6cd1d75768849279f8ecbd5c87",
        ["coinTick"] = "7cec4d89ce07bed907000b7843a383c1392722984d2c8d8586b46e5f8048d156",
        ["purchase"] = "c0b3c84de267a2944ca983c1952e1db02286a6b775870fc037c0d09429e478cf",
        ["run"] = "e383eca5e63405c8711d64d98224749ef6901581023bb797eea31ed23ea086d5",
        ["death"] = "720abd0613b9215a28c20b12e87346a31cf702cbe0fb091bcc55873a0dbcecf4",
        ["ninjaKill"] = "ad9c3d1ee8ceffbdcc5bae0cd197cc37d9dbc49a20123d128c1a3b371cec87e7",
        ["power"] = "b156db1e1de6e4e5812368283bbfd2e0ae8ed1ba0277b41df79641d1133b9a5b",
        ["heart"] = "1f23ff9d2412ba04df9ef2f86f4cd45ca91464759da93202d1d65e812516afda",
        ["shieldOn"] = "377c65437bacbd22a43d485f0874c2f50153ca18587bb44c1c125ff0417ae1ef",
        ["shieldOff"] = "a73932337a3b6296a73a5868a043e3d8d5ff62e9ef2afb0cedafe16f494a99a0",
        ["cantAfford"] = "dd53d82a55a93fc41159fba029a70aabfe31719a1b9b85b149a66465e2a0b12b",
        ["dailyGift"] = "1271dcb4c463b58991fb374298b028f2d0758962a66dcfe37940005917476185",
        ["wheelTick"] = "0f5a516f0e178d7b9c21b7b85a4bde93d06174eabe5cbadaec2f990e22d6c0c2",
        ["wheelWin"] = "58da4076b8b40adddd4bd76b1e0e964dde15fb56064b57b887ab5aa8de1e9196",
        ["adReward"] = "9410c32f85204258a592599df80cb3f595860f4778cc09af39b81e48b5af65b0",
        ["SpinWheel"] = "2cd5e101438c3ff00298738418d2a5e4898bffe62c44370101d99d1807aa38f6",
        ["_coinAddAudio"] = "97461106ade9c5cfa632641da67a05ee55abb80c2dc6058db5e707f8abcf3b86",
        ["musicMenu"] = "61f212063083a86edcc139cfaeb52ad70457ea392440c80bce21111b829a17d0",
        ["musicRun"] = "55bcd1d2bb815efab1a0d4f491e4e8e427d400ae538f4a48c1d44c093edc0490",
    };

    /// <summary>
    /// Covers sample rate, music flag and samples, but not the name, so renaming a sound keeps its
    /// digest and only moves it to another key. Changing what is hashed, or the order of the parts,
    /// invalidates every stored value at once.
    /// </summary>
    public static string Fingerprint(SoundData s)
    {
        // The parts are joined as four bytes of rate, one byte of flag, then two bytes for each
        // 16-bit sample. One second at 22050 Hz makes 4 + 1 + 44100 = 44105 bytes.
        var bytes = new List<byte>();
        bytes.AddRange(BitConverter.GetBytes(s.SampleRate));
        bytes.Add(s.IsMusic ? (byte)1 : (byte)0);
        // Takes the samples as they lie in memory, without rounding or tolerance, so a difference
        // of one step in a single sample changes the digest. Byte order is the machine's own, as
        // it is for the rate above.
        bytes.AddRange(MemoryMarshal.AsBytes(s.Samples.AsSpan()).ToArray());
        // Lowercase matters because the comparison with the table is an exact string match.
        return Convert.ToHexStringLower(SHA256.HashData(bytes.ToArray()));
    }

    [Fact]
    public void Every_sound_is_the_same_samples_as_before()
    {
        // A new library rather than the shared one, so the samples come from a build made for this
        // test.
        var lib = new SoundLibrary();
        var actual = lib.Names.ToDictionary(n => n, n => Fingerprint(lib.Get(n)!), StringComparer.Ordinal);
        // A name without a row and a name with a different digest both land here. Each becomes a
        // line in the table's own syntax, ready to replace or join the rows above.
        var wrong = actual.Where(kv => !Expected.TryGetValue(kv.Key, out var h) || h != kv.Value)
            .Select(kv => $"        [\"{kv.Key}\"] = \"{kv.Value}\",").ToList();
        // The reverse check: without it, a sound dropped from the library would leave a stale row
        // and pass unnoticed.
        var gone = Expected.Keys.Where(k => !actual.ContainsKey(k)).ToList();
        // Both lists are complete before anything is asserted, so one run reports every difference
        // instead of stopping at the first.
        Assert.True(wrong.Count == 0 && gone.Count == 0,
            $"sounds that changed or are new:\n{string.Join("\n", wrong)}\nsounds that are gone: {string.Join(", ", gone)}");
    }
}
