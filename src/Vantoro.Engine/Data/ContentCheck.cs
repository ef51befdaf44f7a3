using System.Text.Json;

namespace Vantoro.Engine.Data;

/// <summary>
/// The check at the end of a saved JSON file: a last member <c>"check": "sha256:HEX"</c>, the SHA-256
/// of every byte before that member, so a bit that flipped on the disk is noticed even where it
/// leaves valid JSON. The preferences and the game's other saved files write and read it alike.
/// </summary>
public static class ContentCheck
{
    /// <summary>The check's member name, a top-level member of the file's object.</summary>
    public const string Member = "check";
    private const string Prefix = "sha256:";

    /// <summary>The check's value for these bytes (everything before the member).</summary>
    public static string Of(ReadOnlySpan<byte> bytes) => Prefix + Convert.ToHexStringLower(Sha256.HashData(bytes));

    /// <summary>True when the file's top-level check member matches what stands before it; false without one, or where damage comes first.</summary>
    public static bool Matches(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1 || !reader.ValueTextEquals(Member)) continue;
                var start = (int)reader.TokenStartIndex;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String) return false;
                return reader.ValueTextEquals(Of(bytes.AsSpan(0, start)));
            }
        }
        catch (JsonException) { }   // damage before the check: it can't match
        return false;
    }
}
