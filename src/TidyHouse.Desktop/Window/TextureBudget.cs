namespace TidyHouse.Desktop.Window;

/// <summary>Keeps loaded textures within a budget of pixels. When the total passes the budget, the
/// textures used least recently are let go, never one used in the current frame, so resizing the window
/// many times (each size rasterising its own pictures) does not let texture memory grow.</summary>
public sealed class TextureBudget<TKey, TValue> where TKey : notnull
{
    sealed class Entry(TKey key, TValue value, long pixels)
    {
        public readonly TKey Key = key;
        public readonly TValue Value = value;
        public readonly long Pixels = pixels;
        public long LastUsed;
        public LinkedListNode<Entry>? Node;
    }

    readonly Dictionary<TKey, Entry> entries = new();
    readonly LinkedList<Entry> recency = new(); // least recently used first
    readonly Action<TKey, TValue> unload;
    long frame;

    public TextureBudget(long maxPixels, Action<TKey, TValue> unload)
    {
        MaxPixels = maxPixels;
        this.unload = unload;
    }

    /// <summary>The budget; it may change from frame to frame (it follows the screen).</summary>
    public long MaxPixels { get; set; }
    public long Pixels { get; private set; }
    public int Count => entries.Count;
    public IEnumerable<TKey> Keys => entries.Keys;

    /// <summary>Starts a new frame: what is used from now on is in use.</summary>
    public void BeginFrame() => frame++;

    public bool Contains(TKey key) => entries.ContainsKey(key);

    /// <summary>The texture, marked as used in this frame.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (!entries.TryGetValue(key, out var e))
        {
            value = default!;
            return false;
        }
        Touch(e);
        value = e.Value;
        return true;
    }

    public void Add(TKey key, TValue value, long pixels)
    {
        if (entries.TryGetValue(key, out var old)) Drop(old);
        var e = new Entry(key, value, pixels);
        e.Node = recency.AddLast(e);
        e.LastUsed = frame;
        entries[key] = e;
        Pixels += pixels;
    }

    void Touch(Entry e)
    {
        e.LastUsed = frame;
        recency.Remove(e.Node!);
        recency.AddLast(e.Node!);
    }

    /// <summary>Lets go of the least recently used textures until the total is within the budget,
    /// keeping every texture used in the current frame. Returns the keys let go.</summary>
    public IReadOnlyList<TKey> Trim() => Trim(MaxPixels, static _ => true);

    /// <summary>As <see cref="Trim()"/>, to a budget of its own and letting go only of the textures that
    /// <paramref name="mayGo"/> allows.</summary>
    public IReadOnlyList<TKey> Trim(long maxPixels, Func<TKey, bool> mayGo)
    {
        List<TKey>? gone = null; // made only when something goes: trimmed every frame
        var node = recency.First;
        while (Pixels > maxPixels && node != null)
        {
            var next = node.Next;
            var e = node.Value;
            if (e.LastUsed >= frame) break; // the rest were all used in this frame
            if (mayGo(e.Key))
            {
                Drop(e);
                (gone ??= new List<TKey>()).Add(e.Key);
            }
            node = next;
        }
        return gone ?? (IReadOnlyList<TKey>)Array.Empty<TKey>();
    }

    /// <summary>Lets go of one texture, used or not.</summary>
    public void Remove(TKey key)
    {
        if (entries.TryGetValue(key, out var e)) Drop(e);
    }

    /// <summary>Lets go of every texture whose key <paramref name="keep"/> turns down, used or not.</summary>
    public void Retain(Func<TKey, bool> keep)
    {
        var node = recency.First;
        while (node != null)
        {
            var next = node.Next;
            if (!keep(node.Value.Key)) Drop(node.Value);
            node = next;
        }
    }

    void Drop(Entry e)
    {
        entries.Remove(e.Key);
        recency.Remove(e.Node!);
        Pixels -= e.Pixels;
        unload(e.Key, e.Value);
    }

    /// <summary>Lets go of everything.</summary>
    public void Clear()
    {
        foreach (var e in entries.Values) unload(e.Key, e.Value);
        entries.Clear();
        recency.Clear();
        Pixels = 0;
    }
}
