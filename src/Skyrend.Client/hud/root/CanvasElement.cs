using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A HUD canvas: a scene object with a canvas, a pointer-ray receiver and a canvas group, registered with the Lua
/// app's stack of UI layers so native canvases and the app's own screens are ordered together.
/// </summary>
public class CanvasElement : GameObjectElement
{
    public readonly Canvas canvas;
    public readonly GraphicRaycaster graphicRaycaster;
    public readonly int appliedOrdinal;
    public readonly RectTransform rectTransform;
    public readonly CanvasGroup canvasGroup;
    bool registered;

    /// <summary>The last scale factor applied.</summary>
    public float scaleFactor { get; set; }

    public CanvasElement(Element? parent, RenderMode? renderMode = null, Camera? worldCamera = null, int? ordinal = null, int? layer = null,
        Element? mountParent = null, string? name = null, ValueContainer<Transform?>? parentTransformOverride = null)
        : base(parent,
            useRectTransform: true, mountParent: mountParent, name: name, placement: new GameObjectPlacement { position = Vector3.Zero, rotation = Quaternion.Identity, scale = Vector3.One, layer = layer ?? Layers.NameToLayer("UI"), parentTransformOverride = parentTransformOverride })
    {
        appliedOrdinal = ordinal ?? 0;
        rectTransform = (RectTransform)transform!;
        graphicRaycaster = gameObject!.AddComponent<GraphicRaycaster>();
        canvas = getOrAddComponent<Canvas>();
        canvas.renderMode = renderMode ?? RenderMode.ScreenSpaceOverlay;
        canvas.worldCamera = worldCamera;
        canvasGroup = gameObject.AddComponent<CanvasGroup>();
        canvasGroup.interactable = true;
        canvasGroup.blocksRaycasts = true;
        scaleFactor = 1f;
        UILayerComponent.addGameObject(gameObject, appliedOrdinal);
        registered = true;
    }

    /// <summary>Applies a new scale factor unless it is within 0.001 of the one applied.</summary>
    public void useScaleFactor(float scaleFactor)
    {
        if (MathF.Abs(scaleFactor - this.scaleFactor) <= 0.001f) return;
        this.scaleFactor = scaleFactor;
        canvas.scaleFactor = scaleFactor;
    }

    /// <summary>The scale that fits a reference screen into the screen; the render texture is not consulted.</summary>
    public static float getCanvasScaleForReferenceSize(float referenceWidth, float referenceHeight, RenderTexture? renderTexture = null) =>
        MathF.Min(Screen.height / referenceHeight, Screen.width / referenceWidth);

    // Every canvas registers, top-level or nested, so every canvas is removed again; removing only the top-level
    // ones would leave nested ones in the Lua app's stack after their objects are gone.
    protected override void beforeGameObjectDestroyed()
    {
        if (!registered || gameObject == null) return;
        registered = false;
        UILayerComponent.removeGameObject(gameObject, appliedOrdinal);
    }
}

/// <summary>The bridge to the Lua app's stack of UI layers.</summary>
public static class UILayerComponent
{
    public static void addGameObject(GameObject gameObject, int ordinal) => call("UILayerComponent_addGameObjectForNative", gameObject, ordinal);

    public static void removeGameObject(GameObject gameObject, int ordinal) => call("UILayerComponent_removeGameObjectForNative", gameObject, ordinal);

    static void call(string functionName, GameObject gameObject, int ordinal)
    {
        using var function = KotlinLuaRuntimeDriver.runtime.GetRegistryFunction(functionName);
        function.invoke(gameObject, (object)ordinal);
    }

    /// <summary>
    /// Called by the Lua app's stack with an object's place in it: the engine draws root canvases by their sorting
    /// order (and hits the highest first), so the place becomes the canvas's sorting order. Objects without a canvas
    /// (the app's own screens) keep theirs.
    /// </summary>
    public static void setStackPositionForLua(GameObject gameObject, int position)
    {
        if (!gameObject.isDestroyed && gameObject.GetComponent<Canvas>() is { } canvas) canvas.sortingOrder = position;
    }
}
