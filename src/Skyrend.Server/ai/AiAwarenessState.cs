namespace Skyrend;

/// <summary>How far a bot has noticed, and how long it would remember, one enemy vehicle.</summary>
public sealed class AiAwarenessState
{
    public float memoryBuildUp;
    public float awarenessBuildUp;

    public bool isAware => awarenessBuildUp >= 0.99f;
}
