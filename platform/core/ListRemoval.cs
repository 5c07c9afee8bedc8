namespace Rodovia.Platform.Core;

/// <summary>Taking an object out of a list by reference.</summary>
public static class ListRemoval
{
    /// <summary>
    /// Removes the first place that holds this very object; false when none does. PERF: unlike List.Remove, which
    /// asks the type's equality comparer and makes that comparer the first time a type is removed (a first
    /// destruction while driving then allocates), this compares references and allocates nothing.
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
