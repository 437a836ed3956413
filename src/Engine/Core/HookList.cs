namespace Sideways.Engine;

/// <summary>
/// Ordered list of components that receive one per-frame hook. Removal leaves a hole that is compacted at the
/// end of the frame, so iteration order is stable and adding or removing during iteration is safe.
/// </summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = Count;
        _items[Count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Closes the holes; <paramref name="reslot"/> tells each survivor its new index.</summary>
    public void Compact(Action<Component, int> reslot)
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            if (w != r) { _items[w] = c; reslot(c, w); }
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
