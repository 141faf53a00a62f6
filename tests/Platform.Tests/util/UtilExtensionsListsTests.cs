/*
 * Exercises the extension methods for lists, arrays, integers and byte arrays, together with the
 * small scope functions. The main themes are what an empty list or a bad index returns, whether a
 * result is a new container or the same one, in which order callbacks receive their arguments, and
 * what is left behind when a callback throws. Everything is local to a test, so the tests can run
 * in any order.
 */
using System.Globalization;

namespace Platform.Tests.util;

public class UtilExtensionsListsTests
{
    /// <summary>
    /// Two items can share a value and still be told apart by reference and name, which the tie
    /// tests need.
    /// </summary>
    sealed class Item(string name, int value)
    {
        public string name { get; } = name;
        public int value { get; } = value;
        public override string ToString() => name;
    }

    [Fact]
    public void EmptyListsGiveNothingAndNewContainers()
    {
        var items = new List<Item>();
        var numbers = new List<int>();
        // The conditions accept everything, so only the emptiness of the list can cause the null.
        // Lists of reference types use the OrNull names and lists of value types mostly the
        // OrNullable ones.
        Assert.Null(items.findOrNull(_ => true));
        Assert.Null(items.firstOrNull());
        Assert.Null(items.lastOrNull());
        Assert.Null(items.bestOrNull((_, _) => true));
        Assert.Null(items.randomElementOrNull());
        Assert.Null(numbers.bestOrNullable((_, _) => true));
        Assert.Null(numbers.indexOf(_ => true));
        Assert.Null(numbers.firstOrNullable());
        Assert.False(numbers.contains(_ => true));
        Assert.Equal(0, numbers.sumInt(x => x));
        Assert.Equal(0f, numbers.sumFloat(x => x));
        Assert.True(numbers.isEmpty());
        Assert.False(numbers.isNotEmpty());

        // Even with nothing to copy, the results must be new lists, so that adding to one never
        // changes the source.
        List<int> mapped = numbers.map(x => x), filtered = numbers.filter(_ => true), ordered = numbers.orderBy(x => x);
        Assert.Empty(mapped);
        Assert.NotSame(numbers, mapped);
        Assert.NotSame(numbers, filtered);
        Assert.NotSame(numbers, ordered);
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(3, null)]
    public void OutOfRangeIndicesGiveNothing(int index, string? expected)
    {
        var names = new List<string> { "a", "b", "c" };
        var floats = new List<float> { 1f, 2f, 3f };
        Assert.Equal(expected, names.getOrNull(index));
        Assert.Equal(expected, names.getOrDefault(index));
        // The list is indexed only in the rows that expect an element, so the test itself never
        // reads out of range.
        float? expectedFloat = expected == null ? null : floats[index];
        // For a value type, getOrDefault turns a bad index into 0, whereas getOrNullable keeps it
        // apart from a stored 0.
        Assert.Equal(expectedFloat ?? 0f, floats.getOrDefault(index));
        Assert.Equal(expectedFloat, floats.getOrNullable(index));
        Assert.Equal(expectedFloat, floats.ToArray().getOrNullable(index));
    }

    /// <summary>
    /// The index is count times the normalized value, cut to an integer. For three names 0.999
    /// gives 2.997 and so index 2, while 1 gives 3, which is past the end. For two names −0.5 gives
    /// −1. NaN and values too large for an index give null as well.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, "a")]
    [InlineData(3, 0.999f, "c")]
    [InlineData(3, 1f, null)]
    [InlineData(3, -0.2f, "a")] // −0.6 truncates toward zero
    [InlineData(2, -0.5f, null)]
    [InlineData(3, float.NaN, null)]
    [InlineData(3, 1e30f, null)]
    public void NormalizedIndexTruncatesTowardZero(int count, float normalized, string? expected)
    {
        var names = new List<string> { "a", "b", "c" }.GetRange(0, count);
        Assert.Equal(expected, names.elementForNormalizedIndexOrNull(normalized));
    }

