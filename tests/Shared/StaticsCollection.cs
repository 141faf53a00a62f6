namespace TestSupport;

/// <summary>
/// Tests that touch process-wide statics run one at a time in this collection and reset what they change.
/// Every test project compiles this one file (see tests/Directory.Build.props).
/// </summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
