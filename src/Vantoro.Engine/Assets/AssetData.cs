namespace Vantoro.Engine.Assets;

/// <summary>
/// A texture made by code: RGBA bytes, 4 per pixel, rows from the top of the picture down.
/// When drawn on a quad with positive scale the picture appears upright. Texture coordinates
/// follow the usual convention: (0,0) is the bottom-left corner, (1,1) the top-right; textures
/// repeat outside that range, so an offset slides them.
/// </summary>
public sealed class TextureData
{
    public TextureData(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture must have a size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture {name}: expected {width * height * 4} bytes, got {rgba.Length}");
        Name = name; Width = width; Height = height; Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Nearest-neighbour sampling (pixel art) unless set false.</summary>
    public bool Pixelated { get; init; } = true;
}

/// <summary>A sound made by code: mono 16-bit PCM samples.</summary>
public sealed class SoundData
{
    public SoundData(string name, int sampleRate, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; SampleRate = sampleRate; Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }
    public float DurationSeconds => Samples.Length / (float)SampleRate;
    /// <summary>Streamed and looped by the player (the music), instead of loaded as an effect.</summary>
    public bool IsMusic { get; init; }
}

/// <summary>Where the engine and the hosts find textures and sounds by name.</summary>
public interface IAssetSource
{
    IEnumerable<string> TextureNames { get; }
    IEnumerable<string> SoundNames { get; }
    /// <summary>The texture of that name, or null when there is none.</summary>
    TextureData? GetTexture(string name);
    /// <summary>The sound of that name, or null when there is none.</summary>
    SoundData? GetSound(string name);
    /// <summary>The size of the texture of that name in pixels, or null when there is none.</summary>
    (int Width, int Height)? TextureSize(string name) => GetTexture(name) is { } t ? (t.Width, t.Height) : null;
    /// <summary>
    /// Says that a texture's pixels have been handed on (to the GPU) and need not be kept: a source
    /// that caches them may let them go, and builds them again if they are asked for once more.
    /// </summary>
    void PixelsUploaded(string name) { }

    /// <summary>
    /// The textures worth making before they are first drawn, given the player's saved data (none
    /// known: all of them); the others are made when first drawn. A source may leave out what the
    /// player can't see yet, so it never takes memory for them.
    /// </summary>
    IEnumerable<string> TexturesAhead(Data.PreferenceStore? prefs) => TextureNames;

    /// <summary>
    /// Tells the source that a sound's samples were copied out for good (a stream keeps its own);
    /// a source that caches them may let them go, and makes them again if asked once more.
    /// </summary>
    void SamplesCopied(string name) { }
}
