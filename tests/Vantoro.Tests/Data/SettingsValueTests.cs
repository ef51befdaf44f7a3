using System.Globalization;
using Microsoft.Extensions.Configuration;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Data;

/// <summary>
/// The game reads settings values with rules of its own; settings files were written against
/// the configuration library's binder, so every value must read the same as it does there.
/// </summary>
public sealed class SettingsValueTests
{
    private enum Store { Sqlite, Postgres, PostgresReplica }

    private static readonly Type[] Types =
    [
        typeof(string), typeof(bool), typeof(int), typeof(long), typeof(short), typeof(byte), typeof(uint), typeof(ulong),
        typeof(double), typeof(float), typeof(decimal), typeof(Store),
    ];

    private static readonly string[] Texts =
    [
        "", " ", "  \t", "\0", "0", "1", "-1", "+1", " 42 ", "42\n", "\t7\t", "007", "1,000", "1 000", "1_000", "1.", ".5", "1.5", "-0",
        "1e3", "1E-3", "1e400", "-1e400", "1e-400", "NaN", "nan", "Infinity", "-Infinity", "∞", "１２", "٣",
        "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967295", "4294967296", "9223372036854775807",
        "9223372036854775808", "18446744073709551615", "18446744073709551616", "255", "256", "32767", "32768", "-32769",
        "79228162514264337593543950335", "79228162514264337593543950336", "3.4028235E+38", "3.5E+38", "1.7976931348623157E+308",
        "0x1F", "0X1f", " 0x10 ", "0x", "#", "#1F", "#-1", "#FFFFFFFF", "0xFFFFFFFF", "0xFFFFFFFFFFFFFFFF", "0x1FFFFFFFF",
        "0x0x10", "0x-1", "0x 10", "0x10 ", "&h10", "&H7f", "&h", "&h1.5", "&h-2", "&h1e3", "&h1,5", "&h~2", "~1", "1.000,5", "#1.5", "0x1.5", "$5", "(5)", "5-",
        "true", "false", "True", "FALSE", " true ", "tRuE", "yes", "no", "on", "1 ", "true\0", "t",
        "sqlite", "SQLITE", " postgres ", "PostgresReplica", "postgres-replica", "Sqlite,Postgres", "0", "3", "store", "postgresreplica",
        "text with spaces", " padded ", "ü", "🎈",
    ];

    [Fact]
    public void Every_value_reads_as_the_configuration_binder_reads_it()
    {
        var differences = new List<string>();
        // A culture that writes numbers the other way round, where reading in the wrong one would show.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.NegativeSign = "~";
        foreach (var culture in new[] { CultureInfo.InvariantCulture, comma })
        {
            var before = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = culture;
            try
            {
                foreach (var type in Types)
                foreach (var text in Texts)
                {
                    var expected = Library(text, type);
                    bool ok = SettingsValue.TryParse(text, type, out var actual);
                    if (ok != (expected != null) || !Equals(expected, actual))
                        differences.Add($"{(culture == comma ? "comma" : "invariant")} {type.Name} \"{text}\": binder {Show(expected)}, ours {(ok ? Show(actual) : "refused")}");
                }
            }
            finally { CultureInfo.CurrentCulture = before; }
        }
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    // What the binder makes of one value of a key; null when it refuses it or gives nothing.
    // Choices are the one place the game was always stricter: by name only, never a number.
    private static object? Library(string text, Type type)
    {
        if (type.IsEnum && !Enum.GetNames(type).Contains(text.Trim(), StringComparer.OrdinalIgnoreCase)) return null;
        var config = new ConfigurationBuilder().AddInMemoryCollection([new("key", text)]).Build();
        try { return config.GetSection("key").Get(type); }
        catch (InvalidOperationException) { return null; }
    }

    private static string Show(object? v) => v == null ? "nothing" : $"{v.GetType().Name} {Convert.ToString(v, CultureInfo.InvariantCulture)}";
}
