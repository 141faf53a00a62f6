namespace Platform;

/// <summary>Named profiling sections; this build records nothing.</summary>
public static class ProfilerWrapper
{
    public static void BeginSample(string name)
    {
    }

    public static void EndSample(string name)
    {
    }
}
