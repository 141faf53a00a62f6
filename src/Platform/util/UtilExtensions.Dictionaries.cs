namespace Platform;

public static partial class UtilExtensions
{
    // ----- reading (a missing key is never a failure) -----

    public static V? getOrNull<K, V>(this IDictionary<K, V> self, K key) where V : class =>
        self.ContainsKey(key) ? self[key] : null;

    public static V? getOrDefault<K, V>(this IDictionary<K, V> self, K key) =>
        self.TryGetValue(key, out V? value) ? value : default;

    /// <summary>The stored value, or <paramref name="defaultValue"/>; nothing is inserted.</summary>
    public static V getOrDefault<K, V>(this IDictionary<K, V> self, K key, V defaultValue) =>
        self.TryGetValue(key, out V? value) ? value : defaultValue;

    public static V? getOrNullable<K, V>(this IDictionary<K, V> self, K key) where V : struct =>
        self.ContainsKey(key) ? self[key] : null;

    // ----- read or insert -----

    public static V getOrAdd<K, V>(this IDictionary<K, V> self, K key, V defaultValue)
    {
        if (self.ContainsKey(key)) return self[key];
        self[key] = defaultValue;
        return defaultValue;
    }

    /// <summary>The stored value; for a missing key <paramref name="buildValue"/> runs once and its result is stored.</summary>
    public static V getOrAdd<K, V>(this IDictionary<K, V> self, K key, Func<V> buildValue)
    {
        if (self.ContainsKey(key)) return self[key];
        V value = buildValue();
        self[key] = value;
        return value;
    }

    /// <summary>
    /// The stored value; for a missing key <paramref name="buildFromKey"/> runs once on the key and its result is stored. One look-up
    /// when the key is there, and nothing made for the call when the builder captures nothing (a static lambda).
    /// </summary>
    public static V getOrAdd<K, V>(this Dictionary<K, V> self, K key, Func<K, V> buildFromKey) where K : notnull
    {
        if (self.TryGetValue(key, out V? value)) return value;
        value = buildFromKey(key);
        self[key] = value;
        return value;
    }

    // ----- read and remove -----

    public static V? getAndRemoveOrNull<K, V>(this IDictionary<K, V> self, K key) where V : class
    {
        if (!self.ContainsKey(key)) return null;
        V value = self[key];
        self.Remove(key);
        return value;
    }

    public static V? getAndRemoveOrNullable<K, V>(this IDictionary<K, V> self, K key) where V : struct
    {
        if (!self.ContainsKey(key)) return null;
        V value = self[key];
        self.Remove(key);
        return value;
    }

    // ----- copies (the source is never changed) -----

    public static Dictionary<K, V> shallowCopy<K, V>(this Dictionary<K, V> self) where K : notnull =>
        new(self, self.Comparer);

    public static Dictionary<K, V> removedKey<K, V>(this IDictionary<K, V> self, K key) where K : notnull
    {
        Dictionary<K, V> copy = copyOf(self);
        copy.Remove(key);
        return copy;
    }

    public static Dictionary<K, V> replaced<K, V>(this IDictionary<K, V> self, K key, V value) where K : notnull
    {
        Dictionary<K, V> copy = copyOf(self);
        copy[key] = value;
        return copy;
    }

    static Dictionary<K, V> copyOf<K, V>(IDictionary<K, V> source) where K : notnull =>
        source is Dictionary<K, V> dictionary ? new(dictionary, dictionary.Comparer) : new(source);

    // ----- filtering and walking -----

    /// <summary>The entries for which <paramref name="predicate"/>(key, value) holds.</summary>
    public static Dictionary<K, V> filter<K, V>(this Dictionary<K, V> self, Func<K, V, bool> predicate) where K : notnull
    {
        var result = new Dictionary<K, V>(self.Comparer);
        foreach (KeyValuePair<K, V> entry in self)
        {
            if (predicate(entry.Key, entry.Value)) result[entry.Key] = entry.Value;
        }
        return result;
    }

    /// <summary>
    /// Removes every entry for which <paramref name="predicate"/>(key, value) is false. The removals happen after the
    /// walk, so the predicate sees every entry as it was, and a failing predicate leaves the dictionary unchanged.
    /// </summary>
    public static void filterInPlace<K, V>(this IDictionary<K, V> self, Func<K, V, bool> predicate) where K : notnull
    {
        // Walk a concrete dictionary's keys through its struct enumerator so that a walk without rejections allocates nothing.
        List<K>? rejected = self is Dictionary<K, V> dictionary
            ? rejectedKeys(self, dictionary.Keys.GetEnumerator(), predicate)
            : rejectedKeys(self, self.Keys.GetEnumerator(), predicate);
        if (rejected == null) return;
        foreach (K key in rejected) self.Remove(key);
    }

