namespace SquadTrail.Platform;

/// <summary>An item that keeps its own place in the one list it is in (-1 while in none), so taking it out needs no search.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// Lists whose order means nothing: an item goes in at the end and comes out by the last item moving
/// into its place, every item keeping its place in <see cref="ISlotted.Slot"/>.
/// </summary>
internal static class SlotList
{
    public static void AddSlotted<T>(this List<T> list, T item) where T : class, ISlotted
    {
        item.Slot = list.Count;
        list.Add(item);
    }

    /// <summary>Takes <paramref name="item"/> out, the last item moving into its place; returns the one moved, if another.</summary>
    public static T? RemoveSlotted<T>(this List<T> list, T item) where T : class, ISlotted
    {
        int slot = item.Slot;
        var last = list[^1];
        list[slot] = last;
        last.Slot = slot;
        list.RemoveAt(list.Count - 1);
        item.Slot = -1;
        return ReferenceEquals(last, item) ? null : last;
    }
}
