using Engine;

namespace Platform;

/// <summary>
/// Sizes its rectangle to its parent's size turned by a quarter turn (as wide as the parent is high and as high as
/// it is wide), centred on the parent, so that the rectangle turned by 90 degrees covers the parent exactly.
/// </summary>
public class RotatedRectFitter : Behaviour
{
    [Copied] public RectTransform? rectTransform;
    [Copied] public RectTransform? parentRectTransform;

    protected override void OnEnable()
    {
        rectTransform = transform as RectTransform;
        parentRectTransform = transform.parent as RectTransform;
    }

    protected override void Update()
    {
        if (rectTransform is not { isDestroyed: false } rect || parentRectTransform is not { isDestroyed: false } parent) return;
        Rect parentRect = parent.rect;
        // A parent of no height (or no width) has no turned cover; the rectangle stays as it is.
        if (!(parentRect.height > 0) || !(parentRect.width > 0)) return;
        float a = parentRect.width / parentRect.height;
        rect.anchorMin = new System.Numerics.Vector2(0.5f - 0.5f / a, 0.5f - 0.5f * a);
        rect.anchorMax = new System.Numerics.Vector2(0.5f + 0.5f / a, 0.5f + 0.5f * a);
        rect.anchoredPosition = System.Numerics.Vector2.Zero;
        rect.offsetMin = System.Numerics.Vector2.Zero;
        rect.offsetMax = System.Numerics.Vector2.Zero;
    }
}
