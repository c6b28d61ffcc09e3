namespace Knockabout.Engine.Core;

/// <summary>
/// The listeners of an event that many objects join and leave in play (every character listens to the game
/// mode). A multicast delegate builds a new invocation list on every leave, so each character removed from a
/// brawl left garbage the size of the whole list; this one keeps its array. It calls as a delegate does: in the
/// order joined, a listener joined or left during a call is not seen by that call, a leave takes the last
/// joining of that handler, and an exception stops the call.
/// </summary>
public sealed class ActionList
{
    private Action[] _items = new Action[8];
    private int _count;
    private int _calling;

    public int Count => _count;

    public void Add(Action? handler)
    {
        if (handler is null)
            return;
        if (_calling > 0 || _count == _items.Length)
            _items = Copy(Math.Max(8, _count == _items.Length ? _count * 2 : _items.Length));
        _items[_count++] = handler;
    }

    public void Remove(Action? handler)
    {
        if (handler is null)
            return;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(handler))
                continue;
            // the call under way keeps the array it started with
            if (_calling > 0)
                _items = Copy(_items.Length);
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    public void Invoke()
    {
        var items = _items;
        var count = _count;
        _calling++;
        try
        {
            for (var i = 0; i < count; i++)
                items[i]();
        }
        finally
        {
            _calling--;
        }
    }

    private Action[] Copy(int length)
    {
        var copy = new Action[length];
        Array.Copy(_items, copy, _count);
        return copy;
    }
}
