/*
 * Shows how one team stands in the match, with a score panel and a row of member icons mounted in
 * two separate layouts. Each update looks up the team's state, picks rounds won or round score as
 * the number to show, and derives the bar and the highlight from it. The lead is decided by a
 * static function that takes only plain values, fed with the control points counted from the
 * mission state. Member icons are created when a member is first met and updated from then on.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// One team's score panel and member row at the top centre: the round score (or rounds won), a bar towards the
/// score that ends the round, a pulsing highlight while the team leads, and an icon per member. Clicking either
/// opens the match status.
/// </summary>
public class TeamStatusHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly int teamIndex;
    public readonly ImageElement panel;
    public readonly ImageElement highlight;
    public readonly ImageElement scoreProgressBackground;
    public readonly ImageElement scoreProgressFill;
    public readonly LabelElement valueLabel;
    public readonly RectElement teamStatusContainer;
    public readonly ImageElement vehicleStatusContainer;
    /// <summary>
    /// Keyed by the member's position in the match's full member list, not by account or vehicle
    /// id. Reordering that list would attach existing icons to other members.
    /// </summary>
    public readonly Dictionary<int, TeamStatusMemberVehicleHudElement> vehicleStatusElementsById = new();

    // The score last written, so the text is rebuilt only when it changes.
    int appliedScore = int.MinValue;

    /// <summary>
    /// The elements belong to this one, but the panel is mounted in scoresLayout and the member row
    /// in teamStatusLayout, so the caller can place the two independently.
    /// </summary>
    public TeamStatusHudElement(Element parent, Element scoresLayout, Element teamStatusLayout, int teamIndex, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.teamIndex = teamIndex;
        string team = teamIndex.ToString(CultureInfo.InvariantCulture);
        panel = new ImageElement("TeamStatusHudElement:" + team, this, new ImageProperties { color = HudGlobals.darkPanelBackgroundColor }, mountParent: scoresLayout,
            layoutElement: new LayoutElementProperties());
        panel.getOrAddComponent<Button>().onClick.AddListener(openMatchStatus);
        highlight = new ImageElement("highlight", panel, new ImageProperties { color = new Color(0f, 0f, 0f, 0f), preserveAspect = true });
        scoreProgressBackground = new ImageElement("scoreProgressBackground", panel, new ImageProperties { color = new Color(0f, 0f, 0f, 191f / 255f), preserveAspect = true },
            new RectProperties { anchorMaxY = 0f, pivotX = 0.5f, sizeDeltaY = 11.8f });
        // The horizontal size delta is 0, so the bar's width comes only from the anchors that
        // update sets. The colour given here is replaced there by the team's colour.
        scoreProgressFill = new ImageElement("scoreProgressFill", panel, new ImageProperties { color = HudGlobals.controlContentColor.withAlpha(0.25f), preserveAspect = true },
            new RectProperties { anchorMaxY = 0f, pivotX = 0.5f, sizeDeltaX = 0f, sizeDeltaY = 11.8f });
        valueLabel = new LabelElement(panel, "valueLabel",
            new TextProperties { text = "", fontSize = 60, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter, color = new Color(1f, 1f, 1f, 0.9f) },
            new RectProperties { pivotX = 0.5f, pivotY = 1f, sizeDeltaY = -16f, positionY = -2f }, shadow: HudGlobals.floatingDropShadow);
        teamStatusContainer = new RectElement("teamStatusContainer:" + team, this, new RectProperties { pivotX = 0.5f, pivotY = 1f }, teamStatusLayout,
            new LayoutElementProperties { preferredWidth = 310, preferredHeight = 60 }, new LayoutGroupProperties { spacing = 0 });
        vehicleStatusContainer = new ImageElement("objectivesContainer:" + team, teamStatusContainer, new ImageProperties { color = HudGlobals.darkPanelBackgroundColor },
            layoutElement: new LayoutElementProperties { flexibleHeight = 1 },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 2, padding = new RectOffset(6, 6, 3, 0) });
        // The member row opens the match status on its first click, as the score panel does.
        vehicleStatusContainer.getOrAddComponent<Button>().onClick.AddListener(openMatchStatus);
    }

    /// <summary>
    /// Only raises a flag on the simulation, and never lowers it, so a second click does not close
    /// the match status.
    /// </summary>
    void openMatchStatus() => clientSimulation._isShowingMatchStatus = true;

    public void update(float unscaledDeltaTimeSeconds)
    {
        bool isFriendlyTeam = teamIndex == clientSimulation.perspectiveTeamIndex;
        // Set before the early return below, so the panel hides during the team introduction and
        // returns afterwards even when there is no team state to show.
        visible = clientSimulation.teamIntroductionState == null;
        int enemyTeamIndex = SkyrendExtensions.oppositeTeamIndex(teamIndex);
        GameModeConfig gameMode = clientSimulation.gameModeConfig;
        // Without a state for this team, or for any team but 1 in a scored mission, nothing
        // further changes: score, bar, highlight and members all keep what they had.
        if (clientSimulation.matchTeamStatesByTeamIndex.GetValueOrDefault(teamIndex) is not { } own || (gameMode.isScoredMission && teamIndex != 1)) return;
        // A missing enemy state counts as a score of 0, so the lead can still be worked out.
        int enemyScore = clientSimulation.matchTeamStatesByTeamIndex.GetValueOrDefault(enemyTeamIndex)?.roundScore ?? 0;
        List<GameModeTeamConfig> teams = gameMode.zeroBasedTeamConfigsList;
        // Team indices start at 1 and the list at 0, so team 1 reads entry 0. An index outside the
        // list gives null, and the target then falls back to the game mode's default.
        GameModeTeamConfig? teamConfig = teamIndex - 1 >= 0 && teamIndex - 1 < teams.Count ? teams[teamIndex - 1] : null;
        GameModeTeamConfig? enemyConfig = enemyTeamIndex - 1 < teams.Count ? teams[enemyTeamIndex - 1] : null;
        Color teamColor = isFriendlyTeam ? HudGlobals.friendlyColor : HudGlobals.enemyColor;
        valueLabel.text.color = teamColor;
        scoreProgressFill.color = teamColor;

        bool leading;
        float fill;
        if (gameMode.maxRounds >= 2)
        {
            // appliedScore holds rounds won in this branch and the round score in the other. The
            // text is rebuilt only when rounds won changes, so the required number is refreshed
            // only along with it.
            if (own.roundsWon != appliedScore)
            {
                appliedScore = own.roundsWon;
                valueLabel.text.text = KotlinLuaRuntimeDriver.runtime.localizeKey("match_status_round_win_count", new Dictionary<string, string>
                {
                    ["roundsWon"] = own.roundsWon.ToString(CultureInfo.InvariantCulture),
                    ["roundsRequired"] = gameMode.getResolvedRoundsRequiredToWinMatch().ToString(CultureInfo.InvariantCulture),
                });
            }

            // Matches of two or more rounds show neither highlight nor bar, only the count of
            // rounds.
            leading = false;
            fill = 0f;
        }
        else
        {
            if (own.roundScore != appliedScore)
            {
                appliedScore = own.roundScore;
                valueLabel.text.text = own.roundScore.ToString(CultureInfo.InvariantCulture);
            }

            // Each team may have its own target; without one, the mode's default applies. The two
            // can differ, so the enemy's target is resolved separately.
            int? target = teamConfig?.scoreRequiredToEndRoundOverride ?? gameMode.defaultScoreRequiredToEndRound;
            int? enemyTarget = enemyConfig?.scoreRequiredToEndRoundOverride ?? gameMode.defaultScoreRequiredToEndRound;
            (int ownPoints, int enemyPoints) = gameMode.useControlPoints ? countControlPoints(teamIndex, enemyTeamIndex) : (0, 0);
            (leading, fill) = getLeadingAndFill(own.roundScore, enemyScore, target, enemyTarget, gameMode.useControlPoints, gameMode.useLeaderOnlyControlPointScoring,
                ownPoints, enemyPoints);
        }

        // The friendly bar grows from the left edge and the enemy bar from the right. A fill of
        // 0.25 covers 0 to 0.25 for the friendly team and 0.75 to 1 for the enemy.
        scoreProgressFill.rect.anchorMin = new System.Numerics.Vector2(isFriendlyTeam ? 0f : 1f - fill, 0f);
        scoreProgressFill.rect.anchorMax = new System.Numerics.Vector2(isFriendlyTeam ? fill : 1f, 0f);
        highlight.visible = leading;
        // The factor of 0.15 keeps the highlight faint, so that the score stays readable over it.
        if (leading) highlight.color = teamColor.withAlpha(MathExtensions.sinPulse(Time.time, 0.5f, 1f) * 0.15f);
        updateMembers(isFriendlyTeam, unscaledDeltaTimeSeconds);
    }

    /// <summary>
    /// Whether the team leads, and its bar's fill towards the target. A target of 0 or less counts as none. With
    /// control points, the team needing fewer seconds of holding (points left over points held) leads; a team
    /// holding none does not, and one holding some against none does.
    /// </summary>
    public static (bool leading, float fill) getLeadingAndFill(int ownScore, int enemyScore, int? target, int? enemyTarget, bool useControlPoints,
        bool leaderOnlyControlPointScoring, int ownPoints, int enemyPoints)
    {
        // Without a usable target there is nothing to fill towards and no remaining points to
        // compare, so the higher score leads, even in a mode with control points.
        if (target is not int ownTarget || ownTarget <= 0) return (ownScore > enemyScore, 0f);
        bool leading;
        if (useControlPoints && enemyTarget is int other && other > 0)
        {
            // Here only the number of held points matters, and the scores are ignored. A tie makes
            // the result true for both teams, including when neither holds a point.
            if (leaderOnlyControlPointScoring) leading = ownPoints >= enemyPoints;
            else if (ownPoints < 1 || enemyPoints < 1) leading = ownPoints > 0;
            else leading = (ownTarget - ownScore) / ownPoints <= (other - enemyScore) / enemyPoints;
        }
        else
        {
            leading = ownScore > enemyScore;
        }

        // The fill always follows the score, even when control points decide the lead: 250 of 1000
        // gives 0.25. Scores below 0 or past the target are clamped.
        return (leading, ((float)ownScore / ownTarget).clampZeroOne());
    }

    (int own, int enemy) countControlPoints(int team, int enemyTeam)
    {
        int own = 0, enemy = 0;
        foreach (MissionWaypoint waypoint in clientSimulation.getMissionState().missionWaypoints)
        {
            // Skips other waypoint types and control points nobody owns. Points owned by a team
            // other than these two count for neither.
            if (waypoint.waypointType != WaypointType.ControlPoint || waypoint.ownedTeamIndex is not int owner) continue;
            if (owner == team) own++;
            else if (owner == enemyTeam) enemy++;
        }

        return (own, enemy);
    }

    void updateMembers(bool isFriendlyTeam, float unscaledDeltaTimeSeconds)
    {
        int k = 0;
        foreach (MatchMember member in clientSimulation.matchData.members)
        {
            // Counted up before the team test, so the position refers to the whole list and stays
            // the same whichever team is drawn.
            int position = k++;
            if (member.teamIndex != teamIndex) continue;
            if (!vehicleStatusElementsById.TryGetValue(position, out TeamStatusMemberVehicleHudElement? icon))
            {
                // The vehicle config, friendliness and party membership are read once, on
                // creation. A snapshot of another type gives a null config.
                icon = new TeamStatusMemberVehicleHudElement(vehicleStatusContainer, clientSimulation,
                    (member.userSnapshot as SkyrendMatchmakingAccountSnapshot)?.equippedVehicleConfig, teamIndex, isFriendlyTeam, isPartyMember(member), member.accountId);
                vehicleStatusElementsById[position] = icon;
            }

            // The lookup gives null for a member who has no vehicle state at present, and the icon
            // is updated all the same.
            icon.update(clientSimulation.combinedVehicleStatesByAccountId.GetValueOrDefault(member.userSnapshot.accountId), unscaledDeltaTimeSeconds);
        }

        // Hides the row's background while no member of this team has been met. Icons are not
        // removed here, so once shown for a member it stays.
        vehicleStatusContainer.visible = vehicleStatusElementsById.Count > 0;
    }

    bool isPartyMember(MatchMember member)
    {
        // Custom matches never mark party members, and neither does a client without a session
        // member.
        if (clientSimulation.skyrendMatchType.customMatchSettings != null || clientSimulation.sessionMember is not { } session) return false;
        // The null test matters: without it, two members who both lack a lobby would compare as
        // equal and count as one party.
        return member.lobbyId != null && member.lobbyId == session.lobbyId;
    }
}
