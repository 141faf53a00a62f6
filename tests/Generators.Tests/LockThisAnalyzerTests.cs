namespace Generators.Tests;

public class LockThisAnalyzerTests
{
    [Theory]
    [InlineData("lock (this) { count++; }", true)]
    [InlineData("lock ((object)this) { count++; }", true)]
    [InlineData("lock (gate) { count++; }", false)]
    [InlineData("lock (other) { count++; }", false)]
    public void Only_a_lock_on_the_object_itself_is_refused(string statement, bool reported)
    {
        string source = $$"""
            sealed class Fixture
            {
                readonly object gate = new();
                int count;
                void run(Fixture other) { {{statement}} }
            }
            """;
        string[] places = InvariantTextGuardTests.reported(new LockThisAnalyzer(), source);
        Assert.True(places.Length > 0 == reported, "Reported: " + string.Join("; ", places));
    }
}
