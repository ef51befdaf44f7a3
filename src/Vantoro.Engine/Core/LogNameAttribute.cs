namespace Vantoro.Engine;

/// <summary>
/// The name a component type is known by in log lines and error messages, where it differs from
/// the type's own name. Log readers and saved logs know a component by the name it first shipped
/// with; a type can be renamed in the code without changing a single log line by stating that
/// name here. Not inherited: a subclass is logged under its own name unless it states one too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class LogNameAttribute : Attribute
{
    public LogNameAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> Names = new();

    /// <summary>
    /// The name the log uses for <paramref name="type"/>: its <see cref="LogNameAttribute"/> when it
    /// has one, else the type's name. Read once per type; every log line that names a component's
    /// type goes through here.
    /// </summary>
    public static string Of(Type type) => Names.GetOrAdd(type, static t =>
        (GetCustomAttribute(t, typeof(LogNameAttribute), inherit: false) as LogNameAttribute)?.Name ?? t.Name);
}
