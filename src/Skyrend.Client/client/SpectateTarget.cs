namespace Skyrend;

/// <summary>What the client spectates instead of its own vehicle.</summary>
public abstract class SpectateTarget
{
}
