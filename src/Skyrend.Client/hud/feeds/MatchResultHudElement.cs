using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The match's result across the middle of the screen once the app reports it: a dark band with the outcome in large
/// letters and a line under it (the score and what to do next). It stays until the HUD goes.
/// </summary>
public class MatchResultHudElement : Element
{
    public readonly ImageElement backgroundImage;
    public readonly LabelElement titleLabelElement;
    public readonly LabelElement detailLabelElement;

    public MatchResultHudElement(HudElement hudElement)
        : base(hudElement, hudElement.normalSafeAreaContainer, "MatchResultHudElement")
    {
        backgroundImage = new ImageElement("MatchResultHudElement-background", this, new ImageProperties { color = new Color(0f, 0f, 0f, 0.65f) },
            RectProperties.centered(0f, 0f, 0f, 300f, widthPercent: 1f));
        titleLabelElement = new LabelElement(this, "MatchResultHudElement-title",
            new TextProperties { text = "", alignment = TextAnchor.MiddleCenter, fontSize = 90, resizeToFit = false, color = Color.white, supportRichText = false },
            RectProperties.centered(0f, 45f, 1600f, 130f));
        detailLabelElement = new LabelElement(this, "MatchResultHudElement-detail",
            new TextProperties { text = "", alignment = TextAnchor.MiddleCenter, fontSize = 40, resizeToFit = false, color = Color.white, supportRichText = false },
            RectProperties.centered(0f, -75f, 1600f, 70f));
        hide();
    }

    /// <summary>Shows the outcome and the line under it, as plain text.</summary>
    public void show(string title, string detail)
    {
        titleLabelElement.text.text = title;
        detailLabelElement.text.text = detail;
        unhide();
    }
}
