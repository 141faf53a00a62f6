/*
 * Supplies extension methods that read, search, transform, sort and total lists and arrays, with
 * the caller's delegates deciding what counts as a match, a key or a result. Work is eager: each
 * call runs its delegates before it returns, and the methods share no state. The first and last
 * readers go through the bounds-checked getters, and findOrDefault builds on indexOf. Loops come
 * in two kinds, which matters when a delegate changes the list it is walking. A foreach over a
 * List throws on its next step after such a change, while an index loop with a stored count
 * ignores appended elements and throws if the list has become too short.
 */
namespace Platform;

/// <summary>
/// Small functional helpers on lists and arrays. Results are new containers owned by the caller; the source is
/// never changed except by <c>filterInPlace</c>. Name endings tell absence: OrNull gives a null reference,
/// OrNullable an empty <see cref="Nullable{T}"/>, OrDefault the element type's default.
/// </summary>
public static partial class UtilExtensions
{
    // ----- element access -----

    public static T? getOrNull<T>(this List<T> self, int index) where T : class? =>
        index >= 0 && index < self.Count ? self[index] : null;

    /// <summary>
    /// For a value type the result is a plain T, so a List&lt;int&gt; gives 0 both for a bad index
    /// and for a stored 0. Use getOrNullable where the two must be told apart.
    /// </summary>
    public static T? getOrDefault<T>(this List<T> self, int index) =>
        index >= 0 && index < self.Count ? self[index] : default;

    public static T? getOrNullable<T>(this List<T> self, int index) where T : struct =>
        index >= 0 && index < self.Count ? self[index] : null;

    public static T? getOrNullable<T>(this T[] self, int index) where T : struct =>
        index >= 0 && index < self.Length ? self[index] : null;

    /// <summary>
    /// On an empty list index 0 fails the bounds check and gives null. A null can also be the
    /// stored first element.
    /// </summary>
    public static T? firstOrNull<T>(this List<T> self) where T : class? => self.getOrNull(0);

    /// <summary>
    /// An empty list asks for index -1, which getOrNull rejects, so no separate check for emptiness
    /// is needed.
    /// </summary>
    public static T? lastOrNull<T>(this List<T> self) where T : class? => self.getOrNull(self.Count - 1);

    public static T? firstOrNullable<T>(this List<T> self) where T : struct => self.getOrNullable(0);

    public static T? firstOrNullable<T>(this T[] self) where T : struct => self.getOrNullable(0);

    /// <summary>The element at count × <paramref name="normalizedValue"/>, truncated toward zero; null outside the list and for NaN.</summary>
    public static T? elementForNormalizedIndexOrNull<T>(this List<T> self, float normalizedValue) where T : class?
    {
        // With 4 elements, 0.5 scales to 2 and picks index 2, while 1.0 scales to 4, which is past
        // the end and gives null. A slightly negative input such as -0.1 scales to -0.4, truncates
        // to 0 and still picks the first element.
        float scaled = (float)self.Count * normalizedValue;
        // NaN must be caught before the cast, because converting it to int gives an unspecified
        // number that might pass as a valid index.
        return float.IsNaN(scaled) ? null : self.getOrNull((int)scaled);
    }

    /// <summary>A uniformly drawn element, from the engine's seeded generator; null for an empty list.</summary>
    public static T? randomElementOrNull<T>(this List<T> self) where T : class? =>
        self.Count == 0 ? null : self[Engine.Random.Range(0, self.Count)];

    public static bool isEmpty<T>(this List<T> self) => self.Count == 0;

    public static bool isNotEmpty<T>(this List<T> self) => self.Count > 0;

    // ----- searching -----

    public static T? findOrNull<T>(this List<T> self, Func<T, bool> filter) where T : class?
    {
        int count = self.Count;
        for (int i = 0; i < count; i++)
        {
            if (filter(self[i])) return self[i];
        }
        return null;
    }