    [Fact]
    public void BestBreaksTiesByTheComparisonGiven()
    {
        Item three = new("3", 3), one = new("1", 1), onePrime = new("1'", 1);
        var items = new List<Item> { three, one, onePrime };
        // With < the later equal item fails 1 < 1 and the first stays; with <= it replaces the
        // first.
        Assert.Same(one, items.bestOrNull((check, best) => check.value < best.value));
        Assert.Same(onePrime, items.bestOrNull((check, best) => check.value <= best.value));

        // The first element is taken without a call; a leading null is replaced the same way.
        var calls = new List<(string, string)>();
        var withNull = new List<Item?> { null, three, one };
        Item? winner = withNull.bestOrNull((check, best) =>
        {
            calls.Add((check!.name, best!.name));
            return check.value < best.value;
        });
        Assert.Same(one, winner);
        // The null and the item "3" are both settled without a call, so the only comparison is "1"
        // against "3", and the null-forgiving operators in the callback hold.
        Assert.Equal([("1", "3")], calls);

        Assert.Equal(1, new List<int> { 3, 1, 2 }.bestOrNullable((check, best) => check < best));
    }

    [Fact]
    public void FilterInPlaceKeepsTheListAndTestsEachElementOnce()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        List<string> same = list;
        int calls = 0;
        list.filterInPlace(x =>
        {
            calls++;
            // The two rejected elements are neighbours: a walk that removed b and then moved on by
            // one would skip c.
            return x != "b" && x != "c";
        });
        Assert.Same(same, list);
        Assert.Equal(["a", "d"], list);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void IndexedCallbacksPassTheirArgumentsInTheirOwnOrder()
    {
        var list = new List<string> { "x", "y" };
        // filterIndexed passes the index first; the other indexed methods here pass the element
        // first.
        Assert.Equal(["y"], list.filterIndexed((index, element) => index == 1 && element == "y"));
        Assert.Equal(["x0", "y1"], list.mapIndexed((element, index) => element + index));
        Assert.Equal(["y1"], list.mapIndexedNullable((element, index) => index == 1 ? element + index : null));
        // Only y contributes, with its index 1, so the sum is 0 + 1.
        Assert.Equal(1f, list.sumFloatIndexed((element, index) => element == "y" ? index : 0f));
        var seen = new List<string>();
        list.forEachIndexed((element, index) => seen.Add(element + index));
        Assert.Equal(["x0", "y1"], seen);
    }

