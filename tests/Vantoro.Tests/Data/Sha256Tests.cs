using System.Text;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Reference = System.Security.Cryptography.SHA256;

namespace Vantoro.Tests.Data;

public sealed class Sha256Tests
{
    // Around the places where the padding changes: 55 bytes is the most that fits in one final
    // block with the length, 56 needs a second, 64 is a whole block with a padding block after it.
    public static TheoryData<int> Lengths => new()
    {
        0, 1, 2, 3, 31, 32, 54, 55, 56, 57, 63, 64, 65, 100, 111, 119, 120, 127, 128, 129, 191, 192,
        1000, 4095, 4096, 65_537, 1_000_003,
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_digest_is_the_frameworks_for_every_length(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(Convert.ToHexString(Reference.HashData(data)), Convert.ToHexString(Sha256.HashData(data)));
    }

    [Fact]
    public void The_digest_is_the_frameworks_for_random_sizes_and_contents()
    {
        var random = new Random(20261225);
        for (int trial = 0; trial < 300; trial++)
        {
            var data = new byte[random.Next(0, 3000)];
            // Now and then all ones or all zeros, where a sign or shift fault would show.
            int fill = random.Next(4);
            if (fill == 0) Array.Fill(data, (byte)0xFF);
            else if (fill == 1) Array.Fill(data, (byte)0);
            else random.NextBytes(data);
            Assert.True(Reference.HashData(data).AsSpan().SequenceEqual(Sha256.HashData(data)), $"{data.Length} bytes, fill {fill}");
        }
    }

    public static TheoryData<string, string> KnownAnswers => new()
    {
        { "", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855" },
        { "abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad" },
        { "abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1" },
        { new string('a', 1_000_000), "cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0" },
    };

    [Theory]
    [MemberData(nameof(KnownAnswers))]
    public void Published_test_vectors_give_their_digests(string message, string digest)
    {
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));
    }

    [Fact]
    public void The_digest_goes_into_the_front_of_a_larger_destination_and_a_short_one_is_refused()
    {
        var data = "Vantoro"u8.ToArray();
        var destination = new byte[40];
        Array.Fill(destination, (byte)0xAA);
        Sha256.HashData(data, destination);
        Assert.Equal(Reference.HashData(data), destination[..32]);
        Assert.All(destination[32..], b => Assert.Equal(0xAA, b));
        Assert.Throws<ArgumentException>(() => Sha256.HashData(data, new byte[31]));
    }

    // What earlier builds put on disk, digest and all (taken with another tool): it must still
    // read as sound, and a store writing the same values must write the same bytes.
    private const string EarlierFile =
        "{\n  \"int\": {\n    \"TotalCoins\": 650\n  },\n  \"float\": {\n    \"Level 1bestScore\": 77.5\n  },\n" +
        "  \"string\": {\n    \"DateDaily\": \"2026-12-23 09:00:00 AM\"\n  },\n" +
        "  \"check\": \"sha256:5f232a40352f9ee157162ffdf0256d0330958beaaafb1d03b06832c926f3b0b5\"\n}";

    [Fact]
    public void A_prefs_file_checked_by_an_earlier_build_reads_as_sound_and_is_written_the_same()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferenceStore.FileName), EarlierFile);
        var log = new Log(null, console: false) { Capture = true };
        using (var store = new PreferenceStore(dir.Path, log))
        {
            Assert.Equal(650, store.GetInt("TotalCoins"));
            Assert.Equal(77.5f, store.GetFloat("Level 1bestScore"));
            Assert.Equal("2026-12-23 09:00:00 AM", store.GetString("DateDaily"));
        }
        Assert.Empty(log.Lines);
        Assert.Equal(new[] { PreferenceStore.FileName }, dir.FileNames());

        var written = PreferenceStore.Serialize(PreferenceStore.Parse(Encoding.UTF8.GetBytes(EarlierFile)));
        Assert.Equal(EarlierFile, Encoding.UTF8.GetString(written));

        // One digit of the digest off: the file is damaged, not silently trusted.
        var wrong = EarlierFile.Replace("b0b5\"", "b0b6\"");
        Assert.Equal(PreferenceStore.FileState.Damaged, PreferenceStore.Read(Encoding.UTF8.GetBytes(wrong)).State);
    }
}
