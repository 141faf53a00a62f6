/*
 * Builds and fills the box that shows a character's line during a mission. The constructor creates
 * the whole tree once: a canvas, a container across its upper part, and in that a bordered
 * portrait box and a half-transparent text panel. The labels hold placeholder words until
 * showDialog replaces them and reveals the box, while update only shifts the container. Nothing
 * here hides the box again, so that is up to its user.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A mission dialogue box on its own canvas: the speaker's portrait and name, and the line spoken.</summary>
internal class DialogElement : Element
{
    /// <summary>
    /// The canvas registers itself in the Lua app's layer stack under this ordinal.
    /// </summary>
    public const int canvasOrdinal = 2;

    public readonly CanvasElement canvasElement;
    public readonly RectElement container;
    public readonly RectElement iconContainer;
    public readonly ImageElement icon;
    public readonly LabelElement iconText;
    public readonly ImageElement textContainer;
    public readonly LabelElement nameText;
    public readonly LabelElement dialogText;

    public RectElement nameRow => nameText;
    public RectElement textRow => dialogText;

    public DialogElement(Element parent) : base(parent, null, "element")
    {
        canvasElement = new CanvasElement(this, ordinal: canvasOrdinal, name: "DialogElementCanvas");
        container = new RectElement("dialog-container", canvasElement, new RectProperties { anchorMinY = 0.75f, anchorMaxY = 0.95f });
        // The size follows from the contents: 128 for the portrait plus the 2-wide border on both
        // sides makes 132, and 128 + 40 for the name + 2 * 2 makes 172.
        iconContainer = new RectElement("icon-container", container,
            new RectProperties { anchorMinX = 0.2f, anchorMaxX = 0.2f, anchorMinY = 0.5f, anchorMaxY = 0.5f, sizeDeltaX = 132, sizeDeltaY = 172, pivotX = 0.5f, pivotY = 0.5f });
        iconContainer.apply(new RoundRectBorderProperties { color = HudGlobals.controlContentColor, radius = 0, steps = 1, width = 2 });
        icon = new ImageElement("dialog-icon", iconContainer, new ImageProperties(),
            new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 1, anchorMaxY = 1, sizeDeltaX = 128, sizeDeltaY = 128, pivotX = 0.5f, pivotY = 1, positionY = -2 });
        iconText = new LabelElement(iconContainer, "icon-name",
            new TextProperties { text = "Name", alignment = TextAnchor.MiddleCenter, color = HudGlobals.controlContentColor, fontSize = 24 },
            new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0, anchorMaxY = 0, sizeDeltaX = 128, sizeDeltaY = 40, pivotX = 0.5f });
        textContainer = new ImageElement("text-container", container, new ImageProperties { color = new Color(0f, 0f, 0f, 0.5f) },
            RectProperties.centered(width: 800, height: 200));
        // Name and line share the panel by anchors that meet at 0.6: of its 200 units the name
        // gets the upper 80 and the line the lower 120. Change both anchors together, or the rows
        // overlap or leave a gap.
        nameText = new LabelElement(textContainer, "name-row",
            new TextProperties { text = "Name", alignment = TextAnchor.MiddleCenter, color = HudGlobals.friendlyColor, fontSize = 30 },
            new RectProperties { anchorMinY = 0.6f });
        dialogText = new LabelElement(textContainer, "text-row",
            new TextProperties { text = "Dialog", alignment = TextAnchor.MiddleCenter, color = HudGlobals.controlContentColor, fontSize = 30 },
            new RectProperties { anchorMaxY = 0.6f });
    }

    public void showDialog(string characterName, string dialogText, string iconPath)
    {
        // The contents are replaced before unhide, so a hidden box does not reappear with the
        // previous speaker's words.
        nameText.text.text = characterName;
        iconText.text.text = characterName;
        this.dialogText.text.text = dialogText;
        icon.apply(new ImageProperties { path = iconPath });
        unhide();
    }

    /// <summary>The box moves down out of the letterbox's top bar while the letterbox shows.</summary>
    public void update(MissionState missionState) =>
        container.rect.anchoredPosition = new System.Numerics.Vector2(0f, missionState.showLetterbox ? -100f : 0f);
}
