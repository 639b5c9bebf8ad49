using Cleave.Engine;

/// <summary>Helpers on arrays that answer nothing instead of failing for a missing array or element.</summary>
public static class ArrayExtension
{
    public static bool IsNullOrEmpty<T>(this T[]? array) => array is null || array.Length == 0;

    /// <summary>The element at <paramref name="index"/>, or the default for an index outside the array.</summary>
    public static T? At<T>(this T[]? array, int index) =>
        array is not null && (uint)index < (uint)array.Length ? array[index] : default;

    /// <summary>The first element, or the default for an empty array.</summary>
    public static T? Top<T>(this T[]? array) => array.At(0);

    /// <summary>The last element, or the default for an empty array.</summary>
    public static T? Last<T>(this T[]? array) => array is null ? default : array.At(array.Length - 1);

    /// <summary>A copy without the last element (an empty array stays empty).</summary>
    public static T[] RemoveLast<T>(this T[]? array)
    {
        if (array is null || array.Length == 0) return Array.Empty<T>();
        return array[..^1];
    }

    public static bool Contains<T>(this T[]? array, T item) => array is not null && Array.IndexOf(array, item) >= 0;

    public static bool Contains<T>(this T[]? array, Predicate<T> match) => array is not null && Array.Exists(array, match);

    /// <summary>The first element that matches, or the default.</summary>
    public static T? Find<T>(this T[]? array, Predicate<T> match) => array is null ? default : Array.Find(array, match);

    public static List<T> ToList<T>(this T[]? array) => array is null ? new List<T>() : new List<T>(array);

    /// <summary>A reversed copy (the array itself is left as it is, as with a sequence's reverse).</summary>
    public static T[] Reverse<T>(this T[]? array)
    {
        if (array is null || array.Length == 0) return Array.Empty<T>();
        T[] copy = (T[])array.Clone();
        Array.Reverse(copy);
        return copy;
    }

    /// <summary>Sorts the array in place (by <paramref name="comparison"/>, or the default order); answers it.</summary>
    public static T[]? Sort<T>(this T[]? array, Comparison<T>? comparison = null)
    {
        if (array is null) return null;
        if (comparison is null) Array.Sort(array);
        else Array.Sort(array, comparison);
        return array;
    }

    /// <summary>Shuffles the array in place with the game's random source; answers it.</summary>
    public static T[]? Shuffle<T>(this T[]? array)
    {
        if (array is null) return null;
        for (int i = array.Length - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (array[i], array[j]) = (array[j], array[i]);
        }
        return array;
    }
}
