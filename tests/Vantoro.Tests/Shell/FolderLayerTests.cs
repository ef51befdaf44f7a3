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
    /// <summary>
    /// The folders, bottom first: each may use only the folders before it, so no two reach each
    /// other. The content tables are the bottom: art draws what they name, and the rest of the
    /// game plays them. The root (the game as a whole: making worlds, playing replays in them)
    /// stands on top.
    /// </summary>
    private static readonly string[] Layers =
    {
        "Content", "Config", "Art", "Core", "Sound", "Platform", "Ads", "Run", "Hazards",
        "Progress", "Replays", "Online", "Shell", "Scenes", "(root)",
    };

    [Fact]
    public void Each_folder_uses_only_the_folders_below_it_so_no_two_reach_each_other()
    {
        var uses = FolderUses(typeof(Vantoro.Game.GameApp).Assembly, "Vantoro.Game");
        var unlisted = uses.Keys.Where(f => !Layers.Contains(f)).ToArray();
        Assert.True(unlisted.Length == 0, $"folders not in the layer list: {string.Join(", ", unlisted)}");

        var wrong = new List<string>();
        foreach (var (folder, used) in uses)
        {
            var below = Layers[..Array.IndexOf(Layers, folder)];
            foreach (var (other, example) in used)
                if (!below.Contains(other)) wrong.Add($"{folder} uses {other} ({example})");
        }
        Assert.True(wrong.Count == 0, "uses of folders that stand above: " + string.Join("; ", wrong));

        var reach = uses.Keys.ToDictionary(f => f, f => Reachable(uses, f));
        var cycles = uses.Keys.SelectMany(a => reach[a].Where(b => string.CompareOrdinal(a, b) < 0 && reach.TryGetValue(b, out var back) && back.Contains(a))
            .Select(b => $"{a} <-> {b}")).ToArray();
        Assert.Empty(cycles);
    }

    [Fact]
    public void The_reader_sees_a_use_made_only_inside_a_method_body()
    {
        // Facing's rule names the boss rows' enum only in its code and signatures; the scenes name
        // the hazards' components only by constructing them.
        var uses = FolderUses(typeof(Vantoro.Game.GameApp).Assembly, "Vantoro.Game");
        Assert.Contains("Content", uses["Hazards"].Keys);
        Assert.Contains("Hazards", uses["Scenes"].Keys);
        Assert.DoesNotContain("Scenes", uses["Content"].Keys);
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
