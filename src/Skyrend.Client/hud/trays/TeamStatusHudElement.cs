using Platform;

namespace Skyrend.HUD;

/// <summary>One team's score in the match row and its players' status beside it.</summary>
public class TeamStatusHudElement : Element
{
    public readonly int teamIndex;
    public readonly RectElement scoresContainer;
    public readonly RectElement statusContainer;

    public TeamStatusHudElement(Element parent, Element scoresLayout, Element teamStatusLayout, int teamIndex)
        : base(parent, null, "TeamStatusHudElement")
    {
        this.teamIndex = teamIndex;
        scoresContainer = new RectElement("teamScores-" + teamIndex, this, mountParent: scoresLayout);
        statusContainer = new RectElement("teamStatus-" + teamIndex, this, mountParent: teamStatusLayout);
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
