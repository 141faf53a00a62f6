namespace Skyrend.HUD;

/// <summary>How much of a targeting beacon's texts give way to a crowded label that matters more.</summary>
public enum BeaconLabelThinning
{
    /// <summary>Everything the beacon's own rules show.</summary>
    None,

    /// <summary>The type icon in place of the labels.</summary>
    Compact,

    /// <summary>Only the box: no icon, labels or health bar.</summary>
    Bare,
}
