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

    /// <summary>The components the Lua app may add to scene objects, by their full type names.</summary>
    static readonly Dictionary<string, Func<GameObject, Component>> addableComponents = new(StringComparer.Ordinal)
    {
        [typeof(PointerHandler).FullName!] = go => go.GetOrAddComponent<PointerHandler>(),
        [typeof(PointerAndDragWithoutScrollHandler).FullName!] = go => go.GetOrAddComponent<PointerAndDragWithoutScrollHandler>(),
        [typeof(PointerAndDragHandler).FullName!] = go => go.GetOrAddComponent<PointerAndDragHandler>(),
        [typeof(DirectionLayoutGroup).FullName!] = go => go.GetOrAddComponent<DirectionLayoutGroup>(),
        [typeof(RotatedRectFitter).FullName!] = go => go.GetOrAddComponent<RotatedRectFitter>(),
    };

    /// <summary>The scene object's component of the named kind, added when it has none; only the kinds above.</summary>
    public static Component GameObject_getOrAddComponent(GameObject gameObject, string typeName) =>
        addableComponents.TryGetValue(typeName, out Func<GameObject, Component>? add)
            ? add(gameObject)
            : throw new ArgumentException("GameObject_getOrAddComponent: not a component Lua may add: " + typeName, nameof(typeName));
}
