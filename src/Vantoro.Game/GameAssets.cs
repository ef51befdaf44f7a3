using Vantoro.Engine.Assets;
using Vantoro.Game.art;
using Vantoro.Game.sound;

namespace Vantoro.Game;

/// <summary>The game's textures (art library) and sounds (sound library) behind one asset source.</summary>
public sealed class GameAssets : IAssetSource
{
    private readonly ArtLibrary _art;
    private readonly SoundLibrary _sound;

    public GameAssets() : this(ArtLibrary.Shared, SoundLibrary.Shared) { }

    public GameAssets(ArtLibrary art, SoundLibrary sound) { _art = art; _sound = sound; }

    public static GameAssets Shared { get; } = new();

    public IEnumerable<string> TextureNames => _art.Names;
    public IEnumerable<string> SoundNames => _sound.Names;
    public TextureData? GetTexture(string name) => _art.Get(name);
    public SoundData? GetSound(string name) => _sound.Get(name);
    public (int Width, int Height)? TextureSize(string name) => _art.Size(name);
    public void PixelsUploaded(string name) => _art.Forget(name);
    public void SamplesCopied(string name) => _sound.Forget(name);
}
