namespace Platform.Tests.util;

/// <summary>
/// Tests that count a thread's bytes over a path that rents from the process's shared array pool run alone: a test
/// running beside them may take the arrays they gave back, so that their next rent makes a new one.
/// </summary>
[CollectionDefinition(name, DisableParallelization = true)]
public sealed class SharedPoolCounts
{
    public const string name = "counts over the shared array pool";
}
