using System.Collections;
using System.Runtime.CompilerServices;

namespace HarvestRace.Game.Grass;

/// <summary>
/// One of a patch's per-point lists. A patch hands the list's own storage to its mesh instead of copying 50,000
/// points on every cut, and the change counter tells whether anyone changed the list since we last looked.
/// A list made <see cref="PointList.Over"/> authored points reads them in place and copies them before its
/// first change, so every copy of a patch shares its points until it is mown.
/// </summary>
[CollectionBuilder(typeof(PointList), nameof(PointList.Create))]
internal sealed class PointList<T> : IList<T>, IReadOnlyList<T>
{
    private T[] _items;
    private bool _shared; // _items belongs to someone else and is never written

    public PointList() => _items = [];

    public PointList(ReadOnlySpan<T> items)
    {
        _items = items.ToArray();
        Count = items.Length;
    }

    internal PointList(T[] shared)
    {
        _items = shared;
        _shared = true;
        Count = shared.Length;
    }

    public int Count { get; private set; }

    /// <summary>Changes with every change made to the list.</summary>
    public int Version { get; private set; }

    /// <summary>The storage behind the list, to be read only; entries at and beyond <see cref="Count"/> are not part of it.</summary>
    public T[] Storage => _items;

    /// <summary>The whole list as an array that is never written, while it is one (shared points not yet changed); otherwise null.</summary>
    public T[]? Unchanging => _shared && Count == _items.Length ? _items : null;

    public Span<T> AsSpan()
    {
        Own();
        return _items.AsSpan(0, Count);
    }

    public ReadOnlySpan<T> AsReadOnlySpan() => _items.AsSpan(0, Count);

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get
        {
            CheckIndex(index, Count);
            return _items[index];
        }
        set
        {
            CheckIndex(index, Count);
            Own();
            _items[index] = value;
            Version++;
        }
    }

    public void Add(T item) => Insert(Count, item);

    public void Insert(int index, T item)
    {
        CheckIndex(index, Count + 1);
        Own();
        if (Count == _items.Length) Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
        Array.Copy(_items, index, _items, index + 1, Count - index);
        _items[index] = item;
        Count++;
        Version++;
    }

    public void RemoveAt(int index)
    {
        CheckIndex(index, Count);
        Own();
        Count--;
        Array.Copy(_items, index + 1, _items, index, Count - index);
        _items[Count] = default!;
        Version++;
    }

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    /// <summary>Drops the entries from <paramref name="count"/> on.</summary>
    public void Shorten(int count)
    {
        count = Math.Max(count, 0);
        if (count >= Count) return;
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Own();
            Array.Clear(_items, count, Count - count);
        }
        Count = count;
        Version++;
    }

    public void Clear() => Shorten(0);

    public int IndexOf(T item) => Array.IndexOf(_items, item, 0, Count);

    public bool Contains(T item) => IndexOf(item) >= 0;

    public void CopyTo(T[] array, int arrayIndex) => Array.Copy(_items, 0, array, arrayIndex, Count);

    public IEnumerator<T> GetEnumerator()
    {
        var version = Version;
        for (var k = 0; k < Count; k++)
        {
            if (version != Version) throw new InvalidOperationException("the list changed while it was walked");
            yield return _items[k];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Copies shared points before the list writes to its storage.</summary>
    private void Own()
    {
        if (!_shared) return;
        _items = _items.AsSpan(0, Count).ToArray();
        _shared = false;
    }

    private static void CheckIndex(int index, int limit)
    {
        if ((uint)index >= (uint)limit) throw new ArgumentOutOfRangeException(nameof(index), index, $"not below {limit}");
    }
}

/// <summary>Builds point lists from collection expressions.</summary>
internal static class PointList
{
    public static PointList<T> Create<T>(ReadOnlySpan<T> items) => new(items);

    /// <summary>A list over <paramref name="items"/> without copying them; they are copied before the list's first change, never written.</summary>
    public static PointList<T> Over<T>(T[] items) => new(items);
}
