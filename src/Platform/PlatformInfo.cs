namespace Platform;

/// <summary>Identifies the framework build.</summary>
public static class PlatformInfo
{
    public const string name = "Skyrend platform";
}
