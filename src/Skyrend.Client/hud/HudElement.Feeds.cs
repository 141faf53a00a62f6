namespace Skyrend.HUD;

// The HUD root's match-flow notice, contract pop-up and objective banner: built once with the root and driven in its frame.
public partial class HudElement
{
    public MatchFlowNotificationHudElement matchFlowNotificationHudElement { get; private set; } = null!;
    public ContractProgressHudElement contractProgressHudElement { get; private set; } = null!;
    public OperationObjectiveCompletionHudElement operationObjectiveCompletionHudElement { get; private set; } = null!;

    void buildFeedsAndPanels()
    {
        matchFlowNotificationHudElement = new MatchFlowNotificationHudElement(this, glowSafeAreaContainer, clientSimulation);
        contractProgressHudElement = new ContractProgressHudElement(this, clientSimulation);
        operationObjectiveCompletionHudElement = new OperationObjectiveCompletionHudElement(this, clientSimulation);
    }
}
