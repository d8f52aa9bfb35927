using System.Collections;

namespace FlyingCar.Engine;

/// <summary>A component that a <see cref="JoinOrderList{T}"/> can hold: it keeps its own place in the list.</summary>
internal interface IJoinOrdered
{
    /// <summary>Where the component stands in its list, or -1 while it is in none.</summary>
    int JoinIndex { get; set; }
}

/// <summary>
/// Components in the order they joined, for lists that objects join and leave all the time (pooled bullets and
/// their effects switch on and off many times a second, among thousands of renderers). Joining and leaving cost
/// the same however long the list is: a leaver leaves a gap, and the gaps are closed up, keeping the order, the
/// next time the list is read from outside or once there are as many gaps as members. The order seen is that of
/// a plain list where leavers are removed and joiners added at the end.
/// </summary>
internal sealed class JoinOrderList<T> : IReadOnlyList<T> where T : class, IJoinOrdered
{
    private T?[] items = new T?[16];
    private int end;
    private int gaps;

    /// <summary>Adds <paramref name="item"/> at the end; false if it is in the list already.</summary>
    public bool Add(T item)
    {
        if (item.JoinIndex >= 0)
            return false;
        if (gaps > 32 && gaps >= end - gaps)
            Close();
        if (end == items.Length)
        {
            if (gaps > 0)
                Close();
            if (end == items.Length)
                Array.Resize(ref items, items.Length * 2);
        }
        items[end] = item;
        item.JoinIndex = end++;
        return true;
    }

    /// <summary>Takes <paramref name="item"/> out; false if it was not in the list.</summary>
    public bool Remove(T item)
    {
        int i = item.JoinIndex;
        if (i < 0 || i >= end || items[i] != item)
            return false;
        item.JoinIndex = -1;
        items[i] = null;
        if (i == end - 1)
        {
            end--;
            while (end > 0 && items[end - 1] is null)
            {
                end--;
                gaps--;
            }
        }
        else
        {
            gaps++;
        }
        return true;
    }

    /// <summary>The members and gaps, for walking every member without closing the gaps first (skip the nulls).</summary>
    public ReadOnlySpan<T?> WithGaps => items.AsSpan(0, end);

    public int Count
    {
        get
        {
            if (gaps > 0)
                Close();
            return end;
        }
    }

    public T this[int index]
    {
        get
        {
            if (gaps > 0)
                Close();
            if ((uint)index >= (uint)end)
                throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    /// <summary>Adds every member, in order, to <paramref name="results"/>.</summary>
    public void CopyTo(List<T> results)
    {
        for (int i = 0; i < end; i++)
            if (items[i] is { } item)
                results.Add(item);
    }

    private void Close()
    {
        int to = 0;
        for (int from = 0; from < end; from++)
        {
            var item = items[from];
            if (item is null)
                continue;
            if (to != from)
            {
                items[to] = item;
                item.JoinIndex = to;
            }
            to++;
        }
        Array.Clear(items, to, end - to);
        end = to;
        gaps = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
