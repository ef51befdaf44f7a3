using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vantoro.Game.replay;

/// <summary>
/// The values of the game's static fields (the run's shared values, the <c>instance</c> fields),
/// taken before a replay plays in the same process and put back after it, so the world the
/// player returns to finds its own objects and values again. The window's fullscreen switch is
/// the player's, not the world's, and is left as it is.
/// </summary>
public sealed class GameStatics
{
    private readonly List<(FieldInfo field, object? value)> _values = new();

    private static readonly Lazy<FieldInfo[]> Fields = new(() => typeof(GameApp).Assembly.GetTypes()
        .Where(t => !t.IsGenericTypeDefinition && t != typeof(shell.DisplaySettings))
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly && f.GetCustomAttribute<CompilerGeneratedAttribute>() == null || f.Name.EndsWith("k__BackingField", StringComparison.Ordinal) && !f.IsInitOnly)
        .ToArray());

    public static GameStatics Capture()
    {
        var s = new GameStatics();
        foreach (var f in Fields.Value) s._values.Add((f, f.GetValue(null)));
        return s;
    }

    public void Restore()
    {
        foreach (var (f, v) in _values) f.SetValue(null, v);
    }
}
