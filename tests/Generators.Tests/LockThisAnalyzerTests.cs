/*
 * Checks which lock targets LockThisAnalyzer refuses and under which rule: the instance itself, a
 * field that other assemblies can reach, or a Type object. Each row's statement is placed in one
 * fixture and analyzed through the shared helper reported.
 */
namespace Generators.Tests;

public class LockThisAnalyzerTests
{
    [Theory]
    [InlineData("lock (this) { count++; }", "SKYLOCK001")]
    [InlineData("lock ((object)this) { count++; }", "SKYLOCK001")]
    [InlineData("lock (shared) { count++; }", "SKYLOCK002")]
    [InlineData("lock (other.shared) { count++; }", "SKYLOCK002")]
    [InlineData("lock (everyone) { count++; }", "SKYLOCK002")]
    [InlineData("lock (typeof(Fixture)) { count++; }", "SKYLOCK003")]
    [InlineData("lock ((object)typeof(string)) { count++; }", "SKYLOCK003")]
    [InlineData("lock (gate) { count++; }", null)]
    [InlineData("lock (staticGate) { count++; }", null)]
    [InlineData("lock (nearby) { count++; }", null)]
    [InlineData("lock (other) { count++; }", null)]
    [InlineData("lock (other.gate) { count++; }", null)]
    [InlineData("lock (inner.open) { count++; }", null)]
    public void Only_a_lock_that_code_outside_the_type_can_take_too_is_refused(string statement, string? rule)
    {
        // Visibility decides the field rows. Fixture is public, so its public fields are open to
        // other assemblies and refused, while its internal field nearby passes. Inner is internal,
        // so its field open passes although it is declared public.
        string source = $$"""
            public sealed class Fixture
            {
                readonly object gate = new();
                static readonly object staticGate = new();
                internal readonly object nearby = new();
                public readonly object shared = new();
                public static readonly object everyone = new();
                int count;
                void run(Fixture other, Inner inner) { {{statement}} }
            }

            sealed class Inner
            {
                public readonly object open = new();
            }
            """;
        string[] places = InvariantTextGuardTests.reported(new LockThisAnalyzer(), source);
        // A finding starts with its id and a space, so this prefix compares the whole id. A
        // refused row must give exactly one finding.
        Assert.True(rule == null ? places.Length == 0 : places.Length == 1 && places[0].StartsWith(rule + " ", StringComparison.Ordinal),
            "Reported: " + string.Join("; ", places));
    }
}