    public static T? findOrNull<T>(this T[] self, Func<T, bool> filter) where T : class?
    {
        for (int i = 0; i < self.Length; i++)
        {
            if (filter(self[i])) return self[i];
        }
        return null;
    }

    public static T? findOrDefault<T>(this List<T> self, Func<T, bool> filter)
    {
        // A missing match becomes -1, since 0 is a valid position and must still count as found.
        int index = self.indexOf(filter) ?? -1;
        return index >= 0 ? self[index] : default;
    }

    /// <summary>
    /// Walks from the end, so the filter sees elements in reverse order and stops at the last match
    /// in list order.
    /// </summary>
    public static T? findLastOrNull<T>(this List<T> self, Func<T, bool> filter) where T : class?
    {
        for (int i = self.Count - 1; i >= 0; i--)
        {
            if (filter(self[i])) return self[i];
        }
        return null;
    }

    /// <summary>
    /// Absence is null and not the -1 of List.FindIndex, so callers have to handle it before using
    /// the number as an index.
    /// </summary>
    public static int? indexOf<T>(this List<T> self, Func<T, bool> filter)
    {
        int count = self.Count;
        for (int i = 0; i < count; i++)
        {
            if (filter(self[i])) return i;
        }
        return null;
    }

    public static bool contains<T>(this List<T> self, Func<T, bool> filter)
    {
        foreach (T element in self)
        {
            if (filter(element)) return true;
        }
        return false;
    }

    /// <summary>The first non-null result of <paramref name="transform"/>, in order; later elements are not visited.</summary>
    public static R? selectFirst<T, R>(this List<T> self, Func<T, R?> transform) where R : class
    {
        foreach (T element in self)
        {
            R? result = transform(element);
            if (result != null) return result;
        }
        return null;
    }

    // ----- best element -----

    /// <summary>
    /// The element that wins <paramref name="compare"/>(candidate, currentBest). The first element (or a leading
    /// null) is taken without a call; a strict comparison keeps the earliest of equals, a non-strict one the last.
    /// </summary>
    public static T? bestOrNull<T>(this List<T> self, Func<T, T, bool> compare) where T : class?
    {
        T? best = null;
        foreach (T element in self)
        {
            // A null best is replaced without a call, so for [null, a, b] a is taken directly and
            // only compare(b, a) runs. A null further along is passed to compare as the candidate,
            // so compare must accept null there. If that null wins, the next element replaces it
            // unchecked.
            if (best == null || compare(element, best)) best = element;
        }
        return best;
    }

    public static T? bestOrNullable<T>(this List<T> self, Func<T, T, bool> compare) where T : struct
    {
        T? best = null;
        foreach (T element in self)
        {
            // The nullable is empty only before the first element, so each later one goes through
            // compare. For [3, 7, 7] with a greater-than test, 7 beats 3 and the second 7 does not
            // replace the first.
            if (best is not T current || compare(element, current)) best = element;
        }
        return best;
    }

    // ----- mapping -----

    public static List<R> map<T, R>(this List<T> self, Func<T, R> map)
    {
        var result = new List<R>();
        foreach (T element in self) result.Add(map(element));
        return result;
    }

    public static List<R> map<T, R>(this T[] self, Func<T, R> map)
    {
        var result = new List<R>();
        foreach (T element in self) result.Add(map(element));
        return result;
    }

    public static List<R> mapIndexed<T, R>(this List<T> self, Func<T, int, R> map)
    {
        var result = new List<R>();
        int index = 0;
        foreach (T element in self) result.Add(map(element, index++));
        return result;
    }

    /// <summary>
    /// Null results are dropped, so the output can be shorter than the input and positions in the
    /// two lists need not match.
    /// </summary>
    public static List<R> mapNullable<T, R>(this List<T> self, Func<T, R?> map) where R : class
    {
        var result = new List<R>();
        foreach (T element in self)
        {
            R? value = map(element);
            if (value != null) result.Add(value);
        }
        return result;
    }

