using System.Numerics;

namespace Vantoro.Engine;

/// <summary>How a renderer looks: a main texture, colours and texture offsets/scales by property name.</summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string TintColor = "_TintColor";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Vector2> _offsets = new();
    private readonly Dictionary<string, Vector2> _scales = new();
    private readonly Dictionary<string, string?> _textures = new();

    public Material(string? texture = null, Color? color = null)
    {
        MainTexture = texture;
        if (color is { } c) Color = c;
    }

    public string Name { get; set; } = "Material";
    public string? MainTexture { get => GetTexture(MainTex); set => _textures[MainTex] = value; }

    public Color Color { get => GetColor(ColorProperty); set => _colors[ColorProperty] = value; }

    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTex); set => _offsets[MainTex] = value; }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTex); set => _scales[MainTex] = value; }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color c) => _colors[name] = c;
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 v) => _offsets[name] = v;
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var v) ? v : Vector2.One;
    public void SetTextureScale(string name, Vector2 v) => _scales[name] = v;
    public string? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, string? texture) => _textures[name] = texture;
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _offsets.ContainsKey(name) || _textures.ContainsKey(name) || name is MainTex or ColorProperty or TintColor;

    /// <summary>The colour a renderer draws with: the main colour times the tint colour (when set).</summary>
    public Color DrawColor => _colors.TryGetValue(TintColor, out var t) ? GetColor(ColorProperty) * t : GetColor(ColorProperty);

    public Material Clone()
    {
        var m = new Material { Name = Name };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _offsets) m._offsets[kv.Key] = kv.Value;
        foreach (var kv in _scales) m._scales[kv.Key] = kv.Value;
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        return m;
    }
}
