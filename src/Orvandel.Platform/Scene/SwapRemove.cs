namespace Orvandel.Platform;

/// <summary>Removal from lists whose order does not matter, without searching or shifting them.</summary>
internal static class SwapRemove
{
    /// <summary>
    /// Removes the item at <paramref name="index"/> by moving the last item into its place, and returns the item that
    /// moved (which now stands at <paramref name="index"/>), or null when the removed one was last.
    /// </summary>
    public static T? At<T>(List<T> list, int index) where T : class
    {
        int lastIndex = list.Count - 1;
        var last = list[lastIndex];
        list.RemoveAt(lastIndex);
        if (index == lastIndex) return null;
        list[index] = last;
        return last;
    }
}
