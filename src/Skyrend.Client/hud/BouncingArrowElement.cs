namespace Skyrend.HUD;

/// <summary>The arrow that bounces towards a HUD element a mission points at; for now the last pointing it was asked for.</summary>
public class BouncingArrowElement
{
    public sealed record Pointing(UiElementId uiElementId, float? rotationOverride, float? bounceDistanceOverride, float? scaleOverride, string? labelText,
        float edgeFactor);

    public Pointing? pointing { get; private set; }

    /// <summary>Asked every frame: the same pointing is kept, not made again.</summary>
    public virtual void pointAtUiElement(UiElementId uiElementId, float? rotationOverride, float? bounceDistanceOverride, float? scaleOverride, string? labelText,
        float edgeFactor)
    {
        if (pointing is { } same && same.uiElementId == uiElementId && same.rotationOverride == rotationOverride
            && same.bounceDistanceOverride == bounceDistanceOverride && same.scaleOverride == scaleOverride && same.labelText == labelText && same.edgeFactor == edgeFactor)
        {
            return;
        }

        pointing = new Pointing(uiElementId, rotationOverride, bounceDistanceOverride, scaleOverride, labelText, edgeFactor);
    }

    public virtual void reset() => pointing = null;

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
