using System.Diagnostics.Tracing;

namespace Busline.Bench;

/// <summary>
/// Listens to the runtime's allocation-tick events (one about every 100 KB allocated) and counts the type names they
/// name, so that a long run shows which objects the frames keep making without a profiler.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _types = new();
    private int _ticks;
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 && e.Payload?[i] is string s ? s : "?";
        lock (_types)
        {
            _types[type] = _types.GetValueOrDefault(type) + 1;
            _ticks++;
        }
    }

    public void Print(TextWriter output)
    {
        lock (_types)
        {
            output.WriteLine($"  allocation ticks (about 100 KB each, all threads): {_ticks}");
            foreach (var (type, count) in _types.OrderByDescending(p => p.Value).Take(20)) output.WriteLine($"    {count,5}  {type}");
        }
    }
}
