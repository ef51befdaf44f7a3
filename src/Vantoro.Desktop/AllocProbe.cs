/*
 * Listens to the .NET runtime's own events and adds up bytes in ByType: sampled allocations by
 * phase and type name, and compiled method sizes by tier and namespace. Events can arrive on
 * several threads, so updates hold a lock on ByType.
 */
using System.Diagnostics.Tracing;
namespace Vantoro.Desktop;
internal sealed class AllocProbe : EventListener
{
    public static AllocProbe? Instance;
    public readonly Dictionary<string, long> ByType = new();
    public static string Phase = "start";
    protected override void OnEventSourceCreated(EventSource source)
    {
        // Keyword 0x1 selects garbage collector events and 0x10 JIT events; allocation ticks come
        // only at the verbose level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x1 | 0x10));
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != null && e.EventName.StartsWith("MethodLoadVerbose"))
        {
            var ns = e.Payload![e.PayloadNames!.IndexOf("MethodNamespace")] as string ?? "?";
            var size = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("MethodSize")]);
            var flags = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("MethodFlags")]);
            // The tier is three bits wide, starting at bit 7: flags of 0x180 give 3.
            var tier = (flags >> 7) & 7;
            var top = ns.Split('.', '`', '[', '+').Take(3);
            lock (ByType) { var k = $"JIT tier{tier} {string.Join('.', top)}"; ByType[k] = ByType.GetValueOrDefault(k) + size; var k2 = $"JIT count tier{tier}"; ByType[k2] = ByType.GetValueOrDefault(k2) + 1; var k3 = "JIT total"; ByType[k3] = ByType.GetValueOrDefault(k3) + size; }
            return;
        }
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        var name = e.Payload![e.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
        var amt = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")]);
        // A tick stands for a stretch of allocation and names only the type that ended it, so the
        // sums are estimates.
        lock (ByType) { var k = $"{Phase} {name}"; ByType[k] = ByType.GetValueOrDefault(k) + amt; }
    }
}
