/*
 * Turns a row-major RGBA byte buffer into a complete PNG in memory: the signature, then one IHDR,
 * one IDAT and one IEND chunk. Encode compresses the rows and passes each payload to Chunk, which
 * frames it with length, type and checksum. The checksum table is built once, at type
 * initialisation, and only read afterwards.
 */
using System.IO.Compression;
using System.Text;
using Vantoro.Engine.Assets;

namespace Vantoro.Game.Art;

/// <summary>Writes RGBA pictures as PNG files (8-bit RGBA, no filtering), for contact sheets and screenshots.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width); WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its last block and the zlib trailer, so this scope
            // must close before raw.ToArray() runs; leaveOpen keeps raw from being disposed with
            // it.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter on this row
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static byte[] Encode(TextureData t) => Encode(t.Width, t.Height, t.Rgba);

    public static void Write(string path, TextureData t) => File.WriteAllBytes(path, Encode(t));

    /// <summary>
    /// Returns the running register without the final inversion, so one call's result can seed the
    /// next.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, (uint)data.Length); s.Write(len);
        var t = Encoding.ASCII.GetBytes(type);
        s.Write(t); s.Write(data);
        // The checksum covers type and data but not the length, hence the type's result seeding
        // the data's.
        uint crc = Crc32(data, Crc32(t)) ^ 0xFFFFFFFFu;
        var c = new byte[4]; WriteBE(c, 0, crc); s.Write(c);
    }

    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Low bit first, with the polynomial bit-reversed to match; entry 1 comes out as
            // 0x77073096.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
