/*
 * Runs actions over sequences, drops nulls and draws random elements. The draws on a plain
 * sequence copy it first, then use the indexed overloads.
 */
using Engine.Mathematics;

namespace Halvrick.Utils;

public static class LinqExtensions
{
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var item in source)
        {
            action(item);
        }
    }

    /// <summary>
    /// As an iterator it reads the source only while its result is enumerated, and anew on each
    /// enumeration.
    /// </summary>
    public static IEnumerable<T> WhereNotNull<T>(this IEnumerable<T?> source)
        where T : class
    {
        foreach (var item in source)
        {
            if (item is not null)
            {
                yield return item;
            }
        }
    }

    /// <summary>A uniformly drawn element, any of them including the last.</summary>
    public static T Pick<T>(this IReadOnlyList<T> list, RandomSource? random = null)
    {
        if (list.Count == 0)
        {
            throw new InvalidOperationException("Cannot pick from an empty list.");
        }

        // The integer range excludes its upper bound, so the bound is Count, not Count - 1.
        return list[(random ?? RandomSource.Shared).Range(0, list.Count)];
    }

    /// <summary>
    /// The list made here binds to the IReadOnlyList overload, the more specific one, so this does
    /// not call itself.
    /// </summary>
    public static T Pick<T>(this IEnumerable<T> source, RandomSource? random = null) => source.ToList().Pick(random);

    /// <summary>
    /// For a value type the empty result is default(T), such as 0 for int, which a drawn element
    /// may equal.
    /// </summary>
    public static T? PickOrDefault<T>(this IReadOnlyList<T> list, RandomSource? random = null) =>
        list.Count == 0 ? default : list.Pick(random);

    public static T? PickOrDefault<T>(this IEnumerable<T> source, RandomSource? random = null) =>
        source.ToArray().PickOrDefault(random);
}
