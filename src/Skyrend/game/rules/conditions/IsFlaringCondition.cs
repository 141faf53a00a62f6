namespace Skyrend;

/// <summary>Whether the vehicle deployed flares within its flare disruption time.</summary>
public sealed class IsFlaringCondition : GameCondition
{
}
