using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Vantoro.Game.Replays;

/// <summary>
/// The simulation's version: <see cref="Generation"/> and a hash of the code of the engine and the
/// game. Any change to what a tick could compute (a method body, a constant, a string, a table of
/// numbers, a field) changes the hash, so a replay never plays against code it wasn't made with.
/// <para>
/// The hash is taken over the meaning of the code, not its bytes: every metadata token in a method
/// body is resolved to the member, type or string it names, so adding an unrelated method elsewhere
/// doesn't move it. Debug and Release builds agree because both projects compile alike in every
/// configuration: always optimised, without debug symbols and without a DEBUG symbol (see the
/// project files; a test builds the other configuration and compares). Pictures and sounds are made by code too and are part of the hash;
/// that is deliberate: drawing sizes feed the visibility test.
/// </para>
/// <para>
/// Working the hash out walks every method body of both assemblies by reflection: some 50 MB of
/// short-lived objects and the hashing library loaded, too much for every start. So the build
/// works it out once and leaves it in a stamp beside the game (<see cref="StampFileName"/>),
/// together with the identities of the two assemblies it was taken over; a start whose
/// assemblies are those reads the stamp, any other (tests, a stamp left by an older build) works
/// it out itself.
/// </para>
/// </summary>
public static class SimulationVersion
{
    /// <summary>Raised by hand when the meaning of a replay changes without the code changing (for example the hash itself).</summary>
    public const int Generation = 1;

    /// <summary>The stamp's file name, beside the game's assemblies.</summary>
    public const string StampFileName = "vantoro.simulation";
    private const string StampHeader = "vantoro simulation stamp";
    // a stamp is a few short lines; anything bigger is not one
    private const int MaxStampBytes = 1024;

    private static readonly Lazy<string> _current = new(() => ReadStamp(AssemblyDirectory) ?? Computed);

    public static string Current => _current.Value;

    /// <summary>Where the stamp of the running game belongs: beside its assemblies.</summary>
    public static string AssemblyDirectory =>
        Path.GetDirectoryName(typeof(SimulationVersion).Assembly.Location) is { Length: > 0 } d ? d : AppContext.BaseDirectory;

    private static (Guid Engine, Guid Game) Identities =>
        (typeof(Engine.World).Assembly.ManifestModule.ModuleVersionId, typeof(SimulationVersion).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>
    /// The version a stamp in that folder holds, when the stamp was taken over exactly the
    /// assemblies running now; null when there is none, it is damaged, or it belongs to other code.
    /// </summary>
    public static string? ReadStamp(string directory)
    {
        try
        {
            var path = Path.Combine(directory, StampFileName);
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxStampBytes) return null;
            var lines = Engine.Data.SafeFile.ReadAllText(path, MaxStampBytes).Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            if (lines.Length < 4 || lines[0] != StampHeader) return null;
            var (engine, game) = Identities;
            if (lines[1] != "engine " + engine.ToString("D") || lines[2] != "game " + game.ToString("D")) return null;
            if (!lines[3].StartsWith("version ", StringComparison.Ordinal)) return null;
            var version = lines[3]["version ".Length..];
            return IsWellFormed(version) ? version : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the stamp of the running assemblies into that folder (replacing one there, never
    /// leaving half a file), unless it already holds the right one. Returns the version.
    /// </summary>
    public static string WriteStamp(string directory)
    {
        var version = Current;
        if (ReadStamp(directory) == version) return version;
        var (engine, game) = Identities;
        var path = Path.Combine(directory, StampFileName);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temp, $"{StampHeader}\nengine {engine:D}\ngame {game:D}\nversion {version}\n");
        File.Move(temp, path, overwrite: true);
        return version;
    }

    /// <summary>Generation, a dash and sixteen lower-case hex digits.</summary>
    public static bool IsWellFormed(string version)
    {
        var dash = version.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || version.Length - dash - 1 != 16) return false;
        for (var i = 0; i < dash; i++) if (!char.IsAsciiDigit(version[i])) return false;
        for (var i = dash + 1; i < version.Length; i++) if (!char.IsAsciiHexDigitLower(version[i])) return false;
        return true;
    }

    /// <summary>The version worked out from the code itself, never from a stamp.</summary>
    public static string Computed => _computed.Value;
    private static readonly Lazy<string> _computed = new(Compute);

    // made with the first hash (inside its Lazy, so once): a start that reads the stamp never needs it
    private static Dictionary<short, OpCode> OpCodesByValue => _opCodes ??= typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);
    private static Dictionary<short, OpCode>? _opCodes;