    static List<K>? rejectedKeys<K, V, TKeys>(IDictionary<K, V> self, TKeys keys, Func<K, V, bool> predicate)
        where TKeys : IEnumerator<K>
    {
        List<K>? rejected = null;
        using (keys)
        {
            while (keys.MoveNext())
            {
                K key = keys.Current;
                if (!predicate(key, self[key])) (rejected ??= new List<K>()).Add(key);
            }
        }
        return rejected;
    }

    /// <summary>Calls <paramref name="action"/>(value, key) for each entry: the value comes first.</summary>
    public static void forEach<K, V>(this Dictionary<K, V> self, Action<V, K> action) where K : notnull
    {
        foreach (KeyValuePair<K, V> entry in self) action(entry.Value, entry.Key);
    }

    public static bool contains<K, V>(this Dictionary<K, V> self, Func<KeyValuePair<K, V>, bool> filter) where K : notnull =>
        self.findOrNullable(filter) != null;

    public static KeyValuePair<K, V>? findOrNullable<K, V>(this Dictionary<K, V> self, Func<KeyValuePair<K, V>, bool> filter)
        where K : notnull
    {
        foreach (KeyValuePair<K, V> entry in self)
        {
            if (filter(entry)) return entry;
        }
        return null;
    }

    /// <summary>The best entry by <paramref name="compare"/>(candidate, currentBest), as the list form.</summary>
    public static KeyValuePair<K, V>? bestOrNullable<K, V>(this Dictionary<K, V> self, Func<KeyValuePair<K, V>, KeyValuePair<K, V>, bool> compare)
        where K : notnull
    {
        KeyValuePair<K, V>? best = null;
        foreach (KeyValuePair<K, V> entry in self)
        {
            if (best is not KeyValuePair<K, V> current || compare(entry, current)) best = entry;
        }
        return best;
    }

    public static KeyValuePair<K, V>? bestOrNullStruct<K, V>(this Dictionary<K, V> self, Func<KeyValuePair<K, V>, KeyValuePair<K, V>, bool> compare)
        where K : notnull => self.bestOrNullable(compare);

    public static int sumInt<K, V>(this Dictionary<K, V> self, Func<KeyValuePair<K, V>, int> transform) where K : notnull
    {
        int sum = 0;
        foreach (KeyValuePair<K, V> entry in self) sum = unchecked(sum + transform(entry));
        return sum;
    }

    // ----- turning into lists -----

    public static List<R> map<K, V, R>(this Dictionary<K, V> dictionary, Func<KeyValuePair<K, V>, R> map) where K : notnull
    {
        var result = new List<R>();
        foreach (KeyValuePair<K, V> entry in dictionary) result.Add(map(entry));
        return result;
    }

    public static List<R> mapNullable<K, V, R>(this Dictionary<K, V> dictionary, Func<KeyValuePair<K, V>, R?> map)
        where K : notnull where R : class
    {
        var result = new List<R>();
        foreach (KeyValuePair<K, V> entry in dictionary)
        {
            R? value = map(entry);
            if (value != null) result.Add(value);
        }
        return result;
    }

    // ----- building dictionaries (a later pair with the same key overwrites the earlier one) -----

    public static Dictionary<K, V> associate<T, K, V>(this List<T> self, Func<T, KeyValuePair<K, V>> transform) where K : notnull
    {
        var result = new Dictionary<K, V>();
        foreach (T element in self)
        {
            KeyValuePair<K, V> pair = transform(element);
            result[pair.Key] = pair.Value;
        }
        return result;
    }

    public static Dictionary<K, V> associateNullable<T, K, V>(this List<T> self, Func<T, KeyValuePair<K, V>?> transform) where K : notnull
    {
        var result = new Dictionary<K, V>();
        foreach (T element in self)
        {
            if (transform(element) is KeyValuePair<K, V> pair) result[pair.Key] = pair.Value;
        }
        return result;
    }

    public static Dictionary<K2, V2> associate<K, V, K2, V2>(this Dictionary<K, V> self, Func<KeyValuePair<K, V>, KeyValuePair<K2, V2>> transform)
        where K : notnull where K2 : notnull
    {
        var result = new Dictionary<K2, V2>();
        foreach (KeyValuePair<K, V> entry in self)
        {
            KeyValuePair<K2, V2> pair = transform(entry);
            result[pair.Key] = pair.Value;
        }
        return result;
    }

    // ----- emptiness -----

    public static bool isEmpty<K, V>(this Dictionary<K, V> self) where K : notnull => self.Count == 0;

    public static bool isNotEmpty<K, V>(this Dictionary<K, V> self) where K : notnull => self.Count > 0;

    public static bool isEmpty<T>(this HashSet<T> self) => self.Count == 0;

    public static bool isNotEmpty<T>(this HashSet<T> self) => self.Count > 0;
}
