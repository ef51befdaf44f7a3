using System.Reflection;
using System.Reflection.Emit;

namespace Vantoro.Tests.Shell;

/// <summary>
/// The game's folders (one namespace each) depend on each other in one direction. What a folder
/// uses is read from the compiled game: the types of its fields, signatures and base types, and
/// every type, method and field its code names. A folder that reaches another which reaches it
/// back is a cycle.
/// </summary>
public class FolderLayerTests
{
    // The cycles the tree still has, as pairs of folders that reach each other: ten folders (the
    // root's world slots name components of most of the others, and those reach back) are one knot
    // still. A change may take pairs out of this list as it breaks them; a pair that is not here
    // is a new cycle and fails the test.
    private static readonly HashSet<(string, string)> KnownCycles = new()
    {
        ("(root)", "ads"), ("(root)", "hazards"), ("(root)", "online"), ("(root)", "platform"), ("(root)", "progress"), ("(root)", "replay"),
        ("(root)", "run"), ("(root)", "scenes"), ("(root)", "shell"), ("ads", "hazards"), ("ads", "online"), ("ads", "platform"), ("ads", "progress"),
        ("ads", "replay"), ("ads", "run"), ("ads", "scenes"), ("ads", "shell"), ("hazards", "online"), ("hazards", "platform"), ("hazards", "progress"),
        ("hazards", "replay"), ("hazards", "run"), ("hazards", "scenes"), ("hazards", "shell"), ("online", "platform"), ("online", "progress"),
        ("online", "replay"), ("online", "run"), ("online", "scenes"), ("online", "shell"), ("platform", "progress"), ("platform", "replay"),
        ("platform", "run"), ("platform", "scenes"), ("platform", "shell"), ("progress", "replay"), ("progress", "run"), ("progress", "scenes"),
        ("progress", "shell"), ("replay", "run"), ("replay", "scenes"), ("replay", "shell"), ("run", "scenes"), ("run", "shell"), ("scenes", "shell"),
    };

    /// <summary>
    /// The lowest layers, bottom first: each may use only those before it, and every other folder
    /// stands above them all. The content tables are the bottom: art draws what they name, and the
    /// rest of the game plays them.
    /// </summary>
    private static readonly string[] Bottom = { "content", "config", "art", "sound" };

    [Fact]
    public void No_new_cycle_between_the_games_folders_and_the_tables_art_and_configuration_stay_at_the_bottom()
    {
        var uses = FolderUses(typeof(Vantoro.Game.GameApp).Assembly, "Vantoro.Game");
        var reach = uses.Keys.ToDictionary(f => f, f => Reachable(uses, f));
        var cycles = new SortedSet<string>();
        foreach (var a in uses.Keys)
            foreach (var b in reach[a])
                if (string.CompareOrdinal(a, b) < 0 && reach.TryGetValue(b, out var back) && back.Contains(a))
                    cycles.Add($"{a} <-> {b}");
        var unknown = cycles.Where(c => !KnownCycles.Contains(Pair(c))).ToArray();
        Assert.True(unknown.Length == 0, "new cycles between folders: " + string.Join(", ", unknown.Select(c => c + " (" + Why(uses, c) + ")")));

        foreach (var low in Bottom)
        {
            Assert.True(uses.ContainsKey(low), $"no folder '{low}'");
            var below = Bottom[..Array.IndexOf(Bottom, low)];
            var above = reach[low].Where(f => !below.Contains(f)).ToArray();
            Assert.True(above.Length == 0, $"'{low}' uses {string.Join(", ", above)}, which stand above it");
        }
    }

    [Fact]
    public void The_reader_sees_a_use_made_only_inside_a_method_body()
    {
        // Facing's rule names the boss rows' enum only in its code and signatures; the scenes name
        // the hazards' components only by constructing them.
        var uses = FolderUses(typeof(Vantoro.Game.GameApp).Assembly, "Vantoro.Game");
        Assert.Contains("content", uses["hazards"].Keys);
        Assert.Contains("hazards", uses["scenes"].Keys);
        Assert.DoesNotContain("scenes", uses["content"].Keys);
    }

