using System.Numerics;

namespace Skyrend;

/// <summary>Where the swipe joystick's touch came down (or slid to).</summary>
public sealed class VirtualJoystickDownState
{
    public Vector2 downPosition;
}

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

    /// <summary>The direction the player steers to with the cursor; none while the aircraft's nose is the direction.</summary>
    public Vector3? cursorDirection;

    /// <summary>Drags turn the camera instead of steering.</summary>
    public bool rotateCameraMode;

    public bool zoomButtonIsDown;

    /// <summary>A touch outside the control half of the screen is free-looking this frame.</summary>
    public bool splitScreenTouchFreeLookActive;

    public float accumulatedScreenTouchFreeLookInput;
    public VirtualJoystickDownState? virtualJoystickDownState;

    /// <summary>The swipe joystick's axis: (0, pitch, yaw), at most 1 long.</summary>
    public Vector3 rawVirtualJoystickAxis;

    public float virtualJoystickPixelRadius = 100f;
    public Vector2 virtualJoystickRestingScreenPosition;

    /// <summary>The on-screen touch controls are shown (the padlock key then does not act).</summary>
    public bool shouldShowVirtualButtons;

    /// <summary>The best target of the cannon auto-aim this frame, or none.</summary>
    public CannonAutoAimTarget? bestCannonAutoAimTarget;

    /// <summary>The cursor movement asked for since the controls were last made, in cursor units.</summary>
    public Vector2 pendingDesiredDirectionCursorDelta;

    public void notifyInputNotIdle() => setInputNotIdle();

    public void notifyDesiredDirectionCursorDelta(float x, float y, bool fromTouch) => pendingDesiredDirectionCursorDelta += new Vector2(x, y);

    /// <summary>The activation attempt index last asked for with a Tap ability.</summary>
    public int? lastCachedActivationAttemptIndex;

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
