/*
 * Checks the WAV output byte by byte against the RIFF layout, then checks that the other two ways
 * of writing agree with it. The first test reads the fields of the array from ToBytes at fixed
 * offsets; the second takes ToBytes as its reference for Write and WriteFile, so it relies on the
 * first for the format itself.
 */
using System.Buffers.Binary;
using System.Text;
using Vantoro.Engine.Assets;
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Sound;

public class WavWriterTests
{
    /// <summary>
    /// The empty array covers a file that is all header, with a data length of 0.
    /// </summary>
    [Theory]
    [InlineData(22050, new short[] { 0, 1, -1, short.MaxValue, short.MinValue, 0x1234 })]
    [InlineData(44100, new short[] { })]
    public void Header_and_data_are_PCM16_mono(int rate, short[] samples)
    {
        var bytes = WavWriter.ToBytes(new SoundData("t", rate, samples));
        var b = bytes.AsSpan();

        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own 8-byte chunk header, so an empty sound stores 36.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));     // mono
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..])); // byte rate
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));     // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));    // bits
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));

        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]));
        // The guard skips the empty case, whose last two bytes belong to the header.
        if (samples.Length > 5) Assert.Equal(new byte[] { 0x34, 0x12 }, bytes[^2..]); // little-endian
    }

    [Fact]
    public void Stream_and_file_output_match_the_bytes()
    {
        var s = SoundLibrary.Shared.Get(Snd.ButtonClick)!;
        var expected = WavWriter.ToBytes(s);
        using var ms = new MemoryStream();
        WavWriter.Write(ms, s);
        Assert.Equal(expected, ms.ToArray());

        // A new GUID in the name keeps test runs that overlap from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"vantoro-wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavWriter.WriteFile(path, s);
            Assert.Equal(expected, File.ReadAllBytes(path));
        }
        finally { File.Delete(path); }
    }
}
