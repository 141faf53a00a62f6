using System.Globalization;

namespace Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed in front of a camera; drawn and hit like an overlay of the camera's screen.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the scene, seen through a camera.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the screen: their rectangle is the screen size divided by the
/// scale factor and their world space is screen pixels (origin bottom left). A world-space canvas keeps the
/// rectangle and pose it is given. Root canvases are drawn after the cameras, lowest sorting order first; canvases
/// nested in another canvas draw with it.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static List<Canvas> enabledCanvases => GameWorld.current.enabledCanvases;
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class SortedScratchOfWorld
    {
        public readonly List<Canvas> value = new();
    }

    static List<Canvas> sortedScratch => GameWorld.current.part<SortedScratchOfWorld>().value;

    [Copied] RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [Copied] float _scaleFactor = 1f;

    /// <summary>Order among root canvases: higher draws later (on top) and is hit first.</summary>
    [Copied] public int sortingOrder;

    /// <summary>Pixels of a sprite that make one canvas unit when the sprite has this many pixels per unit.</summary>
    [Copied] public float referencePixelsPerUnit = 100f;

    /// <summary>The camera of a world-space (or screen-space camera) canvas; the main camera when null.</summary>
    [Copied] public Camera? worldCamera;

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            CanvasUpdate.MarkAllLayoutsDirty();
        }
    }

    /// <summary>Canvas units to screen pixels on a screen-space canvas.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "A canvas scale factor must be positive");
            if (_scaleFactor == value) return;
            _scaleFactor = value;
        }
    }

    public bool isRootCanvas => parentCanvas == null;

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? parentCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t != null; t = t.parent)
            {
                Canvas? c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Canvas? c = parentCanvas; c != null; c = c.parentCanvas) root = c;
            return root;
        }
    }

    public bool isScreenSpace => _renderMode != RenderMode.WorldSpace;

    /// <summary>The camera a world-space canvas is seen through.</summary>
    public Camera? eventCamera => worldCamera ?? Camera.main;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> allCanvases => enabledCanvases;

    /// <summary>Enabled root canvases by sorting order (stable: equal orders keep their enabling order).</summary>
    public static List<Canvas> SortedRootCanvases()
    {
        sortedScratch.Clear();
        for (int i = 0; i < enabledCanvases.Count; i++)
        {
            Canvas c = enabledCanvases[i];
            if (!c.isRootCanvas) continue;
            int at = sortedScratch.Count;
            while (at > 0 && sortedScratch[at - 1].sortingOrder > c.sortingOrder) at--;
            sortedScratch.Insert(at, c);
        }
        return sortedScratch;
    }

    protected override void Awake()
    {
        gameObject.GetOrAddComponent<RectTransform>();
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning)
        {
            world.enabledCanvases.Add(this);
            CanvasUpdate.Install();
            CanvasUpdate.MarkAllLayoutsDirty();
        }
        else
        {
            world.enabledCanvases.Remove(this);
        }
    }

    /// <summary>Sizes and places the rectangle of a screen-space root canvas to cover the screen.</summary>
    internal void FitToScreen()
    {
        if (!isScreenSpace || !isRootCanvas) return;
        RectTransform rt = rectTransform;
        var screen = new Vector2(Screen.width, Screen.height);
        Vector2 size = screen / _scaleFactor;
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.sizeDelta != size || rt.pivot != new Vector2(0.5f, 0.5f))
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.SetPlacement(Vector2.Zero, Vector2.Zero, rt.anchoredPosition, size);
        }
        var center = new Vector3(screen / 2, 0);
        Transform? parent = rt.parent;
        Vector3 scale = new(_scaleFactor, _scaleFactor, _scaleFactor);
        if (parent != null)
        {
            Vector3 parentScale = parent.lossyScale;
            scale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        if (rt.position != center) rt.position = center;
        if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
        if (rt.localScale != scale) rt.localScale = scale;
        rt.Sync();
    }

    static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    internal static void ResetAll() => enabledCanvases.Clear();
}
