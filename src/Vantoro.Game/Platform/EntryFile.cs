using System.Text;
using System.Text.Json;
using Vantoro.Engine.Data;

namespace Vantoro.Game.Platform;

/// <summary>How a read of a saved file went.</summary>
public enum EntryFileState { Missing, Good, Partial, Damaged, Unreadable }

/// <summary>
/// What one read of an <see cref="EntryFile"/> found: the members and entries that could be read,
/// and what was wrong. Damaged files still hand back what they held that could be read (the last
/// resort when the backup is no better).
/// </summary>
public sealed class EntryContent
{
    public EntryFileState State { get; internal set; }
    public string? Problem { get; internal set; }
    /// <summary>Top-level values that are not sections (flags, counters).</summary>
    public Dictionary<string, JsonElement> Values { get; } = new(StringComparer.Ordinal);
    /// <summary>Each section's entries in file order: the key (null in a list section) and the entry.</summary>
    public Dictionary<string, List<(string? Key, JsonElement Entry)>> Sections { get; } = new(StringComparer.Ordinal);
    /// <summary>Entries left out of a sound file (they read as absent), for the one log line.</summary>
    public List<string> Dropped { get; } = new();

    public int EntryCount => Sections.Values.Sum(s => s.Count);
    /// <summary>The file ends with a check.</summary>
    public bool HasCheck { get; internal set; }
    /// <summary>What was wrong before a damaged name was put right (the check then matched), or null.</summary>
    public string? Repaired { get; internal set; }
    public byte[]? RepairedBytes { get; internal set; }
}

/// <summary>
/// The layout of the game's small saved files (the games service's, the notifications'): a JSON
/// object of a few values and sections, one entry a line, closed by a check (the SHA-256 of every
/// byte before it), as the preferences file is. The check notices a bit that flipped where it
/// still leaves valid JSON (a member's name, a digit), and one entry a line lets a file that no
/// longer parses give back every entry but the damaged one.
/// <para>
/// An entry is read on its own: one that can't be ours is left out alone, the others are kept.
/// A member the game never writes is damage (a flipped bit in a known name), never ignored: an
/// ignored "achievemeots" would quietly lose every achievement at the next save.
/// </para>
/// </summary>
public static class EntryFile
{
    private const string CheckMember = ContentCheck.Member;

    /// <summary>What a file holds: its plain values and its sections (object sections have keys, list sections don't).</summary>
    public sealed class Layout(IReadOnlyCollection<string> values, IReadOnlyCollection<string> objectSections, IReadOnlyCollection<string> listSections,
        IReadOnlyCollection<string> entryMembers)
    {
        public IReadOnlyCollection<string> Values { get; } = values;
        public IReadOnlyCollection<string> ObjectSections { get; } = objectSections;
        public IReadOnlyCollection<string> ListSections { get; } = listSections;
        /// <summary>The members of an entry: with the rest, every name the game writes.</summary>
        public IReadOnlyCollection<string> EntryMembers { get; } = entryMembers;
        public IEnumerable<string> AllNames => Values.Concat(ObjectSections).Concat(ListSections).Concat(EntryMembers).Append(CheckMember);
        public bool IsSection(string name, out bool keyed)
        {
            keyed = ObjectSections.Contains(name);
            return keyed || ListSections.Contains(name);
        }
    }

    /// <summary>Writes the file's bytes; each entry is already JSON text of one line.</summary>
    public static byte[] Write(IEnumerable<(string Name, string Json)> values, IEnumerable<(string Name, bool Keyed, IEnumerable<(string? Key, string Json)> Entries)> sections)
    {
        var sb = new StringBuilder("{\n");
        foreach (var (name, json) in values) sb.Append("  ").Append(Quote(name)).Append(": ").Append(json).Append(",\n");
        foreach (var (name, keyed, entries) in sections)
        {
            sb.Append("  ").Append(Quote(name)).Append(keyed ? ": {\n" : ": [\n");
            var first = true;
            foreach (var (key, json) in entries)
            {
                if (json.Contains('\n')) throw new ArgumentException("an entry is one line", nameof(sections));
                if (!first) sb.Append(",\n");
                first = false;
                sb.Append("    ");
                if (keyed) sb.Append(Quote(key ?? "")).Append(": ");
                sb.Append(json);
            }
            sb.Append(first ? "" : "\n").Append(keyed ? "  },\n" : "  ],\n");
        }
        sb.Append("  ");
        var body = Encoding.UTF8.GetBytes(sb.ToString());
        var tail = Encoding.UTF8.GetBytes($"\"{CheckMember}\": \"{CheckOf(body)}\"\n}}\n");
        return [.. body, .. tail];
    }

