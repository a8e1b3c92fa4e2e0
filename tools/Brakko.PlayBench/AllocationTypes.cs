/*
 * Listens to the runtime's event source and tallies sampled allocations by type name. Events
 * arrive through OnEventWritten and count only while Recording is true, so a caller switches it on
 * around the measured stretch and then calls Print. Both sides take the same lock, since events
 * can arrive on whichever thread allocates.
 */
using System.Diagnostics.Tracing;

namespace Brakko.PlayBench;

/// <summary>Samples the runtime's allocation ticks (one about every 100 KB) and counts them by type, to point at what allocates.</summary>
sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> counts = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime appends a version suffix to the event's name.
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
        {
            return;
        }
        int i = e.PayloadNames!.IndexOf("TypeName");
        string name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (counts)
        {
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
    }

    public void Print()
    {
        lock (counts)
        {
            foreach (var kv in counts.OrderByDescending(k => k.Value).Take(25))
            {
                Console.WriteLine("    " + kv.Value + "  " + kv.Key);
            }
        }
    }
}
