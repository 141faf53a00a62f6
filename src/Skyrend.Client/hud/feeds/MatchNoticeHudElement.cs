using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The notice that the player is out of the match (removed for being idle, the connection lost, the server gone, the
/// join refused): it darkens the whole screen above every other HUD canvas and says, in a band across the middle,
/// what happened, why, and what the player can do. The texts come as plain text (a server's reason may be in them,
/// so no markup is read). It stays until the HUD goes.
/// </summary>
public class MatchNoticeHudElement : Element
{
    /// <summary>How dark the screen behind the band gets, so the frozen match behind it reads as not live.</summary>
    public const float backdropAlpha = 0.6f;

    /// <summary>How wide a line of the notice runs before it wraps, inside the narrowest screen the HUD lays out.</summary>
    public const float labelWidth = 1180f;

    public readonly ImageElement backdropImage;
    public readonly ImageElement bandImage;
    public readonly LabelElement titleLabelElement;
    public readonly LabelElement reasonLabelElement;
    public readonly LabelElement actionLabelElement;

    public bool isShowing { get; private set; }

    public MatchNoticeHudElement(HudElement hudElement)
        : base(hudElement, hudElement.cinematicOverlayCanvasElement, "MatchNoticeHudElement")
    {
        backdropImage = new ImageElement("MatchNoticeHudElement-backdrop", this, new ImageProperties { color = new Color(0f, 0f, 0f, backdropAlpha) },
            new RectProperties());
        bandImage = new ImageElement("MatchNoticeHudElement-band", this, new ImageProperties { color = new Color(0.05f, 0.06f, 0.08f, 0.92f) },
            RectProperties.centered(0f, 0f, 0f, 330f, widthPercent: 1f));
        titleLabelElement = label("MatchNoticeHudElement-title", 72, Color.white, 95f, 100f);
        reasonLabelElement = label("MatchNoticeHudElement-reason", 32, Color.white, -10f, 100f);
        actionLabelElement = label("MatchNoticeHudElement-action", 34, new Color(1f, 0.85f, 0.35f, 1f), -110f, 60f);
        hide();
    }

    LabelElement label(string name, int fontSize, Color color, float offsetY, float height) =>
        new(this, name,
            new TextProperties
            {
                text = "", alignment = TextAnchor.MiddleCenter, fontSize = fontSize, resizeToFit = false, color = color, supportRichText = false,
                horizontalOverflow = HorizontalWrapMode.Wrap,
            },
            RectProperties.centered(0f, offsetY, labelWidth, height));

    /// <summary>Shows what happened, why, and what the player can do, each as one plain line (the reason may wrap).</summary>
    public void show(string title, string reason, string action)
    {
        titleLabelElement.text.text = title ?? "";
        reasonLabelElement.text.text = reason ?? "";
        actionLabelElement.text.text = action ?? "";
        isShowing = true;
        unhide();
    }
}
