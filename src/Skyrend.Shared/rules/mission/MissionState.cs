using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// Everything a scripted mission wants the players' clients to show or obey: waypoints, tooltips, radar pings, hidden
/// HUD elements, time scale and pauses, scrim, tutorial thumb, prompt, camera override, arrows, letterbox and fades.
/// A value once published: each mission command changes a <see cref="copy"/> and replaces the lists and nested
/// records it changes, since the diff compares them by identity.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissionState : SimulationState
{
    /// <summary>What a client shows until the first mission state arrives.</summary>
    public static readonly MissionState defaultState = new();

    [StaticSerializationField(nullable: true)]
    public string? activeMusicConfigIdentifier;
    public List<MissionWaypoint> missionWaypoints = new();
    public List<MissionTooltipEntry> tooltipEntries = new();
    public List<int> radarVehiclePings = new();
    public List<string> radarWaypointPings = new();

    /// <summary>Names of hidden HUD elements (<see cref="UiElementId"/> names or free ids).</summary>
    public List<string> hiddenUiElementIds = new();

    /// <summary>1 normal, 0 frozen, between for slow motion.</summary>
    public float missionTimeScale = 1f;
    [StaticSerializationField(nullable: true)]
    public ScrimConfig? scrimConfig;
    public bool thumbShouldHold;
    [StaticSerializationField(nullable: true)]
    public string? thumbUiElementTarget;
    [StaticSerializationField(nullable: true)]
    public string? thumbSwapWeaponConfigId;
    public bool thumbLockAfterburnerAnimation;

    /// <summary>-1 for none.</summary>
    public int thumbLeadReticleAnimationTargetId = -1;
    public bool shouldGenerateDodgeResults;
    [StaticSerializationField(nullable: true)]
    public ScriptedPosition? thumbCursorPosition;
    [StaticSerializationField(nullable: true)]
    public string? thumbCursorAnimationWaypointTargetId;
    [StaticSerializationField(nullable: true)]
    public string? thumbCameraAnimationWaypointTargetId;
    public bool thumbFollowCursorAnimation;
    public bool showVirtualTrackpad;
    [StaticSerializationField(nullable: true)]
    public ScriptedPosition? thumbCameraAnimationTargetPosition;
    [StaticSerializationField(nullable: true)]
    public MissionPrompt? missionPrompt;
    [StaticSerializationField(nullable: true)]
    public MissionCameraOverride? cameraOverride;

    /// <summary>Set with clearing the camera override when the normal camera must return at once.</summary>
    public bool shouldSnapClearCameraOverride;
    [StaticSerializationField(nullable: true)]
    public string? arrowUiElementTarget;

    /// <summary>0 points the arrow at the target's centre, 1 at the middle of the edge facing the arrow.</summary>
    public float arrowEdgeFactor;

    /// <summary>Degrees; at or below -360 the arrow keeps its own rotation.</summary>
    public float arrowRotationOverride = -360f;

    /// <summary>At or below -1 the arrow keeps its own.</summary>
    public float arrowBounceDistanceOverride = -1f;

    /// <summary>At or below -1 the arrow keeps its own.</summary>
    public float arrowScaleOverride = -1f;
    public float? pauseAtUnscaledSimulationTime;
    public float? unpauseAtUnscaledSimulationTime;
    [StaticSerializationField(nullable: true)]
    public string? arrowLabelConfigId;
    [StaticSerializationField(nullable: true)]
    public string? worldArrowTargetWaypointId;

    /// <summary>-1 for none.</summary>
    public int worldArrowTargetVehicleId = -1;
    public Vector3? worldArrowTargetSimulationLocation;
    public bool hideAllUI;
    public bool showLetterbox;
    public bool fadeToBlack;
    public bool snapToBlack;

    /// <summary>Grows by one whenever the override is set or cleared; the client re-applies its camera on a change.</summary>
    public int cameraOverrideCounter;
    [StaticSerializationField(nullable: true)]
    public string? allowSkippingId;

    /// <summary>Degrees; none hides the arrow.</summary>
    public float? turnDirectionArrowDegrees;
    public bool playerConfirmedControlSystem;
    public bool disableFreeLook;

    public MissionState copy() => (MissionState)MemberwiseClone();

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;

    public override bool shouldForceApplyImmediately() => true;

    public bool isUiElementHidden(UiElementId uiElementId) => isUiElementHidden(uiElementId.ToString());

    /// <summary>Exact comparison: "chat" does not hide <see cref="UiElementId.Chat"/>.</summary>
    public bool isUiElementHidden(string uiElementId) => hiddenUiElementIds.Contains(uiElementId, StringComparer.Ordinal);
}
