namespace Platform;

/// <summary>The process's real time in seconds, as the engine's clock reads it now.</summary>
public static class ProcessTime
{
    public static double seconds => Engine.Time.realtimeSinceStartupAsDouble;

    public static double duration => seconds;
}
