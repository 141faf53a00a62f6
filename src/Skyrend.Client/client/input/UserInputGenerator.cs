namespace Skyrend;

/// <summary>Turns the player's touches, keys and axes into the controls the client predicts and sends.</summary>
public sealed class UserInputGenerator(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    /// <summary>Set by a developer key: the client gathers inspection values of the vehicles.</summary>
    public bool shouldShowVehicleInspectionPanel;

    /// <summary>The full-screen map is open.</summary>
    public bool wantsLargeMap;

    /// <summary>The unscaled simulation time of the last input that was not idle.</summary>
    public float lastNonIdleInputTime;

    /// <summary>A cinematic or a hidden HUD counts as activity, so the player is not taken for idle.</summary>
    public void setInputNotIdle() => lastNonIdleInputTime = clientSimulation.unscaledSimulationTime;

    /// <summary>Cursor direction of the Cursor control system; none until that system sends a record.</summary>
    public System.Numerics.Vector3? cursorDirection;

    /// <summary>The activation attempt index last asked for with a Tap ability.</summary>
    public int? lastCachedActivationAttemptIndex;

    /// <summary>A touch in the free-look region of the screen is turning the camera.</summary>
    public bool splitScreenTouchFreeLookActive;

    /// <summary>The camera looks around instead of following the aircraft's controls.</summary>
    public bool rotateCameraMode;

    public bool wantsCannonsFiringButtonIsDown;
    public bool touchPressureWantsGuns;

    public bool hasEverCalibratedGyroscope;
    public bool calibrateGyroscopeWhenInputLayerIsActive;

    /// <summary>The guns are wanted this frame.</summary>
    public bool resolvedWantsCannonsFiring => wantsCannonsFiringButtonIsDown || touchPressureWantsGuns;

    /// <summary>A new perspective vehicle starts from released buttons and no cursor.</summary>
    public void reset(PerspectiveVehicleData perspectiveVehicleData)
    {
        wantsLargeMap = false;
        splitScreenTouchFreeLookActive = false;
        wantsCannonsFiringButtonIsDown = false;
        touchPressureWantsGuns = false;
        lastCachedActivationAttemptIndex = null;
        cursorDirection = null;
    }

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData, CombinedVehicleState? perspectiveCombinedVehicleState,
        PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool allowSendingInputMessages, bool isSpectating, bool isSendEmotePopupOpen)
    {
    }
}
