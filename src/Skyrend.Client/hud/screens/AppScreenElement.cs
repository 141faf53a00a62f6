using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A plain screen of the Lua app over the match (the match status, the menu): boxes, texts and buttons that the app
/// places on a screen of 1920 x 1080 reference pixels, centred on the screen's middle with y upwards, on a canvas of
/// its own in the app's screen layer above the HUD. The app builds it, shows and hides it and changes its texts and
/// colours by the index each part got; a click on a button is kept until the app takes it. The screen belongs to the
/// client's root element and goes with the client.
/// </summary>
public sealed class AppScreenElement : Element
{
    public const float referenceWidth = 1920f;
    public const float referenceHeight = 1080f;
    public const string uiLayerName = "AppScreens";

    /// <summary>What <see cref="takeClickedButton"/> and <see cref="hoveredButton"/> give when no button is meant.</summary>
    public const int noButton = -1;

    /// <summary>One placed part: its rectangle, the box behind it (boxes and buttons), its text (texts and buttons), its button.</summary>
    sealed record Part(RectElement rect, Image? box, Text? label, Button? button);

    readonly CanvasElement canvasElement;
    readonly RectElement content;
    readonly List<Part> parts = [];
    int clickedButton = noButton;

    public AppScreenElement(SkyrendNativeClientRealtimeSimulation clientSimulation, string name)
        : base(clientSimulation.rootElement, null, name)
    {
        canvasElement = new CanvasElement(this, ordinal: KotlinLuaExtension.getEnumOrdinal(HudElement.uiLayerEnumName, uiLayerName), name: name + "-canvas");
        content = new RectElement(name, this, RectProperties.centered(0f, 0f, referenceWidth, referenceHeight), mountParent: canvasElement);
        hide();
    }

    /// <summary>Whether the screen shows.</summary>
    public bool isVisible => !hidden;

    /// <summary>Shows or hides the screen, fitting it to the window as it shows.</summary>
    public void setVisible(bool visible)
    {
        if (isDestroyed) return;
        if (visible)
        {
            canvasElement.useScaleFactor(CanvasElement.getCanvasScaleForReferenceSize(referenceWidth, referenceHeight));
            if (hidden) unhide();
        }
        else if (!hidden)
        {
            hide();
            clickedButton = noButton;
        }
    }

    /// <summary>A filled rectangle in the colour ("RRGGBB") at the opacity; returns its index.</summary>
    public int addBox(float x, float y, float width, float height, string colorHex, float alpha)
    {
        var box = new ImageElement(partName("box"), content, new ImageProperties { color = colorHex.colorFromHex(alpha) }, RectProperties.centered(x, y, width, height));
        return add(new Part(box, box.image, null, null));
    }

    /// <summary>A line of plain text, aligned "left", "center" or "right" in its rectangle; returns its index.</summary>
    public int addText(float x, float y, float width, float height, string text, int fontSize, string alignment, string colorHex)
    {
        var label = new LabelElement(content, partName("text"), textProperties(text, fontSize, alignment, colorHex.colorFromHex(1f)),
            RectProperties.centered(x, y, width, height));
        return add(new Part(label, null, label.text, null));
    }

    /// <summary>A button: a box with its text in the middle, which the pointer can hover and click; returns its index.</summary>
    public int addButton(float x, float y, float width, float height, string text, int fontSize)
    {
        var box = new ImageElement(partName("button"), content, new ImageProperties { color = new Color(1f, 1f, 1f, 0.12f) }, RectProperties.centered(x, y, width, height));
        var label = new LabelElement(box, partName("button-text"), textProperties(text, fontSize, "center", Color.white), new RectProperties());
        var button = box.getOrAddComponent<Button>();
        button.targetGraphic = box.image;
        // The box's own colour marks the selection; the pointer's tint would fight it.
        button.colors = new ColorBlock
        {
            normalColor = Color.white, highlightedColor = Color.white, pressedColor = Color.white, selectedColor = Color.white, disabledColor = Color.white,
            colorMultiplier = 1f,
        };
        int index = parts.Count;
        button.onClick.AddListener(() => clickedButton = index);
        return add(new Part(box, box.image, label.text, button));
    }

    /// <summary>Changes the text of a text or a button (the same text changes nothing).</summary>
    public void setText(int index, string text)
    {
        if (partAt(index)?.label is { } label && label.text != text) label.text = text;
    }

    /// <summary>Changes the colour of a box or a button's box, or else of a text.</summary>
    public void setColor(int index, string colorHex, float alpha)
    {
        if (partAt(index) is not { } part) return;
        var color = colorHex.colorFromHex(alpha);
        if (part.box != null) part.box.color = color;
        else if (part.label != null) part.label.color = color;
    }

    /// <summary>Shows or hides one part.</summary>
    public void setPartVisible(int index, bool visible)
    {
        if (partAt(index) is not { } part) return;
        if (visible && part.rect.hidden) part.rect.unhide();
        else if (!visible && !part.rect.hidden) part.rect.hide();
    }

    /// <summary>The button clicked since the last call, or <see cref="noButton"/>; the click is then forgotten.</summary>
    public int takeClickedButton()
    {
        int clicked = clickedButton;
        clickedButton = noButton;
        return clicked;
    }

    /// <summary>The button under the pointer, or <see cref="noButton"/>.</summary>
    public int hoveredButton
    {
        get
        {
            if (isDestroyed || hidden) return noButton;
            for (int index = 0; index < parts.Count; index++)
            {
                if (parts[index].button is { } button && !parts[index].rect.hidden && button.currentSelectionState is Selectable.SelectionState.Highlighted or Selectable.SelectionState.Pressed) return index;
            }

            return noButton;
        }
    }

    /// <summary>The number of parts placed so far.</summary>
    public int partCount => parts.Count;

    /// <summary>Removes every part, so that the app can build the screen anew.</summary>
    public void clear()
    {
        foreach (var part in parts) part.rect.destroy();
        parts.Clear();
        clickedButton = noButton;
    }

    int add(Part part)
    {
        parts.Add(part);
        return parts.Count - 1;
    }

    Part? partAt(int index) => !isDestroyed && index >= 0 && index < parts.Count ? parts[index] : null;

    string partName(string kind) => name + "-" + kind + "-" + parts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static TextProperties textProperties(string text, int fontSize, string alignment, Color color) => new()
    {
        text = text, fontSize = fontSize, color = color, resizeToFit = false, supportRichText = false,
        alignment = alignment switch
        {
            "center" => TextAnchor.MiddleCenter,
            "right" => TextAnchor.MiddleRight,
            _ => TextAnchor.MiddleLeft,
        },
        horizontalOverflow = HorizontalWrapMode.Overflow,
    };
}
