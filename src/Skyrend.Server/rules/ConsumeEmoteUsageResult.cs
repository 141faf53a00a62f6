namespace Skyrend;

/// <summary>The team an emote was used for.</summary>
public sealed class ConsumeEmoteUsageResult(int teamIndex)
{
    public readonly int teamIndex = teamIndex;
}