    public static List<R> mapNullable<T, R>(this T[] self, Func<T, R?> map) where R : class
    {
        var result = new List<R>();
        foreach (T element in self)
        {
            R? value = map(element);
            if (value != null) result.Add(value);
        }
        return result;
    }

    public static List<R> mapIndexedNullable<T, R>(this List<T> self, Func<T, int, R?> map) where R : class
    {
        var result = new List<R>();
        int index = 0;
        foreach (T element in self)
        {
            // The index advances for dropped elements too, so it is the position in the source:
            // three elements get 0, 1 and 2 even if the second maps to null.
            R? value = map(element, index++);
            if (value != null) result.Add(value);
        }
        return result;
    }

    public static List<R> mapNullableStruct<T, R>(this List<T> self, Func<T, R?> map) where R : struct
    {
        var result = new List<R>();
        foreach (T element in self)
        {
            // The pattern matches only a nullable that holds a value and unwraps it, so a result
            // of 0 is kept and only empty ones are dropped.
            if (map(element) is R value) result.Add(value);
        }
        return result;
    }

    public static List<R> flatMap<T, R>(this List<T> self, Func<T, List<R>> transform)
    {
        int count = self.Count;
        // The capacity is just a starting size of one result per element; the list grows when the
        // transforms return more.
        var result = new List<R>(count);
        // Each returned list is copied in and left unchanged. An empty one adds nothing, but a
        // null one makes AddRange throw.
        for (int i = 0; i < count; i++) result.AddRange(transform(self[i]));
        return result;
    }

    /// <summary><paramref name="transform"/> applied to 0 .. self − 1.</summary>
    public static List<R> mapZeroThrough<R>(this int self, Func<int, R> transform)
    {
        var result = new List<R>();
        // A zero or negative self never enters the loop and gives an empty list.
        for (int i = 0; i < self; i++) result.Add(transform(i));
        return result;
    }

    /// <summary><paramref name="self"/> calls of <paramref name="transform"/>, results in call order.</summary>
    public static List<R> mapThrough<R>(this int self, Func<R> transform)
    {
        var result = new List<R>();
        for (int i = 0; i < self; i++) result.Add(transform());
        return result;
    }

    public static List<T> toList<T>(this T[] self)
    {
        var result = new List<T>(self.Length);
        for (int i = 0; i < self.Length; i++) result.Add(self[i]);
        return result;
    }

    // ----- filtering -----

