namespace Skyrend;

/// <summary>Identifies the game build.</summary>
public static class SkyrendInfo
{
    public const string name = "Skyrend";
}
