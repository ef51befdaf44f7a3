namespace Vantoro.Engine.Data
{

/// <summary>
/// A named key of the preference store with its type and the default a read returns while the key
/// is absent. Keys are declared once (the game keeps them in one class) and read and written
/// through <see cref="PreferenceKeyAccess"/>, so no name is typed out twice.
/// </summary>
public abstract record PreferenceKey(string Name)
{
    public abstract PreferenceKind Kind { get; }

    /// <summary>The default as text, for lists of keys (logs, snapshots, documentation checks).</summary>
    public abstract string DefaultText { get; }
}

/// <summary>A key holding a 32-bit integer.</summary>
public sealed record IntKey(string Name, int Default = 0) : PreferenceKey(Name)
{
    public override PreferenceKind Kind => PreferenceKind.Int;
    public override string DefaultText => Default.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A key holding a 32-bit float.</summary>
public sealed record FloatKey(string Name, float Default = 0f) : PreferenceKey(Name)
{
    public override PreferenceKind Kind => PreferenceKind.Float;
    public override string DefaultText => Default.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A key holding text.</summary>
public sealed record TextKey(string Name, string Default = "") : PreferenceKey(Name)
{
    public override PreferenceKind Kind => PreferenceKind.Text;
    public override string DefaultText => Default;
}

}

namespace Vantoro.Engine
{
using Vantoro.Engine.Data;

/// <summary>Reads and writes of the store through declared keys.</summary>
public static class PreferenceKeyAccess
{
    public static int Get(this PreferenceStore store, IntKey key) => store.GetInt(key.Name, key.Default);

    /// <summary>A read with another default than the key's own, for the one reader that needs to tell "absent" apart.</summary>
    public static int Get(this PreferenceStore store, IntKey key, int defaultValue) => store.GetInt(key.Name, defaultValue);

    public static float Get(this PreferenceStore store, FloatKey key) => store.GetFloat(key.Name, key.Default);
    public static string Get(this PreferenceStore store, TextKey key) => store.GetString(key.Name, key.Default);

    public static void Set(this PreferenceStore store, IntKey key, int value) => store.SetInt(key.Name, value);
    public static void Set(this PreferenceStore store, FloatKey key, float value) => store.SetFloat(key.Name, value);
    public static void Set(this PreferenceStore store, TextKey key, string value) => store.SetString(key.Name, value);

    public static bool Has(this PreferenceStore store, PreferenceKey key) => store.HasKey(key.Name);
}
}
