namespace Platform.Tests.Serialization;

/// <summary>
/// A full list or map read into the one an instance holds: into it where the targets free it, holding and walking
/// exactly what a new read of the same hand-computed bytes would; a new one otherwise, the held one untouched.
/// </summary>
public class CollectionReadIntoTests
{
    private static readonly Int32Codec ints = default;
    private static readonly BoolCodec bools = default;

    /// <summary>Frees every collection but those it keeps, and gives <see cref="instead"/> for one it keeps.</summary>
    private sealed class Targets(params object[] kept) : INestedRecordTargets
    {
        public object? instead;

        public bool mayWrite(object nested) => !kept.Contains(nested);

        public object? freeInstead(object refused) => instead;
    }

    private sealed class OwnList : List<int>;

    // Three ints (5, 7, 129 as varints) after their count.
    private const string threeInts = "03 05 07 81 01";

    // Key 3 true, key 1 false, key 3 again false: a repeated key keeps the later value in the first one's place.
    private const string threeEntries = "03 03 01 01 00 03 00";

    /// <summary>Which list the read is handed, with which targets, and whether it goes into that list.</summary>
    public static TheoryData<string, Func<List<int>, INestedRecordTargets?>, Func<List<int>>, bool> lists => new()
    {
        { "freed", _ => new Targets(), () => [9, 9, 9, 9], true },
        { "kept by somebody", held => new Targets(held), () => [9, 9, 9, 9], false },
        { "no targets", _ => null, () => [9, 9, 9, 9], false },
        { "a list of a class of its own", _ => new Targets(), () => new OwnList { 9 }, false },
    };

    [Theory]
    [MemberData(nameof(lists))]
    public void AListGoesIntoTheHeldOneOnlyWhereTheTargetsFreeIt(string held, Func<List<int>, INestedRecordTargets?> targetsFor, Func<List<int>> make, bool into)
    {
        var target = make();
        var before = target.ToArray();
        var read = ListEncoding.readInto(Hex.reader(threeInts), target, targetsFor(target), ints, null, "f");
        Assert.Equal([5, 7, 129], read);
        Assert.True(into == ReferenceEquals(target, read), held);
        if (!into) Assert.Equal(before, target);
        Assert.Equal(threeInts, Hex.written(w => ListEncoding.write(w, read, ints, null, "f")));
    }

    /// <summary>Which map the read is handed, with which targets, and whether it goes into that map.</summary>
    public static TheoryData<string, Func<Dictionary<int, bool>, INestedRecordTargets?>, Func<Dictionary<int, bool>>, bool> maps => new()
    {
        // A removed entry leaves a free slot that a later add would take first: cleared, the map fills from its first slot.
        { "freed, with a removed entry", _ => new Targets(), () => removedFrom(new() { [8] = true, [4] = false, [6] = true }, 4), true },
        { "kept by somebody", held => new Targets(held), () => new() { [8] = true }, false },
        { "no targets", _ => null, () => new() { [8] = true }, false },
        { "a comparer of its own", _ => new Targets(), () => new(new ReverseParity()) { [8] = true }, false },
    };

    private static Dictionary<int, bool> removedFrom(Dictionary<int, bool> map, int key)
    {
        map.Remove(key);
        return map;
    }

    /// <summary>Keys equal when their parities are: not the map a new read makes.</summary>
    private sealed class ReverseParity : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x % 2 == y % 2;

