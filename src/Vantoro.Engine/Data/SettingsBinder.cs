using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Vantoro.Engine.Data;

/// <summary>What a key holds.</summary>
public enum SettingKind { Text, Flag, Number, WholeNumber, Choice, List }

/// <summary>One key of an options class: its full dotted name, what it holds and its default.</summary>
public sealed record SettingInfo(string Key, SettingKind Kind, Type Type, object? Default, SettingRangeAttribute? Range, IReadOnlyList<SettingInfo> ItemKeys);

/// <summary>
/// Binds options classes (see <see cref="SettingsSectionAttribute"/>) key by key. Each value is
/// read by <see cref="SettingsValue"/>; a value it can't read, one outside its range, or a key of the
/// wrong shape (a group where a single value belongs, a single value where a list or group
/// belongs, a name that is not an index inside a list) keeps the default, with one log line that
/// names the key and never the value.
/// </summary>
public static class SettingsBinder
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Member>> Members = new();

    public static T Bind<T>(IConfiguration configuration, Log log) where T : class, new() =>
        (T)Bind(typeof(T), configuration, log);

    public static object Bind(Type optionsType, IConfiguration configuration, Log log)
    {
        var path = SectionPath(optionsType);
        var section = path.Length == 0 ? configuration : configuration.GetSection(ToConfigPath(path));
        if (path.Length > 0 && section is IConfigurationSection { Value: { Length: > 0 } })
            log.Warn($"Setting {path} should be a group of settings; its single value was ignored");
        if (path.Length > 0 && section.GetChildren().ToList() is { Count: > 0 } children && children.All(c => IsIndex(c.Key)))
            log.Warn($"Setting {path} should be a group of settings, not a list; it was ignored");
        var target = Activator.CreateInstance(optionsType)!;
        BindMembers(target, section, path, log);
        return target;
    }

    /// <summary>The section an options class is bound from, dotted; empty for the top level.</summary>
    public static string SectionPath(Type optionsType) =>
        optionsType.GetCustomAttribute<SettingsSectionAttribute>()?.Path
        ?? throw new ArgumentException($"{optionsType.Name} names no settings section");

    /// <summary>The full dotted key of one property of an options class, e.g. "board.privateCode".</summary>
    public static string KeyOf(Type optionsType, string propertyName) =>
        Join(SectionPath(optionsType), MembersOf(optionsType).Single(m => m.Property.Name == propertyName).Key);

    /// <summary>The keys an options class binds, with full dotted names, in declaration order.</summary>
    public static IReadOnlyList<SettingInfo> Describe(Type optionsType) => Describe(optionsType, SectionPath(optionsType));

    private static IReadOnlyList<SettingInfo> Describe(Type type, string prefix)
    {
        var defaults = Activator.CreateInstance(type);
        return MembersOf(type).Select(m => new SettingInfo(
            Join(prefix, m.Key), m.Kind, m.Property.PropertyType, m.Property.GetValue(defaults),
            m.Property.GetCustomAttribute<SettingRangeAttribute>(),
            m.ItemType is { } item && KindOf(item) == null ? Describe(item, "") : [])).ToArray();
    }

    private static void BindMembers(object target, IConfiguration section, string displayPath, Log log)
    {
        foreach (var m in MembersOf(target.GetType()))
        {
            var child = section.GetSection(m.Key);
            if (!child.Exists()) continue;
            var key = Join(displayPath, m.Key);
            if (m.Kind == SettingKind.List) BindList(target, m, child, key, log);
            else if (TryScalar(child, m.Property.PropertyType, m.Property, key, log, out var value)) m.Property.SetValue(target, value);
        }
    }

    // A single value: converted, then checked against the property's rules.
    private static bool TryScalar(IConfigurationSection child, Type type, PropertyInfo? property, string key, Log log, out object? value)
    {
        value = null;
        foreach (var stray in child.AsEnumerable(makePathsRelative: true).Where(p => p.Value != null && p.Key.Length > 0).Select(p => p.Key).Order())
            log.Warn($"Setting {key}.{stray.Replace(':', '.')} was ignored: {key} is a single value");
        var text = child.Value;
        // Unset, JSON null, or a group where a value belongs (reported above when it held anything).
        if (text == null) return false;
        if (text.Length == 0 && type != typeof(string)) return false;

        if (!TryConvert(text, type, out value))
        {
            log.Warn($"Setting {key} is not {KindWord(type)}; its default is used");
            return false;
        }
        if (property != null)
            foreach (var rule in property.GetCustomAttributes<SettingRuleAttribute>())
                if (!rule.IsValid(value))
                {
                    log.Warn(rule is SettingRangeAttribute r
                        ? $"Setting {key} is out of range ({r.Minimum} to {r.Maximum}); its default is used"
                        : $"Setting {key} does not have the expected form; its default is used");
                    return false;
                }
        return true;
    }

    private static void BindList(object target, Member m, IConfigurationSection child, string key, Log log)
    {
        var items = child.GetChildren().ToList();
        if (items.Count == 0)
        {
            // An empty list reads as "", anything else written there is not a list.
            if (!string.IsNullOrEmpty(child.Value)) { log.Warn($"Setting {key} should be a list; its default is used"); return; }
            if (child.Value != null) m.Property.SetValue(target, MakeList(m.ItemType!, []));
            return;
        }
        if (!string.IsNullOrEmpty(child.Value)) log.Warn($"Setting {key} should be a list; its single value was ignored");

        var list = new List<object?>();
        var itemKind = KindOf(m.ItemType!);
        foreach (var item in items)
        {
            var itemKey = $"{key}.{item.Key}";
            if (!IsIndex(item.Key))
            {
                log.Warn($"Setting {itemKey} was ignored: {key} is a list, numbered from 0");
                continue;
            }
            if (itemKind != null)
            {
                if (TryScalar(item, m.ItemType!, null, itemKey, log, out var v)) list.Add(v);
                continue;
            }
            if (!item.GetChildren().Any())
            {
                if (!string.IsNullOrEmpty(item.Value)) log.Warn($"Setting {itemKey} should be a group of settings; it was ignored");
                continue;
            }
            if (!string.IsNullOrEmpty(item.Value)) log.Warn($"Setting {itemKey} should be a group of settings; its single value was ignored");
            var row = Activator.CreateInstance(m.ItemType!)!;
            BindMembers(row, item, itemKey, log);
            list.Add(row);
        }
        m.Property.SetValue(target, MakeList(m.ItemType!, list));
    }

    private static object MakeList(Type itemType, List<object?> items)
    {
        var array = Array.CreateInstance(itemType, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        // A choice is written by name: the library would also take a number or a list of names.
        if (type.IsEnum && !Enum.GetNames(type).Contains(text.Trim(), StringComparer.OrdinalIgnoreCase)) return false;
        if (!SettingsValue.TryParse(text, type, out value))
        {
            // The usual rules, plus two forms older settings files and variables use.
            if (type == typeof(bool) && TryFlag(text, out var flag)) value = flag;
            else if (IsWhole(type) && TryWhole(text, type, out var whole)) value = whole;
            else return false;
        }
        if (value is double d && !double.IsFinite(d)) return false;
        if (value is float f && !float.IsFinite(f)) return false;
        if (type.IsEnum && (value == null || !Enum.IsDefined(type, value))) return false;
        return value != null;
    }

    private static bool TryFlag(string text, out bool flag)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "1" or "yes" or "on": flag = true; return true;
            case "0" or "no" or "off": flag = false; return true;
            default: flag = false; return false;
        }
    }

    // 3.0 and 1e3 are whole numbers too.
    private static bool TryWhole(string text, Type type, out object? value)
    {
        value = null;
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || Math.Floor(d) != d) return false;
        try
        {
            value = Convert.ChangeType((decimal)d, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            return false;
        }
    }

    private static bool IsIndex(string key) => int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static bool IsWhole(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong);

    private static string KindWord(Type type) => KindOf(type) switch
    {
        SettingKind.Flag => "true or false",
        SettingKind.WholeNumber => "a whole number of the right size",
        SettingKind.Number => "a number",
        SettingKind.Choice => "one of " + string.Join(", ", Enum.GetNames(type).Select(n => n.ToLowerInvariant())),
        _ => "a value of the right type",
    };

    private static SettingKind? KindOf(Type t)
    {
        if (t == typeof(string)) return SettingKind.Text;
        if (t == typeof(bool)) return SettingKind.Flag;
        if (IsWhole(t)) return SettingKind.WholeNumber;
        if (t == typeof(double) || t == typeof(float) || t == typeof(decimal)) return SettingKind.Number;
        if (t.IsEnum) return SettingKind.Choice;
        return null;
    }

    private sealed record Member(PropertyInfo Property, string Key, SettingKind Kind, Type? ItemType);

    private static IReadOnlyList<Member> MembersOf(Type type) => Members.GetOrAdd(type, static t =>
        t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.SetMethod!.IsPublic)
            .OrderBy(p => p.MetadataToken)
            .Select(p =>
            {
                var key = p.GetCustomAttribute<ConfigurationKeyNameAttribute>()?.Name ?? char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
                if (KindOf(p.PropertyType) is { } kind) return new Member(p, key, kind, null);
                if (p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(IReadOnlyList<>))
                    return new Member(p, key, SettingKind.List, p.PropertyType.GetGenericArguments()[0]);
                throw new ArgumentException($"{t.Name}.{p.Name}: settings hold text, flags, numbers, choices and lists");
            })
            .ToArray());

    private static string Join(string prefix, string key) => prefix.Length == 0 ? key : prefix + "." + key;

    private static string ToConfigPath(string dotted) => dotted.Replace('.', ':');
}
