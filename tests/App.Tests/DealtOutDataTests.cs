namespace App.Tests;

public sealed class DealtOutDataTests
{
    public abstract class Table
    {
        public static IEnumerable<object[]> rows => Enumerable.Range(0, 5).Select(row => new object[] { row });

        public void take(int row)
        {
        }
    }

    // Declared out of their order by name, which is the order they take their rows in.
    public sealed class Second : Table;

    public sealed class First : Table;

    static int[] rowsOf(Type hand) =>
        new DealtOutDataAttribute(nameof(Table.rows)).GetData(hand.GetMethod(nameof(Table.take))!).Select(row => (int)row[0]).ToArray();

    [Fact]
    public void EachDerivedClassTakesEveryOtherRowFromItsPlaceByNameAndTogetherTheyTakeEachRowOnce()
    {
        Assert.Equal([0, 2, 4], rowsOf(typeof(First)));
        Assert.Equal([1, 3], rowsOf(typeof(Second)));
    }
}
