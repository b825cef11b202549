using System.Collections;

namespace Confetti.Platform.Events;

/// <summary>
/// A list that may be edited while it is being walked. A walk (foreach) sees the items as they were when it began:
/// an item removed during the walk is still visited, one added waits for the next walk, and nothing is skipped.
/// The items are copied only when an edit lands during a walk, so raising an event allocates nothing.
/// </summary>
public sealed class ListenerList<T> : IEnumerable<T> where T : class
{
    T[] _items = [];
    int _count;
    // Walks in progress over the current array; an edit while this is non-zero works on a fresh copy.
    int _walkers;

    public int Count => _count;

    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        if (_walkers > 0 || _count == _items.Length) Reallocate(_count == _items.Length ? Math.Max(4, _items.Length * 2) : _items.Length);
        _items[_count++] = item;
    }

    /// <summary>Removes the first item equal to <paramref name="item"/>; false when there is none.</summary>
    public bool Remove(T item)
    {
        int i = Array.IndexOf(_items, item, 0, _count);
        if (i < 0) return false;
        if (_walkers > 0) Reallocate(_items.Length);
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = null!;
        return true;
    }

    public void Clear()
    {
        if (_count == 0) return;
        if (_walkers > 0) { _items = new T[_items.Length]; _walkers = 0; }
        else Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public bool Contains(T item) => Array.IndexOf(_items, item, 0, _count) >= 0;

    void Reallocate(int capacity)
    {
        var copy = new T[capacity];
        Array.Copy(_items, copy, _count);
        _items = copy;
        _walkers = 0;
    }

    public Walk GetEnumerator()
    {
        _walkers++;
        return new Walk(this, _items, _count);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>One walk over the items as they were when it began.</summary>
    public struct Walk : IEnumerator<T>
    {
        readonly ListenerList<T> _list;
        readonly T[] _items;
        readonly int _count;
        int _index;
        bool _released;

        internal Walk(ListenerList<T> list, T[] items, int count)
        {
            _list = list;
            _items = items;
            _count = count;
            _index = -1;
            _released = false;
        }

        public readonly T Current => _items[_index];
        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _count;

        public void Reset() => _index = -1;

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            // An edit during the walk gave the list a new array; this walk no longer holds the current one.
            if (ReferenceEquals(_list._items, _items) && _list._walkers > 0) _list._walkers--;
        }
    }
}
