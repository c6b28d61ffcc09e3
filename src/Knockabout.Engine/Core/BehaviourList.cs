namespace Knockabout.Engine.Core;

/// <summary>
/// An ordered list of behaviours for one callback. Removal leaves a hole that is closed after the pass,
/// so callbacks may enable and disable behaviours while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public int Add(Behaviour b)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        return _count++;
    }

    public void RemoveAt(int slot)
    {
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Closes the holes, keeping the order, and tells each behaviour its new slot.</summary>
    public void Compact(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        if (_holes == 0)
            return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null)
                continue;
            if (getSlot(b) == r)
            {
                _items[w] = b;
                setSlot(b, w);
                w++;
            }
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
