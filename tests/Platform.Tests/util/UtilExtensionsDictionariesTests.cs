/*
 * Exercises the extension methods for dictionaries and Lua tables: lookups with fallbacks, copies,
 * filtering, callbacks over entries and conversions to dictionaries. Several tests record the
 * calls in a local list or counter, so that the order and number of callbacks is checked along
 * with the result. All state is local to a test. The Lua tests each create their own interpreter,
 * and the last one also compares stack heights, because a table walk keeps its position on the Lua
 * stack.
 */
using NLua;

namespace Platform.Tests.util;

public class UtilExtensionsDictionariesTests
{
    [Fact]
    public void GetOrAddBuildsOnlyForAMissingKey()
    {
        var dict = new Dictionary<string, string> { ["a"] = "stored" };
        int builds = 0;
        Assert.Equal("stored", dict.getOrAdd("a", () => { builds++; return "built"; }));
        Assert.Equal(0, builds);
        Assert.Equal("built", dict.getOrAdd("b", () => { builds++; return "built"; }));
        Assert.Equal(1, builds);
        Assert.Equal("built", dict["b"]);
        // The overload that takes a ready value stores it as well, unlike getOrDefault, which only
        // reads.
        Assert.Equal("default", dict.getOrAdd("c", "default"));
        Assert.Equal("default", dict["c"]);

        // When the factory throws, its exception reaches the caller and nothing is stored, so the
        // key stays missing.
        Assert.Throws<FormatException>(() => dict.getOrAdd("d", () => throw new FormatException()));
        Assert.False(dict.ContainsKey("d"));
    }

    [Fact]
    public void ReadsWithAFallbackInsertNothing()
    {
        IDictionary<int, int> numbers = new SortedDictionary<int, int> { [1] = 10 };
        Assert.Equal(0, numbers.getOrDefault(2));
        Assert.Equal(5, numbers.getOrDefault(2, 5));
        Assert.Equal(10, numbers.getOrDefault(1, 5));
        // The nullable variant tells a missing key from a stored 0, which getOrDefault without a
        // fallback cannot do.
        Assert.Null(numbers.getOrNullable(2));
        Assert.Equal(10, numbers.getOrNullable(1));
        // None of the reads above may have added the missing key 2.
        Assert.Single(numbers);

        var names = new Dictionary<int, string> { [1] = "one" };
        Assert.Null(names.getOrNull(2));
        Assert.Equal("one", names.getOrNull(1));
    }

    [Fact]
    public void GetAndRemove()
    {
        var names = new Dictionary<int, string> { [1] = "one" };
        // A miss returns null and removes nothing; only the hit below empties the dictionary.
        Assert.Null(names.getAndRemoveOrNull(2));
        Assert.Single(names);
        Assert.Equal("one", names.getAndRemoveOrNull(1));
        Assert.Empty(names);

        var numbers = new Dictionary<int, int> { [1] = 10 };
        Assert.Null(numbers.getAndRemoveOrNullable(2));
        Assert.Equal(10, numbers.getAndRemoveOrNullable(1));
        Assert.Empty(numbers);
    }

    [Fact]
    public void CopiesLeaveTheSourceUnchanged()
    {
        var source = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["a"] = 1, ["b"] = 2 };
        Dictionary<string, int> removed = source.removedKey("a");
        Dictionary<string, int> missing = source.removedKey("zz");
        Dictionary<string, int> replaced = source.replaced("b", 20);
        Dictionary<string, int> copy = source.shallowCopy();