    private static string Compute()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var asm in new[] { typeof(Engine.World).Assembly, typeof(SimulationVersion).Assembly })
        {
            var module = asm.ManifestModule;
            foreach (var type in asm.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                Add(sha, "type " + type.FullName + " : " + type.BaseType?.FullName + " " + (int)type.Attributes);
                foreach (var a in type.GetCustomAttributesData()) Add(sha, "attr " + a);
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var f in type.GetFields(all).OrderBy(f => f.Name, StringComparer.Ordinal))
                {
                    Add(sha, $"field {f.FieldType.FullName} {f.Name} {(int)f.Attributes}");
                    if (f.IsLiteral) Add(sha, "const " + Convert.ToString(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture));
                }
                var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all))
                    .Select(m => (m, sig: m.ToString() ?? m.Name)).OrderBy(x => x.sig, StringComparer.Ordinal);
                foreach (var (m, sig) in methods)
                {
                    Add(sha, "method " + sig);
                    foreach (var a in m.GetCustomAttributesData()) Add(sha, "attr " + a);
                    MethodBody? body;
                    try { body = m.GetMethodBody(); }
                    catch (Exception ex) when (ex is InvalidOperationException or BadImageFormatException) { continue; }
                    if (body?.GetILAsByteArray() is { } il) AddBody(sha, module, m, il);
                }
            }
        }
        var hash = sha.GetHashAndReset();
        return $"{Generation}-{Convert.ToHexString(hash, 0, 8).ToLowerInvariant()}";
    }

    private static void Add(IncrementalHash sha, string s)
    {
        sha.AppendData(Encoding.UTF8.GetBytes(s));
        sha.AppendData("\n"u8);
    }

    /// <summary>The opcodes of a body, with each token replaced by what it names.</summary>
    private static void AddBody(IncrementalHash sha, Module module, MethodBase m, byte[] il)
    {
        var typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        var sb = new StringBuilder(il.Length * 2);
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE && i < il.Length) value = unchecked((short)(0xFE00 | il[i++]));
            if (!OpCodesByValue.TryGetValue(value, out var op)) { sb.Append('?').Append(value); continue; }
            sb.Append(op.Name).Append(' ');
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    sb.Append(il[i]); i += 1; break;
                case OperandType.InlineVar:
                    sb.Append(BitConverter.ToInt16(il, i)); i += 2; break;
                case OperandType.InlineBrTarget:
                case OperandType.InlineI:
                case OperandType.ShortInlineR:
                    sb.Append(BitConverter.ToInt32(il, i)); i += 4; break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    sb.Append(BitConverter.ToInt64(il, i)); i += 8; break;
                case OperandType.InlineSwitch:
                    var n = BitConverter.ToInt32(il, i); i += 4;
                    for (var k = 0; k < n; k++) { sb.Append(BitConverter.ToInt32(il, i)).Append(','); i += 4; }
                    break;
                case OperandType.InlineString:
                    sb.Append('"').Append(module.ResolveString(BitConverter.ToInt32(il, i))).Append('"'); i += 4; break;
                case OperandType.InlineSig:
                    i += 4; break;
                default:
                    sb.Append(Resolve(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs)); i += 4; break;
            }
            sb.Append(';');
        }
        Add(sha, sb.ToString());
    }

    private static string Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            var member = module.ResolveMember(token, typeArgs, methodArgs);
            if (member is FieldInfo { Attributes: var a } f && (a & FieldAttributes.HasFieldRVA) != 0)
                return f.Name + "=" + Convert.ToHexString(RvaBytes(f));
            return member switch
            {
                Type t => "T:" + t.FullName,
                null => "?",
                _ => member.DeclaringType?.FullName + "::" + member,
            };
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or MissingMemberException or TypeLoadException)
        {
            return "token " + token.ToString("x8");
        }
    }

    /// <summary>The bytes of a table of constants compiled into the image (array initialisers and the like).</summary>
    private static byte[] RvaBytes(FieldInfo f)
    {
        var value = f.GetValue(null);
        if (value == null) return [];
        var size = Marshal.SizeOf(f.FieldType);
        var bytes = new byte[size];
        var h = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try { Marshal.StructureToPtr(value, h.AddrOfPinnedObject(), false); }
        finally { h.Free(); }
        return bytes;
    }
}
