using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// The canvas of the --ui-test-canvas launch option: one of each thing the UI toolkit draws, at fixed places of a
/// 1280 x 720 reference screen, so that a screenshot shows at a glance (and a test can check by colour) that the
/// window draws canvases. Left to right: a nine-sliced panel with a title and a best-fit caption, then, on a plain
/// backdrop, a radial fill and a round mask over a larger child.
/// </summary>
public static class UiTestCanvas
{
    public const string canvasName = "ui-test-canvas";

    public static readonly Color panelColor = new(0.15f, 0.35f, 0.85f, 1f);
    public static readonly Color borderColor = new(1f, 1f, 1f, 1f);
    public static readonly Color fillColor = new(0.1f, 0.85f, 0.2f, 1f);
    public static readonly Color maskedColor = new(1f, 0.8f, 0.1f, 1f);
    public static readonly Color textColor = new(1f, 1f, 1f, 1f);
    public static readonly Color backdropColor = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>Screen rectangles (pixels, origin bottom left, on a 1280 x 720 screen) of the parts.</summary>
    public static readonly Rect panelRect = new(60, 260, 400, 300);
    public static readonly Rect fillRect = new(540, 310, 200, 200);
    public static readonly Rect maskRect = new(860, 310, 200, 200);
    /// <summary>A plain backdrop behind the fill and the mask, so that what they leave empty has a known colour.</summary>
    public static readonly Rect backdropRect = new(500, 270, 600, 280);

    public static Canvas Build()
    {
        var go = new GameObject(canvasName, typeof(RectTransform));
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        go.AddComponent<GraphicRaycaster>();

        RectTransform backdrop = Place(go.transform, "backdrop", backdropRect);
        backdrop.gameObject.AddComponent<Image>().color = backdropColor;

        // A panel: white border, blue inside, drawn from one small texture made in code.
        Sprite panelSprite = Sprite.Create(MakePanelTexture(), 100f, new Vector4(8, 8, 8, 8));
        RectTransform panel = Place(go.transform, "panel", panelRect);
        Image panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.sprite = panelSprite;
        panelImage.type = Image.Type.Sliced;

        RectTransform title = Stretch(panel, "title", 20, 20, 20, 180);
        Text text = title.gameObject.AddComponent<Text>();
        text.text = "Skyrend <b>UI</b>";
        text.fontSize = 56;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = textColor;
        text.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2, -2);

        RectTransform caption = Stretch(panel, "caption", 20, 20, 130, 20);
        Text small = caption.gameObject.AddComponent<Text>();
        small.text = "sliced panel, <i>rich</i> <color=#FFD000>text</color>, best fit";
        small.fontSize = 40;
        small.resizeTextForBestFit = true;
        small.resizeTextMinSize = 8;
        small.resizeTextMaxSize = 40;
        small.alignment = TextAnchor.MiddleCenter;
        small.color = textColor;

        // Three quarters of a disc, clockwise from the top: the top-left quarter stays empty.
        RectTransform fill = Place(go.transform, "radial-fill", fillRect);
        Image fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = fillColor;
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = FillMethod.Radial360;
        fillImage.fillOrigin = 2;
        fillImage.fillClockwise = true;
        fillImage.fillAmount = 0.75f;

        // A round mask (a sliced image whose border is half its size) over a child larger than it.
        Sprite roundSprite = Sprite.Create(MakePanelTexture(), 100f, new Vector4(8, 8, 8, 8));
        RectTransform mask = Place(go.transform, "mask", maskRect);
        Image maskImage = mask.gameObject.AddComponent<Image>();
        maskImage.sprite = roundSprite;
        maskImage.type = Image.Type.Sliced;
        maskImage.pixelsPerUnitMultiplier = 8f / 100f; // 8 pixel borders become 100 units: a circle
        mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        RectTransform masked = Stretch(mask, "masked-child", -60, -60, -60, -60);
        Image maskedImage = masked.gameObject.AddComponent<Image>();
        maskedImage.color = maskedColor;
        return canvas;
    }

    /// <summary>A 32 x 32 texture: a white frame 4 pixels wide around blue.</summary>
    static Texture2D MakePanelTexture()
    {
        var texture = new Texture2D(32, 32) { name = "panel" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                bool frame = x < 4 || y < 4 || x >= 28 || y >= 28;
                texture.SetPixel(x, y, frame ? borderColor : panelColor);
            }
        texture.Apply();
        return texture;
    }

    static RectTransform Place(Transform parent, string name, Rect rect)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.pivot = Vector2.Zero;
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, rect.position, rect.size);
        return rt;
    }

    static RectTransform Stretch(Transform parent, string name, float left, float right, float top, float bottom)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.SetPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }
}
