namespace Skyrend;

/// <summary>One missile's replicated states joined with its configuration, stats and target.</summary>
public class CombinedMissileState
{
}
