/*
 * Tallies the .NET runtime's sampled allocation events by type name, counting only those delivered
 * while Enabled is true.
 */
using System.Diagnostics.Tracing;
namespace Inkfoil.Bench;
internal sealed class AllocSampler : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public volatile bool Enabled = true;
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Enabled || (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3")) return;
        var name = e.Payload?[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        // Event callbacks can arrive on different threads, so the read and the write share one
        // lock; an unseen type starts from 0.
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
