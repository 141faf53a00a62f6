using System.Numerics;
using Engine;

namespace Platform;

/// <summary>Setters of the 2-component properties of UI rectangles, so Lua can set them without building a vector.</summary>
public static class ComponentPropertyHelper
{
    public static void RectTransform_setAnchoredPosition(RectTransform rectTransform, float x, float y) =>
        rectTransform.anchoredPosition = new Vector2(x, y);

    public static void RectTransform_setPivot(RectTransform rectTransform, float x, float y) => rectTransform.pivot = new Vector2(x, y);

    public static void RectTransform_setAnchorMin(RectTransform rectTransform, float x, float y) => rectTransform.anchorMin = new Vector2(x, y);

    public static void RectTransform_setAnchorMax(RectTransform rectTransform, float x, float y) => rectTransform.anchorMax = new Vector2(x, y);

    public static void RectTransform_setSizeDelta(RectTransform rectTransform, float x, float y) => rectTransform.sizeDelta = new Vector2(x, y);
}
