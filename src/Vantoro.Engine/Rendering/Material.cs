using System.Numerics;

namespace Vantoro.Engine;

/// <summary>How a renderer looks: a main texture, colours and texture offsets/scales by property name.</summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string TintColor = "_TintColor";

    // Every renderer owns a material and the run spawns renderers all the time, so the properties
    // nearly every material uses live in fields; tables are made only for other names.
    private string? _mainTexture;
    private Color _color;
    private bool _hasColor;
    private Color _tint;
    private bool _hasTint;
    private Vector2 _mainOffset;
    private Vector2 _mainScale = Vector2.One;
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, Vector2>? _offsets;
    private Dictionary<string, Vector2>? _scales;
    private Dictionary<string, string?>? _textures;

    public Material(string? texture = null, Color? color = null)
    {
        MainTexture = texture;
        if (color is { } c) Color = c;
    }

    public string Name { get; set; } = "Material";

    /// <summary>
    /// Drawn with a ring round its picture in the world's <see cref="World.SpriteOutline"/> style, so it
    /// stands out from whatever passes behind it. The ring is the picture's silhouette
    /// (<see cref="SilhouetteSuffix"/>) tinted and drawn around it.
    /// </summary>
    public bool Outlined { get; set; }

    /// <summary>
    /// The name of a texture's silhouette: the same size, white wherever the picture is not clear.
    /// Asset sources give one for every texture they have.
    /// </summary>
    public const string SilhouetteSuffix = "#silhouette";
    public string? MainTexture { get => _mainTexture; set => _mainTexture = value; }

    public Color Color { get => _hasColor ? _color : Color.White; set { _color = value; _hasColor = true; } }

    public Vector2 MainTextureOffset { get => _mainOffset; set => _mainOffset = value; }
    public Vector2 MainTextureScale { get => _mainScale; set => _mainScale = value; }

    public Color GetColor(string name)
    {
        if (name == ColorProperty) return Color;
        if (name == TintColor) return _hasTint ? _tint : Color.White;
        return _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.White;
    }

    public void SetColor(string name, Color c)
    {
        if (name == ColorProperty) Color = c;
        else if (name == TintColor) { _tint = c; _hasTint = true; }
        else (_colors ??= new())[name] = c;
    }

    public bool HasColor(string name) =>
        name == ColorProperty ? _hasColor : name == TintColor ? _hasTint : _colors != null && _colors.ContainsKey(name);

    public Vector2 GetTextureOffset(string name)
    {
        if (name == MainTex) return _mainOffset;
        return _offsets != null && _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
    }

    public void SetTextureOffset(string name, Vector2 v)
    {
        if (name == MainTex) MainTextureOffset = v;
        else (_offsets ??= new())[name] = v;
    }

    public Vector2 GetTextureScale(string name)
    {
        if (name == MainTex) return _mainScale;
        return _scales != null && _scales.TryGetValue(name, out var v) ? v : Vector2.One;
    }

    public void SetTextureScale(string name, Vector2 v)
    {
        if (name == MainTex) _mainScale = v;
        else (_scales ??= new())[name] = v;
    }

    public string? GetTexture(string name)
    {
        if (name == MainTex) return _mainTexture;
        return _textures != null && _textures.TryGetValue(name, out var t) ? t : null;
    }

    public void SetTexture(string name, string? texture)
    {
        if (name == MainTex) MainTexture = texture;
        else (_textures ??= new())[name] = texture;
    }

    public bool HasProperty(string name) =>
        name is MainTex or ColorProperty or TintColor ||
        _colors != null && _colors.ContainsKey(name) || _offsets != null && _offsets.ContainsKey(name) || _textures != null && _textures.ContainsKey(name);

    /// <summary>The colour a renderer draws with: the main colour times the tint colour (when set).</summary>
    public Color DrawColor => _hasTint ? Color * _tint : Color;

    public Material Clone()
    {
        var m = new Material { Name = Name, Outlined = Outlined };
        m._mainTexture = _mainTexture;
        m._color = _color; m._hasColor = _hasColor;
        m._tint = _tint; m._hasTint = _hasTint;
        m._mainOffset = _mainOffset;
        m._mainScale = _mainScale;
        if (_colors != null) m._colors = new(_colors);
        if (_offsets != null) m._offsets = new(_offsets);
        if (_scales != null) m._scales = new(_scales);
        if (_textures != null) m._textures = new(_textures);
        return m;
    }
}