    private static string Quote(string s) => JsonSerializer.Serialize(s, EntryJson.Default.String);

    private static string CheckOf(ReadOnlySpan<byte> bytes) => ContentCheck.Of(bytes);

    /// <summary>Reads a file's bytes, whatever they hold.</summary>
    public static EntryContent Read(byte[] bytes, Layout layout, Func<string, JsonElement, bool>? entryIsSound = null)
    {
        var c = ReadAsIs(bytes, layout, entryIsSound);
        if (c.State != EntryFileState.Damaged || !c.HasCheck) return c;
        // A bit that flipped in a name ("achievemeots") is put right when the check then matches:
        // the file is then exactly as it was written, and nothing is lost.
        if (RepairNames(bytes, layout) is not { } repaired) return c;
        var fixedContent = ReadAsIs(repaired, layout, entryIsSound);
        if (fixedContent.State is not (EntryFileState.Good or EntryFileState.Partial)) return c;
        fixedContent.Repaired = c.Problem;
        fixedContent.RepairedBytes = repaired;
        return fixedContent;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static EntryContent ReadAsIs(byte[] bytes, Layout layout, Func<string, JsonElement, bool>? entryIsSound)
    {
        var c = new EntryContent();
        try { StrictUtf8.GetCharCount(bytes); }
        catch (DecoderFallbackException)
        {
            c.State = EntryFileState.Damaged;
            c.Problem = "it is not valid UTF-8";
            c.HasCheck = bytes.AsSpan().IndexOf("\"check\": \"sha256:"u8) >= 0;
            Salvage(bytes, layout, c, entryIsSound);
            return c;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e)
        {
            c.State = EntryFileState.Damaged;
            c.Problem = "it is not whole JSON (" + Engine.Printable.Escape(e.Message.Split('.')[0]) + ")";
            Salvage(bytes, layout, c, entryIsSound);
            return c;
        }
        using (doc)
        {
            try { return Members(doc, c, layout, entryIsSound, bytes); }
            catch (InvalidOperationException)
            {
                // a name or text that is not valid text (a lone surrogate escape)
                c.State = EntryFileState.Damaged;
                c.Problem = "it holds text that is not valid";
                return c;
            }
        }
    }

    private static EntryContent Members(JsonDocument doc, EntryContent c, Layout layout, Func<string, JsonElement, bool>? entryIsSound, byte[] bytes)
    {
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Damaged(c, "it is not a JSON object");
            var unknown = new List<string>();
            var hasCheck = false;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var name = member.Name;
                if (name == CheckMember) { hasCheck = c.HasCheck = true; continue; }
                if (layout.IsSection(name, out var keyed))
                {
                    var want = keyed ? JsonValueKind.Object : JsonValueKind.Array;
                    if (member.Value.ValueKind != want) { unknown.Add($"\"{Engine.Printable.Escape(name)}\" of the wrong shape"); continue; }
                    var list = c.Sections[name] = new List<(string?, JsonElement)>();
                    if (keyed)
                    {
                        foreach (var e in member.Value.EnumerateObject())
                            Take(c, name, e.Name, e.Value.Clone(), list, entryIsSound);
                    }
                    else
                    {
                        foreach (var e in member.Value.EnumerateArray())
                            Take(c, name, null, e.Clone(), list, entryIsSound);
                    }
                }
                else if (layout.Values.Contains(name)) c.Values[name] = member.Value.Clone();
                else unknown.Add($"\"{Engine.Printable.Escape(name)}\"");
            }
            if (hasCheck && !CheckMatches(bytes)) return Damaged(c, "its check does not match its content");
            if (unknown.Count > 0) return Damaged(c, "it holds " + string.Join(", ", unknown) + ", which the game never writes");
            c.State = c.Dropped.Count > 0 ? EntryFileState.Partial : EntryFileState.Good;
            if (c.Dropped.Count > 0) c.Problem = "left out " + string.Join(", ", c.Dropped);
            return c;
        }
    }

    private static EntryContent Damaged(EntryContent c, string why)
    {
        c.State = EntryFileState.Damaged;
        c.Problem = why;
        return c;
    }

    private static void Take(EntryContent c, string section, string? key, JsonElement entry, List<(string?, JsonElement)> into, Func<string, JsonElement, bool>? sound)
    {
        if (sound == null || sound(section, entry)) into.Add((key, entry));
        else c.Dropped.Add(key != null ? $"{section} \"{Engine.Printable.Escape(key)}\"" : $"an entry of {section}");
    }

    // The file is written one entry a line: each line that still reads as an entry is one.
    private static void Salvage(byte[] bytes, Layout layout, EntryContent c, Func<string, JsonElement, bool>? sound)
    {
        string? section = null;
        var keyed = false;
        foreach (var raw in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.Contains('\uFFFD')) continue;
            if (line[0] is '}' or ']') { section = null; continue; }
            if (line.EndsWith('{') || line.EndsWith('['))
            {
                section = null;
                var colon = line.IndexOf(':');
                if (colon <= 0) continue;
                try
                {
                    var name = JsonSerializer.Deserialize(line[..colon].Trim(), EntryJson.Default.String);
                    if (name != null && layout.IsSection(name, out keyed)) section = name;
                }
                catch (JsonException) { }
                continue;
            }
            var item = line.TrimEnd(',');
            try
            {
                if (section == null)
                {
                    using var one = JsonDocument.Parse("{" + item + "}");
                    foreach (var m in one.RootElement.EnumerateObject())
                        if (layout.Values.Contains(m.Name)) c.Values[m.Name] = m.Value.Clone();
                }
                else
                {
                    if (!c.Sections.TryGetValue(section, out var list)) c.Sections[section] = list = new();
                    if (keyed)
                    {
                        using var one = JsonDocument.Parse("{" + item + "}");
                        foreach (var m in one.RootElement.EnumerateObject())
                            if (sound == null || sound(section, m.Value)) list.Add((m.Name, m.Value.Clone()));
                    }
                    else
                    {
                        using var one = JsonDocument.Parse(item);
                        if (sound == null || sound(section, one.RootElement)) list.Add((null, one.RootElement.Clone()));
                    }
                }
            }
            catch (JsonException) { }
        }
    }

    /// <summary>
    /// The file with each name the game never writes replaced by a name it does write of the same
    /// length and at most two bytes apart, when that makes the check match; null when nothing does.
    /// </summary>
    private static byte[]? RepairNames(byte[] bytes, Layout layout)
    {
        var known = layout.AllNames.Distinct(StringComparer.Ordinal).Select(n => Encoding.UTF8.GetBytes(n)).ToArray();
        var strangers = new List<(int at, byte[] name)>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = false });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.ValueIsEscaped) continue;
                var name = reader.ValueSpan.ToArray();
                // entries in keyed sections are named by identifiers of their own: only names the
                // game writes itself can be checked
                if (known.Any(k => k.AsSpan().SequenceEqual(name))) continue;
                if (!known.Any(k => k.Length == name.Length)) continue;
                strangers.Add(((int)reader.TokenStartIndex + 1, name));
            }
        }
        catch (JsonException) { }
        var tries = 0;
        foreach (var (at, name) in strangers)
        {
            foreach (var k in known)
            {
                if (k.Length != name.Length || Differ(k, name) > 2 || ++tries > 256) continue;
                var copy = (byte[])bytes.Clone();
                k.CopyTo(copy, at);
                if (CheckMatches(copy)) return copy;
            }
        }
        return null;
    }

    private static int Differ(byte[] a, byte[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++) if (a[i] != b[i]) n++;
        return n;
    }

    private static bool CheckMatches(byte[] bytes) => ContentCheck.Matches(bytes);
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class EntryJson : System.Text.Json.Serialization.JsonSerializerContext;
