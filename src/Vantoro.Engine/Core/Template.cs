namespace Vantoro.Engine;

/// <summary>A recipe for a hierarchy of objects; each copy is named after it with "(Clone)".</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build) { Name = name; _build = build; CloneName = name + "(Clone)"; }

    public string Name { get; }
    /// <summary>What every copy is called (one string for all copies).</summary>
    public string CloneName { get; }

    /// <summary>Builds a detached copy (not yet in any world).</summary>
    public SceneObject Build()
    {
        var o = _build();
        o.Name = CloneName;
        return o;
    }

    public override string ToString() => Name;
}