        Assert.Equal(new Dictionary<string, int> { ["b"] = 2 }, removed);
        // Even when the key is absent the result is a separate dictionary with equal content, so a
        // caller may change it without touching the source.
        Assert.Equal(source, missing);
        Assert.NotSame(source, missing);
        Assert.Equal(20, replaced["B"]); // the copy keeps the source's comparer
        Assert.Equal(source, copy);
        Assert.NotSame(source, copy);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, source);
    }

    [Fact]
    public void TwoArgumentCallbacksTakeTheirFixedOrder()
    {
        var dict = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2 }, dict.filter((key, value) => key == "b" && value == 2));
        var seen = new List<string>();
        // forEach passes the value first, while filter above passes the key first. With the two
        // swapped, the first entry would read "1a" instead of "a1".
        dict.forEach((value, key) => seen.Add(key + value));
        Assert.Equal(["a1", "b2"], seen);
    }

    [Fact]
    public void FilterInPlaceRemovesAfterTheWalk()
    {
        var dict = new Dictionary<int, string> { [1] = "a", [2] = "b", [3] = "c" };
        var seen = new List<int>();
        dict.filterInPlace((key, value) =>
        {
            // Recorded before the verdict, so the list shows that every key is visited even though
            // entry 2 is rejected.
            seen.Add(key);
            return value != "b";
        });
        Assert.Equal([1, 2, 3], seen);
        Assert.Equal([1, 3], dict.Keys);

        dict.filterInPlace((_, _) => false);
        Assert.Empty(dict);

        IDictionary<int, int> sorted = new SortedDictionary<int, int> { [1] = 1, [2] = 2, [3] = 3 };
        // Key 1 has already been rejected when key 3 throws, yet all three entries remain: removal
        // starts only after every verdict is in. The same filter without the exception then
        // removes key 1.
        Assert.Throws<FormatException>(() => sorted.filterInPlace((key, _) => key == 3 ? throw new FormatException() : key != 1));
        Assert.Equal(3, sorted.Count);
        sorted.filterInPlace((key, _) => key != 1);
        Assert.Equal([2, 3], sorted.Keys);
    }

    [Fact]
    public void EntryCallbacks()
    {
        var dict = new Dictionary<string, int> { ["a"] = 3, ["b"] = 1, ["c"] = 1 };
        Assert.True(dict.contains(e => e.Value == 1));
        // On an empty dictionary the result is false even for a condition that accepts everything.
        Assert.False(new Dictionary<string, int>().contains(_ => true));
        Assert.Equal("b", dict.findOrNullable(e => e.Value == 1)?.Key);
        Assert.Null(dict.findOrNullable(e => e.Value == 9));
        // The walk starts with a = 3 as the best. b wins with 1 < 3, and c fails 1 < 1, so the
        // first of the equal entries stays. The <= on the next call lets c replace b.
        Assert.Equal("b", dict.bestOrNullable((check, best) => check.Value < best.Value)?.Key);
        Assert.Equal("c", dict.bestOrNullStruct((check, best) => check.Value <= best.Value)?.Key);
        Assert.Null(new Dictionary<string, int>().bestOrNullable((_, _) => true));
        Assert.Equal(5, dict.sumInt(e => e.Value));
        Assert.Equal(["a3", "b1", "c1"], dict.map(e => e.Key + e.Value));
        Assert.Equal(["a"], dict.mapNullable(e => e.Value == 3 ? e.Key : null));
        // Entries b and c both map to key 1; c comes later and overwrites b instead of causing a
        // duplicate key exception.
        Assert.Equal(new Dictionary<int, string> { [3] = "a", [1] = "c" }, dict.associate(e => KeyValuePair.Create(e.Value, e.Key)));
    }

    [Fact]
    public void AssociateKeepsTheLastOfEqualKeys()
    {
        var list = new List<string> { "ka", "kb", "x" };
        Assert.Equal(new Dictionary<char, string> { ['k'] = "kb", ['x'] = "x" }, list.associate(s => KeyValuePair.Create(s[0], s)));
        // A null result drops the element, so x leaves no entry, while the two k names still
        // collapse into the last one.
        Assert.Equal(new Dictionary<char, string> { ['k'] = "kb" },
            list.associateNullable(s => s[0] == 'k' ? KeyValuePair.Create(s[0], s) : (KeyValuePair<char, string>?)null));
    }

    [Fact]
    public void Emptiness()
    {
        Assert.True(new HashSet<int>().isEmpty());
        Assert.False(new HashSet<int> { 1 }.isEmpty());
        Assert.True(new HashSet<int> { 1 }.isNotEmpty());
        Assert.True(new Dictionary<int, int> { [1] = 1 }.isNotEmpty());
        Assert.True(new Dictionary<int, int>().isEmpty());
    }

    [Fact]
    public void LuaTableWalksConvertEveryPair()
    {
        using var lua = new Lua();
        var table = (LuaTable)lua.DoString("return { 10, 2.5, name = 'n' }")[0];
        // The type names are written into the text so that the conversion is checked too: Lua
        // integers arrive as long, also when they are keys, and other numbers as double.
        Dictionary<string, string> pairs = table.associate((key, value) => KeyValuePair.Create($"{key}:{key.GetType().Name}", $"{value}:{value.GetType().Name}"));
        Assert.Equal(new Dictionary<string, string>
        {
            ["1:Int64"] = "10:Int64",
            ["2:Int64"] = "2.5:Double",
            ["name:String"] = "n:String",
        }, pairs);
        // Two positional items plus the named one: the walk covers more than the array part that
        // Lua's length operator counts.
        Assert.Equal(3, table.map((key, _) => key).Count);

        var empty = (LuaTable)lua.DoString("return {}")[0];
        Assert.Empty(empty.map((key, _) => key));
    }

    [Fact]
    public void LuaTableWalkThatFailsLeavesTheStackClean()
    {
        using var lua = new Lua();
        var table = (LuaTable)lua.DoString("return { 1, 2, 3 }")[0];
        int top = lua.State.GetTop();
        // The callback throws on the first pair, while the walk is still under way. The stack must
        // return to its earlier height, and a second walk over the same table must see all three
        // items.
        Assert.Throws<FormatException>(() => table.map<int>((_, _) => throw new FormatException()));
        Assert.Equal(top, lua.State.GetTop());
        Assert.Equal(3, table.map((_, value) => (long)value).Count);
    }
}
