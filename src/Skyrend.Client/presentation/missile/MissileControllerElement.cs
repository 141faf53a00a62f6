using Platform;

namespace Skyrend;

/// <summary>
/// The client's scene element of one missile, the player's local placeholder included: it holds the missile's combined
/// view and client state, and ends itself when the missile is gone.
/// </summary>
public class MissileControllerElement : Element
{
    public CombinedMissileState? combinedMissileState { get; private set; }
    public ClientSimulationState? clientSimulationState { get; private set; }
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public bool isLocalPlaceholder { get; private set; }
    public bool wasReplaced { get; private set; }

    public MissileControllerElement(Element parent, CombinedMissileState combinedMissileState, SkyrendNativeClientRealtimeSimulation clientSimulation,
        bool isLocalPlaceholder, ClientSimulationState clientSimulationState)
        : base(parent, null, "missile-controller-" + combinedMissileState.id.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        this.combinedMissileState = combinedMissileState;
        this.clientSimulation = clientSimulation;
        this.isLocalPlaceholder = isLocalPlaceholder;
        this.clientSimulationState = clientSimulationState;
    }

    public virtual void update(FrameData frameData, float deltaTimeSeconds)
    {
    }

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
    }

    /// <summary>Points the placeholder at the server's copy of the missile.</summary>
    public void replacePlaceholder(CombinedMissileState serverCombinedMissileState, ClientSimulationState serverClientSimulationState)
    {
        combinedMissileState = serverCombinedMissileState;
        clientSimulationState = serverClientSimulationState;
        isLocalPlaceholder = false;
    }

    public virtual void placeholderWasReplaced() => wasReplaced = true;

    /// <summary>The missile is gone: the element ends itself.</summary>
    public virtual void notifyMissileDestroyed() => destroy();
}
