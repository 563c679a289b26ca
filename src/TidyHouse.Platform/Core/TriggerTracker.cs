namespace TidyHouse.Platform.Core;

/// <summary>Trigger areas, the trigger step of the frame: a box collider marked as a trigger reports to the
/// behaviours of its object (<see cref="ITriggerHandler"/>) when another live collider starts to overlap it
/// and when it stops, whether it moved away, went, was switched off or was hidden.</summary>
internal sealed class TriggerTracker
{
    readonly GameLog log;
    readonly List<BoxCollider> colliders;
    readonly List<BoxCollider> triggers = new();
    readonly HashSet<(BoxCollider trigger, BoxCollider other)> touching = new();
    readonly List<(BoxCollider trigger, BoxCollider other)> pairBuffer = new();
    readonly HashSet<(BoxCollider trigger, BoxCollider other)> overlapping = new();
    readonly List<(BoxCollider trigger, BoxCollider other)> leaving = new();

    /// <param name="colliders">The engine's box colliders, kept by its registry.</param>
    public TriggerTracker(GameLog log, List<BoxCollider> colliders)
    {
        this.log = log;
        this.colliders = colliders;
    }

    /// <summary>A collider came or went, or its trigger mark changed: the areas looked at follow.</summary>
    public void Track(BoxCollider col)
    {
        if (col.IsTrigger) triggers.Add(col);
    }

    public void Untrack(BoxCollider col)
    {
        if (col.IsTrigger) triggers.Remove(col);
    }

    public void OnTriggerChanged(BoxCollider col)
    {
        if (col.IsTrigger) triggers.Add(col);
        else triggers.Remove(col);
    }

    /// <summary>Reports every pair that stopped overlapping since the last frame, then every new pair.</summary>
    public void Run()
    {
        pairBuffer.Clear();
        overlapping.Clear();
        foreach (var trigger in triggers)
        {
            if (!trigger.IsTrigger || !trigger.IsLive) continue;
            var area = trigger.WorldBox;
            foreach (var other in colliders)
            {
                if (other == trigger || other.GameObject == trigger.GameObject || !other.IsLive) continue;
                if (area.Overlaps(other.WorldBox) && overlapping.Add((trigger, other))) pairBuffer.Add((trigger, other));
            }
        }
        // pairs no longer overlapping leave (so do those whose other collider went, was switched off or hidden)
        leaving.Clear();
        // (a pair of a scene left to come back to stays as it was)
        foreach (var pair in touching)
            if (!overlapping.Contains(pair) && !pair.trigger.GameObject.IsParked && !pair.other.GameObject.IsParked) leaving.Add(pair);
        foreach (var pair in leaving)
        {
            touching.Remove(pair);
            if (!pair.trigger.IsRemoved && !pair.trigger.GameObject.IsDestroyed)
                Report(pair.trigger, pair.other, enter: false);
        }
        foreach (var pair in pairBuffer)
            if (touching.Add(pair)) Report(pair.trigger, pair.other, enter: true);
    }

    void Report(BoxCollider trigger, BoxCollider other, bool enter)
    {
        var o = trigger.GameObject;
        using var parts = new RentedCopy<Component>(o.components);
        foreach (var c in parts.Items)
        {
            if (c is not (Behaviour b and ITriggerHandler h) || b.IsRemoved) continue;
            try
            {
                if (enter) h.OnTriggerEnter(other);
                else h.OnTriggerExit(other);
            }
            catch (Exception e) { log.Error(o, $"{b.ClassName}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}", e); }
        }
    }
}
