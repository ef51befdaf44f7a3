using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Engine.Data;
using Vantoro.Game.Art;
using Vantoro.Game.Content;
using Vantoro.Game.Sound;

namespace Vantoro.Game;

/// <summary>The game's textures (art library) and sounds (sound library) behind one asset source.</summary>
public sealed class GameAssets : IAssetSource, IDrawnFrom
{
    private readonly ArtLibrary _art;
    private readonly SoundLibrary _sound;

    public GameAssets() : this(ArtLibrary.Shared, SoundLibrary.Shared) { }

    public GameAssets(ArtLibrary art, SoundLibrary sound) { _art = art; _sound = sound; }

    // Process-wide on purpose: the pictures and sounds are made alike for every world (an immutable cache).
    public static GameAssets Shared { get; } = new();

    ArtTables IDrawnFrom.ArtTables => _art.Tables;

    public IEnumerable<string> TextureNames => _art.Names;
    public IEnumerable<string> SoundNames => _sound.Names;
    public TextureData? GetTexture(string name) => _art.Get(name);
    public SoundData? GetSound(string name) => _sound.Get(name);
    public (int Width, int Height)? TextureSize(string name) => _art.Size(name);
    public void PixelsUploaded(string name) => _art.Forget(name);
    public void SamplesCopied(string name) => _sound.Forget(name);

    /// <summary>
    /// Every picture but the run pictures (shaft theme, hero frames) of characters the player
    /// doesn't own: those are a third of all the pixels and show only once a character is bought,
    /// or in the odd house ad. Portraits and silhouettes stay, the shop shows them.
    /// </summary>
    public IEnumerable<string> TexturesAhead(PreferenceStore? prefs)
    {
        if (prefs == null) return _art.Names;
        var owned = ShopCharacters.All.Where(c => c.OwnedKey is not { } k || prefs.Get(k) != 0).ToArray();
        var later = new List<string>();
        foreach (var c in ShopCharacters.All.Except(owned))
        {
            if (!owned.Any(o => o.Theme == c.Theme)) later.Add(Tex.ThemePrefix(c.Theme));
            if (!owned.Any(o => o.Look == c.Look)) later.Add(Tex.HeroPrefix(c.Look));
        }
        if (later.Count == 0) return _art.Names;
        return _art.Names.Where(n => !later.Any(p => n.StartsWith(p, StringComparison.Ordinal)) || IsShopPicture(n));
    }

    private static bool IsShopPicture(string name) =>
        name.EndsWith("/portrait", StringComparison.Ordinal) || name.EndsWith("/silhouette", StringComparison.Ordinal);
}
