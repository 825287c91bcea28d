using System.Collections;

namespace Engine;

/// <summary>How the world and its systems hold their members (components, routines, tweens). Adding and
/// removing take constant time (amortised) and keep the order of insertion. A pass over the list
/// (<c>foreach</c>) walks a snapshot taken when the pass starts: members added or removed during the pass,
/// by the members themselves or by code they call, show up in the next pass. Optional callbacks run as a
/// member joins or leaves (a system that needs to do more than keep the member).</summary>
public sealed class SystemList<T> : IReadOnlyList<T> where T : class
{
    // members in insertion order; removal leaves a hole that a later compaction closes
    private T?[] _slots = new T?[8];
    private int _used, _holes;
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    // what passes walk: rebuilt on the first pass after a change, in place unless a pass still reads it
    private T[] _snapshot = Array.Empty<T>();
    private int _snapshotCount;
    private bool _stale;
    private int _passes;

    private readonly Action<T>? _joined, _left;

    public SystemList(Action<T>? joined = null, Action<T>? left = null)
    {
        _joined = joined;
        _left = left;
    }

    /// <summary>Members right now (changes made during a running pass included).</summary>
    public int Count => _index.Count;

    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Adds a member at the end; false when it already is one.</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_index.TryAdd(item, _used)) return false;
        if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[_used++] = item;
        _stale = true;
        _joined?.Invoke(item);
        return true;
    }

    /// <summary>Removes a member; false when it was not one.</summary>
    public bool Remove(T item)
    {
        if (item == null || !_index.Remove(item, out int i)) return false;
        _slots[i] = null;
        _holes++;
        _stale = true;
        if (_holes > 8 && _holes * 2 > _used) Compact();
        // an emptied list may never be walked again (callers skip empty lists): its snapshot lets go now, so a
        // removed member is not kept alive by it
        if (_index.Count == 0) ReleaseSnapshot();
        _left?.Invoke(item);
        return true;
    }

    /// <summary>Removes every member (the leave callback runs for each, in order).</summary>
    public void Clear()
    {
        if (_index.Count == 0) return;
        var all = ToArray();
        Array.Clear(_slots, 0, _used);
        _used = _holes = 0;
        _index.Clear();
        _stale = true;
        ReleaseSnapshot();
        if (_left != null) foreach (var x in all) _left(x);
    }

    /// <summary>A copy of the members in order.</summary>
    public T[] ToArray()
    {
        Refresh();
        return _snapshotCount == 0 ? Array.Empty<T>() : _snapshot.AsSpan(0, _snapshotCount).ToArray();
    }

    /// <summary>Member <paramref name="i"/> in order, as of now.</summary>
    public T this[int i]
    {
        get
        {
            Refresh();
            if ((uint)i >= (uint)_snapshotCount) throw new ArgumentOutOfRangeException(nameof(i));
            return _snapshot[i];
        }
    }

    /// <summary>Drops the snapshot's references; a pass still walking it keeps its own copy of the array.</summary>
    private void ReleaseSnapshot()
    {
        if (_passes > 0) _snapshot = Array.Empty<T>();
        else Array.Clear(_snapshot, 0, _snapshotCount);
        _snapshotCount = 0;
    }

    private void Compact()
    {
        int j = 0;
        for (int i = 0; i < _used; i++)
        {
            var x = _slots[i];
            if (x == null) continue;
            if (i != j) { _slots[j] = x; _index[x] = j; }
            j++;
        }
        Array.Clear(_slots, j, _used - j);
        _used = j;
        _holes = 0;
    }

    private void Refresh()
    {
        if (!_stale) return;
        int n = _index.Count;
        // a pass that is still walking the old snapshot keeps it; otherwise the buffer is reused
        if (_passes > 0 || _snapshot.Length < n)
            _snapshot = n == 0 ? Array.Empty<T>() : new T[_passes > 0 ? n : Math.Max(n, _snapshot.Length * 2)];
        int k = 0;
        for (int i = 0; i < _used; i++) { var x = _slots[i]; if (x != null) _snapshot[k++] = x; }
        if (k < _snapshotCount && _passes == 0) Array.Clear(_snapshot, k, _snapshotCount - k);
        _snapshotCount = k;
        _stale = false;
    }

    /// <summary>Starts a pass over the members as they are now.</summary>
    public Enumerator GetEnumerator()
    {
        Refresh();
        _passes++;
        return new Enumerator(this, _snapshot, _snapshotCount);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>One pass; disposing it (as <c>foreach</c> does) ends the pass.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private SystemList<T>? _list;
        private readonly T[] _items;
        private readonly int _count;
        private int _i;

        internal Enumerator(SystemList<T> list, T[] items, int count)
        {
            _list = list; _items = items; _count = count; _i = -1;
        }

        public readonly T Current => _items[_i];
        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_i < _count;

        public void Reset() => _i = -1;

        public void Dispose()
        {
            if (_list == null) return;
            _list._passes--;
            _list = null;
        }
    }
}
