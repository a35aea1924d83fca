namespace Whirlback.Platform.Raylib;

/// <summary>
/// A cache whose entries go once they have not been asked for in <see cref="EvictAfterFrames"/> frames: what a
/// finished scene left (its meshes' draw groups, its materials' looks, its figures' posed copies, its textures)
/// is let go, while anything the next scene asks for again within that time stays.
/// </summary>
internal sealed class FrameCache<TKey, TValue> where TKey : notnull
{
    /// <summary>
    /// Ten seconds at 60 frames a second: longer than the end-of-level panel, so what every level shares outlives
    /// the change from one level to the next.
    /// </summary>
    public const int EvictAfterFrames = 600;

    /// <summary>How often the cache is looked over for stale entries.</summary>
    public const int SweepEvery = 120;

    private sealed class Slot
    {
        public required TValue Value;
        public int LastUsed;
    }

    private readonly Dictionary<TKey, Slot> _slots;
    private readonly List<TKey> _stale = new();

    public FrameCache(IEqualityComparer<TKey>? comparer = null)
    {
        _slots = new Dictionary<TKey, Slot>(comparer);
    }

    public int Count => _slots.Count;

    /// <summary>The entry for the key, marked as used in this frame.</summary>
    public bool TryGet(TKey key, int frame, out TValue value)
    {
        if (_slots.TryGetValue(key, out var slot))
        {
            slot.LastUsed = frame;
            value = slot.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public void Set(TKey key, TValue value, int frame)
    {
        if (_slots.TryGetValue(key, out var slot))
        {
            slot.Value = value;
            slot.LastUsed = frame;
        }
        else _slots[key] = new Slot { Value = value, LastUsed = frame };
    }

    /// <summary>
    /// On every <see cref="SweepEvery"/>th frame, drops the entries unused for longer than
    /// <see cref="EvictAfterFrames"/>, handing each to <paramref name="evicted"/> (to free what it holds).
    /// </summary>
    public void Sweep(int frame, Action<TValue>? evicted = null)
    {
        if (frame % SweepEvery != 0) return;
        foreach (var (key, slot) in _slots)
        {
            if (frame - slot.LastUsed > EvictAfterFrames) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            if (_slots.Remove(key, out var slot)) evicted?.Invoke(slot.Value);
        }
        _stale.Clear();
    }

    /// <summary>Drops at once the entries whose key is gone for good (it will never be asked for again).</summary>
    public void Forget(Func<TKey, bool> gone)
    {
        foreach (var key in _slots.Keys)
        {
            if (gone(key)) _stale.Add(key);
        }
        foreach (var key in _stale) _slots.Remove(key);
        _stale.Clear();
    }

    /// <summary>Every entry, for freeing them all.</summary>
    public IEnumerable<TValue> Values => _slots.Values.Select(s => s.Value);

    public void Clear() => _slots.Clear();
}
