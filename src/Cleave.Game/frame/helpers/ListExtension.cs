using Cleave.Engine;

/// <summary>
/// Helpers on lists that answer nothing instead of failing for a missing list or element. The
/// list's own <c>Contains(item)</c>, <c>Find</c>, <c>Reverse</c> and <c>Sort</c> serve as they are;
/// these add the forms it lacks.
/// </summary>
public static class ListExtension
{
    public static bool IsNullOrEmpty<T>(this List<T>? list) => list is null || list.Count == 0;

    /// <summary>The element at <paramref name="index"/>, or the default for an index outside the list.</summary>
    public static T? At<T>(this List<T>? list, int index) =>
        list is not null && (uint)index < (uint)list.Count ? list[index] : default;

    /// <summary>The first element, or the default for an empty list.</summary>
    public static T? Top<T>(this List<T>? list) => list.At(0);

    /// <summary>The last element, or the default for an empty list.</summary>
    public static T? Last<T>(this List<T>? list) => list is null ? default : list.At(list.Count - 1);

    /// <summary>Removes the last element and answers it (the default for an empty list).</summary>
    public static T? RemoveLast<T>(this List<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        T last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    public static bool Contains<T>(this List<T>? list, Predicate<T> match) => list is not null && list.Exists(match);

    /// <summary>A copy of the list (an empty one for a missing list).</summary>
    public static List<T> ToList<T>(this List<T>? list) => list is null ? new List<T>() : new List<T>(list);

    /// <summary>Shuffles the list in place with the game's random source; answers it.</summary>
    public static List<T>? Shuffle<T>(this List<T>? list)
    {
        if (list is null) return null;
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
