using System.Collections.Concurrent;
using Microsoft.Extensions.Configuration;

namespace Vantoro.Engine.Data;

/// <summary>
/// Names the settings section an options class is bound from, in the dotted form the README uses
/// ("ads.house"); empty for keys at the top level. Each public property with a setter is one key:
/// its name with a lower-case first letter, or the name given by
/// <see cref="ConfigurationKeyNameAttribute"/>. Its initial value is the default, and rules
/// (<see cref="SettingRangeAttribute"/>, <see cref="SettingCodeAttribute"/>) say which values it takes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SettingsSectionAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>
/// The options a program was started with, one bound instance per options class, handed to the
/// pieces that need them. An options class that was not bound reads as its defaults.
/// </summary>
public sealed class Settings
{
    private static readonly ConcurrentDictionary<Type, object> Defaults = new();
    private readonly Dictionary<Type, object> _sections = new();

    /// <summary>Every section at its defaults.</summary>
    public static Settings Default { get; } = new();

    /// <summary>Settings made of the given options instances (for tests and tools); the rest read as defaults.</summary>
    public Settings(params object[] sections)
    {
        foreach (var s in sections) _sections[s.GetType()] = s;
    }

    /// <summary>Binds each options class once, logging every key that was ignored.</summary>
    public static Settings Bind(IConfiguration configuration, Log log, IEnumerable<Type> optionsTypes) =>
        new(optionsTypes.Select(t => SettingsBinder.Bind(t, configuration, log)).ToArray());

    public T Get<T>() where T : class, new() =>
        _sections.TryGetValue(typeof(T), out var s) ? (T)s : (T)Defaults.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>A copy with the given sections replaced.</summary>
    public Settings With(params object[] sections) => new(_sections.Values.Concat(sections).ToArray());
}
