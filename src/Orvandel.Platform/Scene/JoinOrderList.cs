namespace Orvandel.Platform;

/// <summary>
/// A list kept in the order its items joined. Leaving empties the item's slot; the gaps close at the next
/// <see cref="Compact"/>, which keeps the order of those that stay. So where an item stands never depends on which
/// items left before it, only on when it joined. Each item knows its slot through the setter given.
/// </summary>
internal sealed class JoinOrderList<T> where T : class
{
    private readonly List<T?> items = new();
    private readonly Action<T, int> setSlot;
    private int gaps;

    public JoinOrderList(Action<T, int> setSlot) => this.setSlot = setSlot;

    /// <summary>The number of slots, gaps included: walk them with the indexer and skip the empty ones.</summary>
    public int SlotCount => items.Count;

    /// <summary>The number of items in the list.</summary>
    public int Count => items.Count - gaps;

    /// <summary>The item in a slot, or null where one left.</summary>
    public T? this[int slot] => items[slot];

    /// <summary>Puts the item last and tells it its slot.</summary>
    public void Add(T item)
    {
        setSlot(item, items.Count);
        items.Add(item);
    }

    /// <summary>Empties a slot; the item is told it has none (-1).</summary>
    public void RemoveAt(int slot)
    {
        var item = items[slot];
        if (item is null) return;
        items[slot] = null;
        gaps++;
        setSlot(item, -1);
    }

    /// <summary>Closes the gaps, keeping the order, and tells each moved item its new slot.</summary>
    public void Compact()
    {
        if (gaps == 0) return;
        int to = 0;
        for (int from = 0; from < items.Count; from++)
        {
            var item = items[from];
            if (item is null) continue;
            if (from != to)
            {
                items[to] = item;
                setSlot(item, to);
            }
            to++;
        }
        items.RemoveRange(to, items.Count - to);
        gaps = 0;
    }
}
