/*
 * Steps a warmed-up engine for a fixed number of frames while an event listener collects the
 * runtime's allocation samples, then prints bytes per frame and each type's share. Two measures
 * meet here: the thread's byte counter gives the total, and the samples only say how it divides
 * among types. The listener fills its dictionary as events arrive, and Count reads a copy once the
 * frames are done.
 */
using System.Diagnostics.Tracing;

namespace TidyHouse.Bench;

/// <summary>Names the types that the frames allocate. The runtime reports a sample allocation about every
/// 100 KB; over many frames the samples show which types make up the bulk of the garbage.</summary>
public static class AllocationCensus
{
    const int Frames = 20000;

    public static void Run()
    {
        var engine = FrameFixture.Build();
        FrameFixture.WarmUp(engine);
        Count(engine);
    }

    /// <summary>Runs frames of an engine that is under way and names what they allocate.</summary>
    public static void Count(Engine engine)
    {
        // Created after the caller's warm-up and before the first counter reading, so neither the
        // warm-up nor the listener's own set-up counts as frame garbage.
        using var listener = new AllocationListener();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) engine.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Thread.Sleep(500); // let the last events arrive
        Console.WriteLine($"{Frames} frames allocated {allocated} bytes ({(double)allocated / Frames:0.0} B/frame)");
        var samples = listener.Snapshot();
        if (samples.Count == 0)
        {
            Console.WriteLine("no allocation samples");
            return;
        }
        long total = samples.Values.Sum(v => v.bytes);
        foreach (var (type, (count, bytes)) in samples.OrderByDescending(kv => kv.Value.bytes))
            Console.WriteLine($"  {100.0 * bytes / total,5:0.0}%  {count,5} samples  {type}");
    }

    sealed class AllocationListener : EventListener
    {
        const EventKeywords GcKeyword = (EventKeywords)0x1;
        /// <summary>
        /// A field initialiser runs before the base constructor, which already reports existing
        /// event sources, so the dictionary is there when the first event comes.
        /// </summary>
        readonly Dictionary<string, (int count, long bytes)> samples = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime raises allocation ticks only at verbose level; a lower level would leave
            // the census empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name, as in
            // GCAllocationTick_V4.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
            int typeIndex = e.PayloadNames.IndexOf("TypeName");
            int amountIndex = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeIndex < 0 || e.Payload == null) return;
            var type = e.Payload[typeIndex]?.ToString() ?? "?";
            long amount = amountIndex >= 0 && e.Payload[amountIndex] is ulong u ? (long)u : 0;
            // Events can arrive on other threads than the one that takes the snapshot, so both
            // sides take this lock.
            lock (samples)
            {
                samples.TryGetValue(type, out var v);
                samples[type] = (v.count + 1, v.bytes + amount);
            }
        }

        public Dictionary<string, (int count, long bytes)> Snapshot()
        {
            lock (samples) return new Dictionary<string, (int count, long bytes)>(samples);
        }
    }
}
