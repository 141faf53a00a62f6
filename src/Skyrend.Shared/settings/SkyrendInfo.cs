namespace Skyrend;

/// <summary>Identifies the game build.</summary>
internal static class SkyrendInfo
{
    public const string name = "Skyrend";
}