    public static List<T> filter<T>(this List<T> self, Func<T, bool> predicate)
    {
        int count = self.Count;
        // Sized for the case where everything is kept, so adding never reallocates; after many
        // rejections the result holds spare capacity.
        var result = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            T element = self[i];
            if (predicate(element)) result.Add(element);
        }
        return result;
    }

    /// <summary>Keeps the elements for which <paramref name="predicate"/>(index, element) holds; the index comes first.</summary>
    public static List<T> filterIndexed<T>(this List<T> self, Func<int, T, bool> predicate)
    {
        int count = self.Count;
        var result = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            T element = self[i];
            if (predicate(i, element)) result.Add(element);
        }
        return result;
    }

    /// <summary>Removes every element for which <paramref name="predicate"/> is false; each element is tested once.</summary>
    public static void filterInPlace<T>(this List<T> self, Func<T, bool> predicate)
    {
        // Removals take effect during the walk, so if the predicate throws, the elements already
        // rejected stay removed.
        int count = self.Count;
        int i = 0;
        while (i < count)
        {
            if (predicate(self[i]))
            {
                i++;
            }
            else
            {
                // RemoveAt shifts the tail left, so i stays put to test the element that moved
                // into the slot, and count drops with the list. Keeping evens in [1, 2, 3, 4]
                // removes 1 at index 0, keeps 2, removes 3 at index 1, then keeps 4 there.
                self.RemoveAt(i);
                count--;
            }
        }
    }

    /// <summary>The elements that do not compare equal to <paramref name="value"/> under the element type's ordering.</summary>
    public static List<T> minus<T>(this List<T> self, T value)
    {
        // Every match goes, not just the first: [1, 2, 2, 3] minus 2 gives [1, 3]. The default
        // comparer throws for distinct non-null elements whose type has no ordering; the overload
        // taking isEqual works for those.
        Comparer<T> comparer = Comparer<T>.Default;
        var result = new List<T>(self.Count);
        foreach (T element in self)
        {
            if (comparer.Compare(element, value) != 0) result.Add(element);
        }
        return result;
    }

    public static List<T> minus<T>(this List<T> self, T value, Func<T, T, bool> isEqual)
    {
        var result = new List<T>(self.Count);
        foreach (T element in self)
        {
            if (!isEqual(element, value)) result.Add(element);
        }
        return result;
    }

    // ----- building and copying -----

    public static List<T> plus<T>(this List<T> self, T value)
    {
        var result = new List<T>(self);
        result.Add(value);
        return result;
    }

    public static List<T> plus<T>(this List<T> self, List<T> list)
    {
        var result = new List<T>(self);
        result.AddRange(list);
        return result;
    }

    public static List<T> shallowCopy<T>(this List<T> self) => new(self);

    /// <summary>
    /// Clone returns object, hence the cast. Only the slots are copied, so elements of a reference
    /// type are shared with the source.
    /// </summary>
    public static T[] shallowCopy<T>(this T[] self) => (T[])self.Clone();

    // ----- ordering (keys compare ascending; float keys put NaN first; not stable) -----

    public static List<T> orderBy<T, K>(this List<T> self, Func<T, K> getSortValue) where K : IComparable<K>
    {
        var result = new List<T>(self);
        // The key is computed again for both sides of each comparison, so getSortValue should be
        // cheap and must give the same key for the same element throughout the sort. A null key
        // fails on CompareTo, and Sort reports that as an InvalidOperationException.
        result.Sort((a, b) => getSortValue(a).CompareTo(getSortValue(b)));
        return result;
    }

    public static T[] orderBy<T, K>(this T[] self, Func<T, K> getSortValue) where K : IComparable<K>
    {
        var result = (T[])self.Clone();
        Array.Sort(result, (a, b) => getSortValue(a).CompareTo(getSortValue(b)));
        return result;
    }

    public static List<T> orderByList<T, K>(this T[] self, Func<T, K> getSortValue) where K : IComparable<K>
    {
        // Sorting works on this copy, so the source array keeps its order.
        var result = self.toList();
        result.Sort((a, b) => getSortValue(a).CompareTo(getSortValue(b)));
        return result;
    }

    // ----- aggregation and walking -----

    public static float sumFloat<T>(this List<T> self, Func<T, float> transform)
    {
        int count = self.Count;
        float sum = 0f;
        // Adds from left to right starting at 0, so an empty list gives 0 and a single NaN makes
        // the whole total NaN.
        for (int i = 0; i < count; i++) sum += transform(self[i]);
        return sum;
    }

    public static float sumFloatIndexed<T>(this List<T> self, Func<T, int, float> transform)
    {
        float sum = 0f;
        int index = 0;
        foreach (T element in self) sum += transform(element, index++);
        return sum;
    }

    /// <summary>The sum of <paramref name="transform"/> over the list; overflow wraps around.</summary>
    public static int sumInt<T>(this List<T> self, Func<T, int> transform)
    {
        int count = self.Count;
        int sum = 0;
        // The unchecked context makes the addition wrap even in a build with overflow checks on:
        // int.MaxValue plus 1 becomes int.MinValue. It does not reach arithmetic inside transform.
        for (int i = 0; i < count; i++) sum = unchecked(sum + transform(self[i]));
        return sum;
    }

    public static void forEachIndexed<T>(this List<T> self, Action<T, int> action)
    {
        // The count is fixed before the first call, so elements the action appends are not
        // visited.
        int count = self.Count;
        for (int i = 0; i < count; i++) action(self[i], i);
    }
}
