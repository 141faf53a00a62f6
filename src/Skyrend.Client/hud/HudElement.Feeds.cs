using Platform;

namespace Skyrend.HUD;

// The HUD root's feeds, notices, warnings and panels: built once with the root and driven in its frame.
public partial class HudElement
{
    public NetworkLatencyWarningHudElement networkLatencyWarningHudElement { get; private set; } = null!;
    public IdleWarningHudElement idleWarningHudElement { get; private set; } = null!;
    public HudLogElement logElement { get; private set; } = null!;
    public HudLogMessagePopupContainerElement logMessagePopupContainerElement { get; private set; } = null!;
    public HudRespawnCountdownElement respawnCountdownElement { get; private set; } = null!;
    public MatchFlowNotificationHudElement matchFlowNotificationHudElement { get; private set; } = null!;
    public ContractProgressHudElement contractProgressHudElement { get; private set; } = null!;

    /// <summary>The perspective team's panel, then the opposite team's.</summary>
    public readonly List<TeamStatusHudElement> teamStatusElements = new();

    void buildFeedsAndPanels()
    {
        networkLatencyWarningHudElement = new NetworkLatencyWarningHudElement(this, clientSimulation);
        idleWarningHudElement = new IdleWarningHudElement(this, clientSimulation);
        logElement = new HudLogElement(this, clientSimulation, glowSafeAreaContainer);
        logMessagePopupContainerElement = new HudLogMessagePopupContainerElement(this, glowSafeAreaContainer, RectProperties.centerPivot,
            clientSimulation.logMessageReceiver.centerPopupReceivedLogMessages, clientSimulation);
        respawnCountdownElement = new HudRespawnCountdownElement(this, null, clientSimulation);
        matchFlowNotificationHudElement = new MatchFlowNotificationHudElement(this, glowSafeAreaContainer, clientSimulation);
        int perspectiveTeam = clientSimulation.perspectiveTeamIndex;
        teamStatusElements.Add(new TeamStatusHudElement(this, matchRow, topCenterLayout, perspectiveTeam, clientSimulation));
        // The timer panel, and the column holding it, stand between the two teams.
        timerPanel.transform!.SetAsLastSibling();
        matchRow.transform!.parent?.SetAsLastSibling();
        teamStatusElements.Add(new TeamStatusHudElement(this, matchRow, topCenterLayout, SkyrendExtensions.oppositeTeamIndex(perspectiveTeam), clientSimulation));
        contractProgressHudElement = new ContractProgressHudElement(this, clientSimulation);
    }

    void updateFeedsAndPanels(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData)
    {
        networkLatencyWarningHudElement.update(unscaledDeltaTimeSeconds);
        idleWarningHudElement.update(unscaledDeltaTimeSeconds);
        logElement.update(deltaTimeSeconds);
        logMessagePopupContainerElement.update(deltaTimeSeconds);
        respawnCountdownElement.update(frameData);
        matchFlowNotificationHudElement.update(frameData, unscaledDeltaTimeSeconds);
        foreach (TeamStatusHudElement teamStatus in teamStatusElements) teamStatus.update(unscaledDeltaTimeSeconds);
        contractProgressHudElement.update(unscaledDeltaTimeSeconds);
    }
}