    private static (string, string) Pair(string cycle)
    {
        var parts = cycle.Split(" <-> ");
        return (parts[0], parts[1]);
    }

    private static string Why(Dictionary<string, Dictionary<string, string>> uses, string cycle)
    {
        var (a, b) = Pair(cycle);
        return (uses[a].TryGetValue(b, out var ab) ? $"{a} uses {ab}" : $"{a} reaches {b}") + "; " +
               (uses[b].TryGetValue(a, out var ba) ? $"{b} uses {ba}" : $"{b} reaches {a}");
    }

    private static HashSet<string> Reachable(Dictionary<string, Dictionary<string, string>> uses, string from)
    {
        var seen = new HashSet<string>();
        var todo = new Stack<string>(uses[from].Keys);
        while (todo.Count > 0)
        {
            var f = todo.Pop();
            if (!seen.Add(f) || !uses.TryGetValue(f, out var next)) continue;
            foreach (var n in next.Keys) todo.Push(n);
        }
        seen.Remove(from);
        return seen;
    }

    private static string? FolderOf(Type? t, string root)
    {
        while (t is { IsNested: true }) t = t.DeclaringType;
        var ns = t?.Namespace;
        if (ns == null || !(ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal))) return null;
        return ns == root ? "(root)" : ns[(root.Length + 1)..].Split('.')[0];
    }

    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>For each folder, the other folders it uses and one type it uses there (for the message).</summary>
    private static Dictionary<string, Dictionary<string, string>> FolderUses(Assembly asm, string root)
    {
        var uses = new Dictionary<string, Dictionary<string, string>>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in asm.GetTypes())
        {
            var from = FolderOf(type, root);
            if (from == null) continue;
            if (!uses.TryGetValue(from, out var mine)) uses[from] = mine = new Dictionary<string, string>();
            void Use(Type? t)
            {
                if (t == null) return;
                if (t.HasElementType) { Use(t.GetElementType()); return; }
                if (t.IsGenericType && !t.IsGenericTypeDefinition) { foreach (var a in t.GetGenericArguments()) Use(a); Use(t.GetGenericTypeDefinition()); return; }
                if (FolderOf(t, root) is { } to && to != from) mine.TryAdd(to, t.FullName ?? t.Name);
            }
            Use(type.BaseType);
            foreach (var i in type.GetInterfaces()) Use(i);
            foreach (var f in type.GetFields(all)) Use(f.FieldType);
            foreach (var p in type.GetProperties(all)) Use(p.PropertyType);
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi) Use(mi.ReturnType);
                foreach (var p in m.GetParameters()) Use(p.ParameterType);
                var il = m.GetMethodBody()?.GetILAsByteArray();
                if (il == null) continue;
                for (var i = 0; i < il.Length;)
                {
                    short code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                    i += il[i] == 0xFE ? 2 : 1;
                    var operand = Operands.TryGetValue(code, out var k) ? k : OperandType.InlineNone;
                    switch (operand)
                    {
                        case OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok:
                            var token = BitConverter.ToInt32(il, i);
                            try
                            {
                                var member = type.Module.ResolveMember(token, type.IsGenericType ? type.GetGenericArguments() : null,
                                    m.IsGenericMethod ? m.GetGenericArguments() : null);
                                if (member is Type mt) Use(mt);
                                else if (member != null) Use(member.DeclaringType);
                                if (member is FieldInfo fi) Use(fi.FieldType);
                                if (member is MethodInfo called) Use(called.ReturnType);
                            }
                            catch (ArgumentException) { }
                            i += 4;
                            break;
                        case OperandType.InlineSwitch:
                            i += 4 + 4 * BitConverter.ToInt32(il, i);
                            break;
                        case OperandType.InlineI8 or OperandType.InlineR:
                            i += 8;
                            break;
                        case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                            i += 1;
                            break;
                        case OperandType.InlineVar:
                            i += 2;
                            break;
                        case OperandType.InlineNone:
                            break;
                        default:
                            i += 4;
                            break;
                    }
                }
            }
        }
        return uses;
    }
}
