namespace Skyrend;

/// <summary>A weapon bay's door state.</summary>
public class ModuleBayState
{
    /// <summary>0 closed to 1 open.</summary>
    public float openPercent;
}