    [Fact]
    public void MappingDropsNullsAndKeepsOrder()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        Assert.Equal(["2", "4"], list.mapNullable(x => x % 2 == 0 ? x.ToString(CultureInfo.InvariantCulture) : null));
        Assert.Equal(["2", "4"], list.ToArray().mapNullable(x => x % 2 == 0 ? x.ToString(CultureInfo.InvariantCulture) : null));
        // Value types need a method of their own here, and the cast gives the conditional
        // expression the type int?.
        Assert.Equal([10, 30], list.mapNullableStruct(x => x % 2 == 1 ? x * 10 : (int?)null));
        Assert.Equal([1, 1, 2, 2], new List<int> { 1, 2 }.flatMap(x => new List<int> { x, x }));
        // The number is a count and not the last index: 3 calls the callback with 0, 1 and 2. A
        // negative count makes no calls.
        Assert.Equal([0, 2, 4], 3.mapZeroThrough(i => i * 2));
        Assert.Empty((-2).mapZeroThrough(i => i));
        int calls = 0;
        Assert.Equal([1, 2, 3], 3.mapThrough(() => ++calls));
        Assert.Equal(3, calls);
        Assert.Equal([1, 2], new[] { 1, 2 }.toList());
    }

    [Fact]
    public void MinusAndPlusBuildNewListsAndLeaveTheSource()
    {
        var source = new List<int> { 1, 2, 1, 3 };
        // Every equal element goes, not just the first: both 1s disappear.
        Assert.Equal([2, 3], source.minus(1));
        // The comparison receives the list element first and the value to remove second.
        Assert.Equal([1, 1, 3], source.minus(2, (element, value) => element == value));
        Assert.Equal([1, 2, 1, 3, 9], source.plus(9));
        Assert.Equal([1, 2, 1, 3, 7, 8], source.plus(new List<int> { 7, 8 }));
        Assert.Equal([1, 2, 1, 3], source);

        int[] array = [1, 2];
        int[] copy = array.shallowCopy();
        Assert.NotSame(array, copy);
        Assert.Equal(array, copy);
    }

    [Fact]
    public void SearchesStopAtTheFirstHit()
    {
        var list = new List<string> { "a1", "b", "a2" };
        Assert.Equal("a1", list.findOrNull(x => x[0] == 'a'));
        Assert.Equal("a1", list.ToArray().findOrNull(x => x[0] == 'a'));
        Assert.Equal("a2", list.findLastOrNull(x => x[0] == 'a'));
        Assert.Equal(1, list.indexOf(x => x == "b"));
        // Without a hit the result is the type's default, so a 0 here does not prove that a 0 was
        // found.
        Assert.Equal(0, new List<int> { 5 }.findOrDefault(x => x > 9));

        var visited = new List<string>();
        // Returns the first non-null result of the callback, not the element it came from, and
        // stops there: a2 is never visited.
        string? first = list.selectFirst(x =>
        {
            visited.Add(x);
            return x == "b" ? "found " + x : null;
        });
        Assert.Equal("found b", first);
        Assert.Equal(["a1", "b"], visited);
    }

    [Fact]
    public void OrderByPutsNaNKeysFirstAndCopiesTheSource()
    {
        var source = new List<float> { 2f, float.NaN, 1f };
        // The default comparison for float places NaN before every number, so the order stays well
        // defined even with a NaN key.
        List<float> ordered = source.orderBy(x => x);
        Assert.True(float.IsNaN(ordered[0]));
        Assert.Equal([1f, 2f], ordered.GetRange(1, 2));
        Assert.Equal(2f, source[0]);

        string[] words = ["ccc", "a", "bb"];
        Assert.Equal(["a", "bb", "ccc"], words.orderBy(w => w.Length));
        Assert.Equal(["a", "bb", "ccc"], words.orderByList(w => w));
        // Sorting an array must also work on a copy, so the original order is still there.
        Assert.Equal("ccc", words[0]);
    }

    [Fact]
    public void SumIntWrapsAround()
    {
        // The sum overflows silently: 2147483647 + 1 becomes −2147483648, where LINQ's Sum would
        // throw an OverflowException.
        Assert.Equal(int.MinValue, new List<int> { int.MaxValue, 1 }.sumInt(x => x));
    }

    /// <summary>
    /// Both walks make as many calls as the number says, one counting from 0 and the other from 1.
    /// A negative number behaves like zero, and the list versions must agree with the callback
    /// versions.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2 }, new[] { 1, 2, 3 })]
    [InlineData(0, new int[0], new int[0])]
    [InlineData(-3, new int[0], new int[0])]
    public void IntegerRanges(int self, int[] zeroBased, int[] oneBased)
    {
        var zeroCalls = new List<int>();
        var oneCalls = new List<int>();
        self.zeroThrough(zeroCalls.Add);
        self.oneThrough(oneCalls.Add);
        Assert.Equal(zeroBased, zeroCalls);
        Assert.Equal(oneBased, oneCalls);
        Assert.Equal(zeroBased, self.zeroThroughList());
        Assert.Equal(oneBased, self.oneThroughList());
    }

    /// <summary>
    /// Equality goes by content. The rows cover empty arrays, a difference in the last byte only,
    /// and a shared prefix with different lengths.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], new byte[0], true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3 }, true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 4 }, false)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3, 4 }, false)]
    public void ByteArrayCompare(byte[] a, byte[] b, bool expected) => Assert.Equal(expected, a.byteArrayCompare(b));

    [Fact]
    public void ScopeFunctions()
    {
        var list = new List<int>();
        int calls = 0;
        // also runs the callback and hands back the same object, while let returns what the
        // callback produced.
        Assert.Same(list, list.also(l => { calls++; l.Add(1); }));
        Assert.Equal(1, calls);
        Assert.Equal(1, list.let(l => l.Count));
        Assert.Equal("r", UtilExtensions.run(() => "r"));
    }

    [Fact]
    public void RandomElementComesFromTheList()
    {
        var list = new List<string> { "a", "b", "c" };
        // Checks membership only, not how evenly the elements are drawn. A null would fail too,
        // since the list holds none.
        for (int i = 0; i < 50; i++) Assert.Contains(list.randomElementOrNull(), list);
    }

    [Fact]
    public void TraversalWalksFailWhenTheCallbackChangesTheList()
    {
        var list = new List<int> { 1, 2 };
        // The first callback adds to the list being walked, so the list's enumerator throws when
        // it moves on to the next element.
        Assert.Throws<InvalidOperationException>(() => list.map(x => { list.Add(x); return x; }));
    }

    [Fact]
    public void CallbackFailuresPropagateAndInPlaceRemovalsStay()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        // Element 2 is already gone when 3 throws, and 4 is never tested, so 3 and 4 both stay.
        // The dictionary version, by contrast, removes nothing if a callback throws.
        Assert.Throws<FormatException>(() => list.filterInPlace(x => x == 3 ? throw new FormatException() : x != 2));
        Assert.Equal([1, 3, 4], list);
    }
}
