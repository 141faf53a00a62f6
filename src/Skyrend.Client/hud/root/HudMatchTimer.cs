/*
 * Builds the top-centre match row once in its constructor and then refreshes it from the match
 * state on each updateTopCenterLayout call. That method picks one of five texts for the timer (a
 * dash, the time left, an empty text above the control-point icons, the round, or the time since
 * the start) and passes it to showTimer with a kind number and a value. These two, the overtime
 * flag and the settings version are kept in shownTimer, so the label is written again when one of
 * them differs. In control-point mode layOutControlPointLabels also recolours and places the
 * icons.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The top-centre match row's timer, and in a control-point mode the points' icons in its panel.</summary>
internal sealed class HudMatchTimer
{
    readonly HudElement hud;
    readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public readonly RectElement topCenterLayout;
    public readonly RectElement matchRow;
    public readonly ImageElement timerPanel;
    public readonly LabelElement timerLabelText;

    /// <summary>The team status of the perspective team, then of the opposite team.</summary>
    public readonly List<TeamStatusHudElement> teamStatusElements = new(2);

    /// <summary>The timer panel's icon of each control point, made on first need and kept for the match.</summary>
    public readonly Dictionary<int, ImageElement> controlPointLabelElementsByControlPointIndex = new();

    /// <summary>
    /// Scratch list, cleared and refilled by each layOutControlPointLabels call, so that a refresh
    /// needs no new list.
    /// </summary>
    readonly List<MissionWaypoint> controlPointWaypoints = new();
    static readonly Comparison<MissionWaypoint> byControlPointIndex = (a, b) => a.controlPointIndex.CompareTo(b.controlPointIndex);

    // What the timer text was built from, so an unchanged second builds no new text.
    (int kind, int value, bool overtime, int settingsVersion) shownTimer = (-1, 0, false, -1);


    /// <summary>Builds the match row in the top centre: the perspective team's status, the timer panel, the other team's status.</summary>
    public HudMatchTimer(HudElement hud, SkyrendNativeClientRealtimeSimulation clientSimulation, RectElement glowSafeAreaContainer)
    {
        this.hud = hud;
        this.clientSimulation = clientSimulation;
        topCenterLayout = new RectElement("topCenterLayout", hud, mountParent: glowSafeAreaContainer,
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 4, childAlignment = TextAnchor.UpperCenter });
        var matchColumn = new RectElement("matchColumn", topCenterLayout, layoutElement: new LayoutElementProperties { preferredWidth = 500 },
            layoutGroup: new LayoutGroupProperties { spacing = 4, childAlignment = TextAnchor.UpperCenter });
        matchRow = new RectElement("matchRow", matchColumn, layoutElement: new LayoutElementProperties { preferredHeight = 72.67f },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 4 });
        var matchRowButton = matchRow.getOrAddComponent<Button>();
        matchRowButton.onClick.AddListener(() => clientSimulation._isShowingMatchStatus = true);
        int perspectiveTeam = clientSimulation.perspectiveTeamIndex;
        teamStatusElements.Add(new TeamStatusHudElement(hud, matchRow, topCenterLayout, perspectiveTeam, clientSimulation));
        // Puts the column after everything mounted in topCenterLayout so far. That layout runs
        // horizontally in sibling order, so this step belongs between the two team status
        // elements: anything the first mounts there lands left of the column, anything the second
        // mounts there lands right of it.
        matchColumn.transform!.SetAsLastSibling();
        timerPanel = new ImageElement("timerPanel", matchRow, new ImageProperties { color = HudGlobals.darkPanelBackgroundColor },
            layoutElement: new LayoutElementProperties { preferredWidth = 130 });
        teamStatusElements.Add(new TeamStatusHudElement(hud, matchRow, topCenterLayout, SkyrendExtensions.oppositeTeamIndex(perspectiveTeam), clientSimulation));
        timerLabelText = new LabelElement(timerPanel, "timerLabelText",
            new TextProperties { alignment = TextAnchor.MiddleCenter, fontSize = 65, color = HudGlobals.controlContentColor }, RectProperties.fillEvenMargins(2),
            shadow: new ShadowProperties { effectColor = HudGlobals.shadowColor });
    }

    /// <summary>The match timer and, in a control-point mode, the points' icons in the timer panel.</summary>
    public void updateTopCenterLayout(GameModeMatchState matchState)
    {
        MissionState missionState = clientSimulation.getMissionState();
        topCenterLayout.visible = !hud.isUiElementHidden(UiElementId.Header);
        float? timeRemaining = clientSimulation.getTimeRemaining();
        // Without a time limit timeRemaining is null, and null < 30 is false, so the normal colour
        // stays. Overtime is tested first and so wins over the last 30 seconds.
        timerLabelText.text.color = matchState.hasEnteredOvertime ? HudGlobals.dangerColor
            : timeRemaining < 30f ? HudGlobals.cautionColor
            : HudGlobals.controlContentColor;

        // The " OVERTIME" suffix goes once the match has ended, while the colour above depends on
        // hasEnteredOvertime alone.
        bool overtime = matchState.hasEnteredOvertime && !matchState.hasMatchEnded;
        if (matchState.hasRoundWarmupStarted || !matchState.hasMatchStarted)
        {
            showTimer(0, 0, false, "-");
        }
        else if (timeRemaining is float remaining)
        {
            // The whole second is the key: 59.9 and 59.2 both give 59, so the text is built once
            // for that second. Floor also keeps -0.5 (-1) apart from 0.5 (0), which a bare cast
            // would not.
            int seconds = (int)MathF.Floor(remaining);
            if (needsTimerText(1, seconds, overtime)) showTimer(1, seconds, overtime, HudGlobals.localizeDuration(remaining, true));
        }
        else if (hud.gameModeConfig.useControlPoints)
        {
            // The text is empty because the icons take the panel. They are laid out on every call,
            // since a point's owner can change while this key stays the same.
            if (needsTimerText(2, 0, overtime)) showTimer(2, 0, overtime, "");
            layOutControlPointLabels(missionState);
        }
        else if (hud.gameModeConfig.maxRounds > 1)
        {
            if (needsTimerText(3, matchState.roundIndex, overtime)) showTimer(3, matchState.roundIndex, overtime, "ROUND " + (matchState.roundIndex + 1));
        }
        else
        {
            float sinceStart = clientSimulation.skyrendSharedSimulation.getTimeSinceGameplayStarted();
            int seconds = (int)MathF.Floor(sinceStart);
            if (needsTimerText(4, seconds, overtime)) showTimer(4, seconds, overtime, "∞ " + HudGlobals.localizeDuration(sinceStart, true));
        }
    }

    /// <summary>
    /// The kept tuple starts with kind -1, which no caller passes, so the first call writes the
    /// label. A new settings version forces a rebuild even within the same second or round.
    /// </summary>
    bool needsTimerText(int kind, int value, bool overtime) => shownTimer != (kind, value, overtime, AppliedSettingsVersion.current);

    void showTimer(int kind, int value, bool overtime, string text)
    {
        // Callers that have to build a string test needsTimerText first to spare that work; this
        // second test serves the warm-up branch, which passes its constant directly.
        if (!needsTimerText(kind, value, overtime)) return;
        shownTimer = (kind, value, overtime, AppliedSettingsVersion.current);
        timerLabelText.text.text = overtime ? text + " OVERTIME" : text;
    }

    void layOutControlPointLabels(MissionState missionState)
    {
        controlPointWaypoints.Clear();
        foreach (MissionWaypoint waypoint in missionState.missionWaypoints)
        {
            if (waypoint.waypointType == WaypointType.ControlPoint) controlPointWaypoints.Add(waypoint);
        }

        controlPointWaypoints.Sort(byControlPointIndex);
        int n = controlPointWaypoints.Count;
        foreach (MissionWaypoint waypoint in controlPointWaypoints)
        {
            int index = waypoint.controlPointIndex;
            Color color = waypoint.ownedTeamIndex is not int owner ? Color.white
                : owner == clientSimulation.perspectiveTeamIndex ? HudGlobals.friendlyColor
                : HudGlobals.enemyColor;
            if (!controlPointLabelElementsByControlPointIndex.TryGetValue(index, out ImageElement? label))
            {
                label = new ImageElement("controlPointLabelElement-" + index, hud,
                    new ImageProperties { path = WaypointElement.getWaypointIconPathForType(waypoint.waypointType, index), ignoreLayoutChanges = true },
                    RectProperties.centered(width: 30, height: 30), mountParent: timerPanel);
                controlPointLabelElementsByControlPointIndex[index] = label;
            }

            label.color = color;
            // Icons stand 38 units apart, centred on the panel as long as the indexes run from 0
            // to n - 1. With three points the offset is 38, so indexes 0, 1 and 2 land at -38, 0
            // and 38. The place comes from the index, not from the position in the sorted list.
            label.rect.anchoredPosition = new Vector2(38f * index - (n - 1) * 0.5f * 38f, 0f);
        }
    }
}
