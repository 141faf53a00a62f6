namespace Skyrend;

/// <summary>Turns the player's touches, keys and axes into the controls the client predicts and sends.</summary>
public sealed class UserInputGenerator(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    /// <summary>Set by a developer key: the client gathers inspection values of the vehicles.</summary>
    public bool shouldShowVehicleInspectionPanel;

    /// <summary>The full-screen map is open.</summary>
    public bool wantsLargeMap;

    /// <summary>Where the player's cursor points in the scene; none without a cursor.</summary>
    public System.Numerics.Vector3? cursorDirection;

    /// <summary>The unscaled simulation time of the last input that was not idle.</summary>
    public float lastNonIdleInputTime;

    /// <summary>A cinematic or a hidden HUD counts as activity, so the player is not taken for idle.</summary>
    public void setInputNotIdle() => lastNonIdleInputTime = clientSimulation.unscaledSimulationTime;

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData, CombinedVehicleState? perspectiveCombinedVehicleState,
        PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool allowSendingInputMessages, bool isSpectating, bool isSendEmotePopupOpen)
    {
    }
}
