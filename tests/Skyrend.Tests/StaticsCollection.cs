namespace Skyrend.Tests;

/// <summary>Tests that touch process-wide statics run one at a time in this collection and reset what they change.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
