using System.Collections.Concurrent;
using Vantoro.Engine;
using Vantoro.Engine.Assets;

namespace Vantoro.Game.Art;

/// <summary>
/// Every texture of the game by name. Pictures are built on first request and cached; building
/// is deterministic (fixed seeds only), so two libraries produce identical bytes.
/// </summary>
public sealed class ArtLibrary
{
    // Process-wide on purpose: an immutable cache (every library makes the same pixels), safe on many threads.
    private static readonly Lazy<ArtLibrary> _shared = new(() => new ArtLibrary());
    public static ArtLibrary Shared => _shared.Value;

    private readonly Dictionary<string, Func<Canvas>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly ConcurrentDictionary<string, TextureData> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _smooth = new(StringComparer.Ordinal);
    // sizes outlive the pixels: a picture whose pixels went to the GPU still has a shape
    private readonly ConcurrentDictionary<string, (int, int)> _sizes = new(StringComparer.Ordinal);

    public ArtLibrary() : this(ArtTables.Game) { }

    /// <summary>A library whose looks, themes and bosses come from the given tables.</summary>
    internal ArtLibrary(ArtTables tables)
    {
        Tables = tables;
        HeroArt.Register(this, tables);
        EnemyArt.Register(this, tables);
        ThemeArt.Register(this, tables);
        UiArt.Register(this);
        ProgressArt.Register(this);
        PromoArt.Register(this);
        ShellArt.Register(this);
        Add(Tex.FontAtlas, PixelFont.BuildAtlas);
    }

    internal ArtTables Tables { get; }

    public IEnumerable<string> Names => _order;

    public bool Contains(string name) =>
        _builders.ContainsKey(name) || name.EndsWith(Material.SilhouetteSuffix, StringComparison.Ordinal) && _builders.ContainsKey(BaseOf(name));

    private static string BaseOf(string silhouette) => silhouette[..^Material.SilhouetteSuffix.Length];

    public TextureData? Get(string name)
    {
        if (_cache.TryGetValue(name, out var t)) return t;
        if (name.EndsWith(Material.SilhouetteSuffix, StringComparison.Ordinal)) return Silhouette(name);
        if (!_builders.TryGetValue(name, out var build)) return null;
        var tex = build().Finish(name, !_smooth.Contains(name));
        _sizes[name] = (tex.Width, tex.Height);
        return _cache.GetOrAdd(name, tex);
    }

    /// <summary>The size of a picture, built once if it never was.</summary>
    public (int Width, int Height)? Size(string name)
    {
        if (_sizes.TryGetValue(name, out var size)) return size;
        return Get(name) is { } t ? (t.Width, t.Height) : null;
    }

    /// <summary>Lets the cached pixels of a picture go (they were copied elsewhere); asked for again, it is built again.</summary>
    public void Forget(string name) => _cache.TryRemove(name, out _);

    /// <summary>Any picture's silhouette: white where the picture is not clear, made on first request.</summary>
    private TextureData? Silhouette(string name)
    {
        if (Get(BaseOf(name)) is not { } source) return null;
        var rgba = new byte[source.Rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (source.Rgba[i + 3] == 0) continue;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = source.Rgba[i + 3];
        }
        _sizes[name] = (source.Width, source.Height);
        return _cache.GetOrAdd(name, new TextureData(name, source.Width, source.Height, rgba) { Pixelated = source.Pixelated });
    }

    /// <summary>A built picture as a canvas copy (used to compose sheets from frames).</summary>
    internal Canvas Canvas(string name) => global::Vantoro.Game.Art.Canvas.FromTexture(Get(name) ?? throw new KeyNotFoundException(name));

    internal void Add(string name, Func<Canvas> build, bool smooth = false)
    {
        if (!_builders.TryAdd(name, build)) throw new InvalidOperationException($"texture {name} registered twice");
        _order.Add(name);
        if (smooth) _smooth.Add(name);
    }

    /// <summary>Registers a horizontal strip made of already registered frames.</summary>
    internal void AddSheet(string name, IReadOnlyList<string> frames)
    {
        Add(name, () =>
        {
            var parts = frames.Select(Canvas).ToArray();
            var sheet = new Canvas(parts.Sum(p => p.W), parts.Max(p => p.H));
            int x = 0;
            foreach (var p in parts) { sheet.Blit(p, x, 0); x += p.W; }
            return sheet;
        });
    }
}
