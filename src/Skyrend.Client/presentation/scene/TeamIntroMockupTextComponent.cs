/*
 * Builds a throwaway child object carrying a world-space canvas, a text and an outline, and
 * rewrites them every frame from the public fields. OnEnable clears earlier canvases and creates
 * the child; updateLabel then adds any missing component and applies the settings, so a changed
 * field shows on the next Update. Both paths share canvasSceneObject, and updateLabel does nothing
 * while it is null or destroyed.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>
/// An authoring preview of the floating player-name label of a team introduction: a world-space canvas above the
/// object, growing with the camera's distance as the real label does.
/// </summary>
internal sealed class TeamIntroMockupTextComponent : Behaviour
{
    static readonly Vector2 canvasSize = new(10f, 4f);
    static readonly Vector2 canvasPivot = new(0.5f, 0f);

    [Copied] public GameObject? canvasSceneObject;
    [Copied(CopyMode.Value)] public string text = "LongPlayerName123";
    [Copied(CopyMode.Value)] public Color textColor = HudGlobals.dangerColor;
    [Copied(CopyMode.Value)] public int fontSize = 10;
    [Copied(CopyMode.Value)] public FontStyle fontStyle;
    [Copied(CopyMode.Value)] public float canvasScaleFactor = 10f;
    [Copied(CopyMode.Value)] public float referencePixelsPerUnit = 10f;
    [Copied] public Font? font;
    [Copied] public Camera? camera;
    [Copied(CopyMode.Value)] public float scale = 0.05f;
    [Copied(CopyMode.Value)] public Vector3 offset = new(0f, 3f, 0f);
    /// <summary>
    /// Multiplies scale once the camera is at distantCameraDistance or farther; nearer cameras get
    /// a blend between 1 and this factor.
    /// </summary>
    [Copied(CopyMode.Value)] public float distantCameraScaleFactor = 3f;
    [Copied(CopyMode.Value)] public float distantCameraDistance = 100f;
    [Copied(CopyMode.Value)] public float distantCameraExponent = 1f;
    /// <summary>
    /// Written by updateLabel as a readout of the last distance used; a value set here is
    /// overwritten.
    /// </summary>
    [Copied(CopyMode.Value)] public float currentCameraDistance = 1f;

    protected override void OnEnable()
    {
        // Enabling again must not stack labels. Immediate destruction matters, because the search
        // below would otherwise still find the old canvas.
        if (canvasSceneObject != null) EngineObject.DestroyImmediate(canvasSceneObject);
        foreach (var canvas in GetComponentsInChildren<Canvas>(true))
        {
            // Destroying one canvas object takes its children with it, so a nested canvas later in
            // the array may already be gone.
            if (canvas != null && !canvas.isDestroyed) EngineObject.DestroyImmediate(canvas.gameObject);
        }

        canvasSceneObject = new GameObject("TeamIntroMockupTextComponent");
        var rect = canvasSceneObject.AddComponent<RectTransform>();
        rect.SetParent(transform, false);
        rect.position = transform.position;
        rect.localScale = Vector3.One;
        rect.sizeDelta = canvasSize;
        rect.pivot = canvasPivot;
        updateLabel();
    }

    protected override void Update() => updateLabel();

    void updateLabel()
    {
        if (canvasSceneObject is not { isDestroyed: false } canvasObject) return;
        var canvas = canvasObject.GetOrAddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.scaleFactor = canvasScaleFactor;
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        canvas.worldCamera = camera;

        var rect = (RectTransform)canvasObject.transform;
        // Without a camera a fixed distance of 10 stands in, so the label still gets a size.
        float distance = camera != null ? Vector3.Distance(camera.transform.position, rect.position) : 10f;
        // The ratio is clamped before the power, so growth stops at distantCameraDistance; the
        // exponent bends the curve between. With the defaults, a distance of 50 gives 0.5 and a
        // label scale of 0.05 * (1 + 2 * 0.5) = 0.1, against 0.15 from 100 onwards.
        float far = MathF.Pow((distance / distantCameraDistance).clampZeroOne(), distantCameraExponent).clampZeroOne();
        rect.localScale = Vector3.One * (scale * (1f + (distantCameraScaleFactor - 1f) * far));
        rect.localPosition = offset;
        currentCameraDistance = distance;
        rect.sizeDelta = canvasSize;
        rect.pivot = canvasPivot;

        var label = canvasObject.GetOrAddComponent<Text>();
        if (font != null) label.font = font;
        label.color = textColor;
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = fontStyle;
        label.alignment = TextAnchor.LowerCenter;
        label.resizeTextForBestFit = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        var outline = canvasObject.GetOrAddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.4f);
        outline.effectDistance = new Vector2(-0.5f, -0.5f);
        if (camera != null)
        {
            Vector3 away = rect.position - camera.transform.position;
            // Forward points away from the camera so that the text reads the right way round. A
            // camera almost on the label gives no usable direction to normalize, and the previous
            // rotation stays.
            if (away.LengthSquared() > 1e-10f) rect.rotation = Rotations.LookRotation(Vector3.Normalize(away), Vectors.up);
        }
    }
}
