using System.Reflection;
using Vantoro.Engine;

namespace Vantoro.Game.scenes;

/// <summary>Marks a static method <c>SceneObject Build()</c> as the code that builds a named template (a panel's prefab).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TemplateAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Templates shared between scenes, found by their [Template] builders; copies are named "name(Clone)".</summary>
public static class TemplateCatalog
{
    // Process-wide on purpose: immutable recipes found once by reflection (Lazy: worlds start on many threads).
    private static readonly Lazy<Dictionary<string, Template>> _templates = new(Discover);

    public static IReadOnlyDictionary<string, Template> All => _templates.Value;

    /// <summary>The template of that name, or null when no builder exists.</summary>
    public static Template? Get(string name) => All.TryGetValue(name, out var t) ? t : null;

    private static Dictionary<string, Template> Discover()
    {
        var found = new Dictionary<string, Template>();
        foreach (var type in typeof(TemplateCatalog).Assembly.GetTypes())
        foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var a = m.GetCustomAttribute<TemplateAttribute>();
            if (a == null) continue;
            if (found.ContainsKey(a.Name)) throw new InvalidOperationException($"two builders for template '{a.Name}'");
            var build = m.CreateDelegate<Func<SceneObject>>();
            found[a.Name] = new Template(a.Name, build);
        }
        return found;
    }
}
