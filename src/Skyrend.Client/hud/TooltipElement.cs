using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A mission tooltip on the HUD. For now it only fades: in while its entry is active, out once it is not, and it
/// has finished when it is inactive and faded out.
/// </summary>
public class TooltipElement : Element
{
    /// <summary>Alpha per second of the fade.</summary>
    public const float fadeRate = 4f;

    public readonly MissionTooltipEntry tooltipEntry;
    public float alpha;

    public TooltipElement(HudElement hudRoot, ConfigContext configContext, Element? parent, Element? mountParent, MissionTooltipEntry tooltipEntry)
        : base(parent, mountParent, "tooltip:" + tooltipEntry.tooltipId)
    {
        this.tooltipEntry = tooltipEntry;
    }

    /// <summary>Returns true when the tooltip has finished.</summary>
    public virtual bool update(float unscaledDeltaTimeSeconds, bool isActive)
    {
        float target = isActive ? 1f : 0f;
        float step = fadeRate * unscaledDeltaTimeSeconds;
        alpha = MathF.Abs(target - alpha) <= step ? target : alpha + MathF.Sign(target - alpha) * step;
        return !isActive && alpha < 0.001f;
    }
}