        public int GetHashCode(int value) => value % 2;
    }

    [Theory]
    [MemberData(nameof(maps))]
    public void AMapGoesIntoTheHeldOneOnlyWhereTheTargetsFreeItInTheEncodingsOrder(string held, Func<Dictionary<int, bool>, INestedRecordTargets?> targetsFor,
        Func<Dictionary<int, bool>> make, bool into)
    {
        var target = make();
        var before = target.ToArray();
        var read = MapEncoding.readInto(Hex.reader(threeEntries), target, targetsFor(target), ints, bools, null, "f");
        Assert.Equal([new(3, false), new(1, false)], read.ToArray());
        Assert.True(into == ReferenceEquals(target, read), held);
        if (!into) Assert.Equal(before, target.ToArray());
        Assert.Equal("02 03 00 01 00", Hex.written(w => MapEncoding.write(w, read, ints, bools, null, "f")));
    }

    // Against 1, 2, 3: item 1 becomes 5 and a fourth item 4 is added.
    private const string listDiff = "04 01 05 03 04 FF";

    // Against 1 true, 2 false: key 3 added true, key 1 changed to false, key 2 removed.
    private const string mapDiff = "01 01 01 03 01 01 00 02";

    /// <summary>Which list or map a diff is handed to go into, and whether it goes into it.</summary>
    public static TheoryData<string, int, bool> diffTargets => new()
    {
        { "a free one", 0, true },
        { "one kept by somebody", 1, false },
        { "the previous one itself", 2, false },
        { "none, without targets", 3, false },
    };

    [Theory]
    [MemberData(nameof(diffTargets))]
    public void ADiffGoesIntoTheHeldListOrMapOnlyWhereTheTargetsFreeItAndNeverIntoThePrevious(string held, int form, bool into)
    {
        List<int> previousList = [1, 2, 3];
        Dictionary<int, bool> previousMap = new() { [1] = true, [2] = false };
        List<int> list = form == 2 ? previousList : [9, 9, 9, 9, 9];
        Dictionary<int, bool> map = form == 2 ? previousMap : removedFrom(new() { [7] = true, [8] = true, [9] = false }, 8);
        INestedRecordTargets? targets = form switch { 1 => new Targets(list, map), 3 => null, _ => new Targets() };

        var readList = ListEncoding.readDiffInto(Hex.reader(listDiff), previousList, list, targets, ints, null, "f");
        var readMap = MapEncoding.readDiffInto(Hex.reader(mapDiff), previousMap, map, targets, ints, bools, null, "f")!;
        Assert.Equal([1, 5, 3, 4], readList);
        Assert.Equal([new(1, false), new(3, true)], readMap.ToArray());
        Assert.True(into == ReferenceEquals(list, readList), held);
        Assert.True(into == ReferenceEquals(map, readMap), held);
        Assert.Equal([1, 2, 3], previousList);
        Assert.Equal([new(1, true), new(2, false)], previousMap.ToArray());
        Assert.Equal("02 01 00 03 01", Hex.written(w => MapEncoding.write(w, readMap, ints, bools, null, "f")));
    }

    [Fact]
    public void AHeldListOrMapsReadGoesIntoTheOneTheTargetsGiveInsteadButNeverThePrevious()
    {
        List<int> previousList = [1, 2, 3], heldList = [8], insteadList = [9, 9];
        Dictionary<int, bool> previousMap = new() { [1] = true, [2] = false }, heldMap = new() { [8] = true }, insteadMap = new() { [9] = true };
        Assert.Same(insteadList, ListEncoding.readInto(Hex.reader(threeInts), heldList, new Targets(heldList) { instead = insteadList }, ints, null, "f"));
        Assert.Same(insteadMap, MapEncoding.readInto(Hex.reader(threeEntries), heldMap, new Targets(heldMap) { instead = insteadMap }, ints, bools, null, "f"));
        Assert.Same(insteadList, ListEncoding.readDiffInto(Hex.reader(listDiff), previousList, heldList, new Targets(heldList) { instead = insteadList }, ints, null, "f"));
        Assert.Same(insteadMap, MapEncoding.readDiffInto(Hex.reader(mapDiff), previousMap, heldMap, new Targets(heldMap) { instead = insteadMap }, ints, bools, null, "f"));
        Assert.Equal([1, 5, 3, 4], insteadList);
        Assert.Equal([new(1, false), new(3, true)], insteadMap.ToArray());
        Assert.Equal([8], heldList);

        // The previous value, given instead, is never written: a new one is read.
        var fromPrevious = ListEncoding.readDiffInto(Hex.reader(listDiff), previousList, heldList, new Targets(heldList) { instead = previousList }, ints, null, "f");
        var fromPreviousMap = MapEncoding.readDiffInto(Hex.reader(mapDiff), previousMap, heldMap, new Targets(heldMap) { instead = previousMap }, ints, bools, null, "f");
        Assert.NotSame(previousList, fromPrevious);
        Assert.NotSame(previousMap, fromPreviousMap);
        Assert.Equal([1, 2, 3], previousList);
        Assert.Equal([new(1, true), new(2, false)], previousMap.ToArray());
    }

    [Fact]
    public void AMapDiffThatChangesNothingKeepsThePreviousMap()
    {
        Dictionary<int, bool> previous = new() { [1] = true }, target = new() { [2] = true };
        Assert.Same(previous, MapEncoding.readDiffInto(Hex.reader("FF"), previous, target, new Targets(), ints, bools, null, "f"));
        Assert.Equal([new(2, true)], target.ToArray());
    }

    [Fact]
    public void TheNullableFormsReadThePresenceFlagFirst()
    {
        List<int> list = [1];
        Dictionary<int, bool> map = new() { [1] = true };
        var targets = new Targets();
        Assert.Null(ListEncoding.readNullableInto(Hex.reader("00"), list, targets, ints, null, "f"));
        Assert.Null(MapEncoding.readNullableInto(Hex.reader("00"), map, targets, ints, bools, null, "f"));
        Assert.Same(list, ListEncoding.readNullableInto(Hex.reader("01 " + threeInts), list, targets, ints, null, "f"));
        Assert.Same(map, MapEncoding.readNullableInto(Hex.reader("01 " + threeEntries), map, targets, ints, bools, null, "f"));
        Assert.Equal([5, 7, 129], list);
        Assert.Equal([new(3, false), new(1, false)], map.ToArray());
    }
}
