/*
 * Gives the client's camera state and spectate tuning the names that Lua and other client code
 * use, and keeps almost none of it here. The applied mode and the choice of the next one live in
 * cameraModes, and the tuning values live in the current SpectateCameraOrbit. The frame's update
 * calls updateCameraMode after the user input has been processed and before the elements and the
 * camera rig update, so both run with the mode chosen for that frame.
 */
using Engine;
using Platform;

namespace Skyrend;

// Which camera mode the rig shows, chosen again only when one of its inputs changed, and the small camera queries.
public partial class SkyrendNativeClientRealtimeSimulation
{
    public const string cameraOverrideWithoutVehicleError = "Camera override has no position, but there's no perspective vehicle to orbit.";

    /// <summary>The camera mode the client chose last, with the inputs it was chosen for.</summary>
    public sealed class AppliedCameraMode
    {
        /// <summary>
        /// These fields are readonly, so the mode and the inputs recorded with it change only
        /// together, by building a new instance.
        /// </summary>
        public readonly CameraMode cameraMode;
        public readonly SpectateTarget? appliedCameraSpectateTarget;
        public readonly int previousCameraOverrideCounter;
        public readonly int? appliedCameraModePerspectiveVehicleId;
        public readonly bool isInTeamIntro;

        /// <summary>
        /// A mode given alone records no spectate target, counter -1, no vehicle id and no team
        /// intro.
        /// </summary>
        public AppliedCameraMode(CameraMode cameraMode, SpectateTarget? appliedCameraSpectateTarget = null, int previousCameraOverrideCounter = -1,
            int? appliedCameraModePerspectiveVehicleId = null, bool isInTeamIntro = false)
        {
            this.cameraMode = cameraMode;
            this.appliedCameraSpectateTarget = appliedCameraSpectateTarget;
            this.previousCameraOverrideCounter = previousCameraOverrideCounter;
            this.appliedCameraModePerspectiveVehicleId = appliedCameraModePerspectiveVehicleId;
            this.isInTeamIntro = isInTeamIntro;
        }
    }

    /// <summary>
    /// Null is a legal value here, so readers must handle having no applied mode.
    /// </summary>
    public AppliedCameraMode? appliedCameraMode
    {
        get => cameraModes.appliedCameraMode;
        set => cameraModes.appliedCameraMode = value;
    }

    public void updateCameraMode(FrameData frameData) => cameraModes.updateCameraMode(frameData);
    public void setAppliedCameraMode(CameraMode cameraMode) => cameraModes.setAppliedCameraMode(cameraMode);
    public VehicleCameraMode? vehicleCameraMode => cameraModes.vehicleCameraMode;
    public DetachedSpectateCameraMode? detachedSpectateCameraMode => cameraModes.detachedSpectateCameraMode;
    public float deadTransitionPercent => cameraModes.deadTransitionPercent;
    public float killedByTransitionPercent => cameraModes.killedByTransitionPercent;
    /// <summary>
    /// Derived from whether teamIntroductionState exists, so there is no separate flag to keep in
    /// step with it.
    /// </summary>
    public bool getIsInTeamIntro() => teamIntroductionState != null;
    public void detachSpectateCameraForLua() => enterDetachedSpectate();
    public bool isCameraModeActiveForInput(CameraMode mode) => cameraModes.isCameraModeActiveForInput(mode);

    /// <summary>The pointer is locked to the window, or the client would not lock it now (a menu or the map is open).</summary>
    public bool isPointerLockedOrNotLockable => Cursor.lockState == CursorLockMode.Locked || !wantsScreenLocking();

    // ----- the spectate cameras' tuning, for Lua -----

    public float spectateCameraRotationSpeedMultiplier
    {
        // The orbit is looked up again at each access, so a read or write reaches whichever one is
        // current at that moment.
        get => SpectateCameraOrbit.current.rotationSpeedMultiplier;
        // The value is passed on as given, so any limit on it has to be kept by the caller or by
        // the orbit. The same holds for the tuning setters below.
        set => SpectateCameraOrbit.current.rotationSpeedMultiplier = value;
    }

    public float spectateCameraMovementSpeedMultiplier
    {
        get => SpectateCameraOrbit.current.movementSpeedMultiplier;
        set => SpectateCameraOrbit.current.movementSpeedMultiplier = value;
    }

    public float spectateCameraZoomSpeedMultiplier
    {
        get => SpectateCameraOrbit.current.zoomSpeedMultiplier;
        set => SpectateCameraOrbit.current.zoomSpeedMultiplier = value;
    }

    public float spectateCameraSpeedInterpolationRate
    {
        get => SpectateCameraOrbit.current.speedInterpolationRate;
        set => SpectateCameraOrbit.current.speedInterpolationRate = value;
    }

    public float spectateCameraRotationInterpolationRate
    {
        get => SpectateCameraOrbit.current.rotationInterpolationRate;
        set => SpectateCameraOrbit.current.rotationInterpolationRate = value;
    }

    public float spectateCameraInheritedVelocityMultiplier
    {
        get => SpectateCameraOrbit.current.inheritedVelocityMultiplier;
        set => SpectateCameraOrbit.current.inheritedVelocityMultiplier = value;
    }

    public bool spectateCameraShouldUseFlyingMode
    {
        get => SpectateCameraOrbit.current.shouldUseFlyingMode;
        set => SpectateCameraOrbit.current.shouldUseFlyingMode = value;
    }
}
