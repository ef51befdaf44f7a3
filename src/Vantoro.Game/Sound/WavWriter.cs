/*
 * Builds the complete WAVE image in memory before anything is written: the stream and file methods
 * both go through ToBytes, which allocates the exact size and has Fill lay down the header and
 * then the samples.
 */
using System.Buffers.Binary;
using Vantoro.Engine.Assets;

namespace Vantoro.Game.Sound;

/// <summary>Writes a sound as a RIFF WAVE file: PCM, 16-bit, mono, little-endian.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    public static byte[] ToBytes(SoundData sound)
    {
        // The 2 is bytes per sample and must agree with blockAlign in Fill, which writes into this
        // array without growing it.
        var bytes = new byte[HeaderSize + sound.Samples.Length * 2];
        Fill(bytes, sound);
        return bytes;
    }

    public static void Write(Stream stream, SoundData sound) => stream.Write(ToBytes(sound));

    public static void WriteFile(string path, SoundData sound) => File.WriteAllBytes(path, ToBytes(sound));

    private static void Fill(Span<byte> b, SoundData sound)
    {
        const short channels = 1, bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        int dataSize = sound.Samples.Length * blockAlign;

        "RIFF"u8.CopyTo(b);
        // Counts what follows this field, so the first 8 bytes are left out: 3 samples give 36 + 6
        // = 42 in a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);            // size of the fmt chunk
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);             // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sound.SampleRate);
        // Bytes per second: 22050 Hz gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sound.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], bitsPerSample);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);

        // Sample i lands at byte 44 + 2 * i; an empty sound leaves just the header.
        var data = b[HeaderSize..];
        for (int i = 0; i < sound.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], sound.Samples[i]);
    }
}
