namespace Skyrend;

/// <summary>An effect on everything inside a region of space, applied by the server once per update.</summary>
public abstract class AreaEffect
{
    /// <summary>Whether the effect gathers missiles at all.</summary>
    public bool effectsMissiles;
}
