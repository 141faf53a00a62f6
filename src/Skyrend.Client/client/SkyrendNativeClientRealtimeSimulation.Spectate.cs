namespace Skyrend;

// What the client spectates, by the names Lua, the input, the cameras and the tests use.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>What the client spectates; none while it flies its own vehicle.</summary>
    public SpectateTarget? spectateTarget
    {
        get => spectating.spectateTarget;
        set => spectating.spectateTarget = value;
    }

    /// <summary>The vehicle spectated before the spectate key turned spectating off.</summary>
    public VehicleSpectateTarget? savedSpectateTarget
    {
        get => spectating.savedSpectateTarget;
        set => spectating.savedSpectateTarget = value;
    }

    public float spectateAfterDeadBuildUp => spectating.spectateAfterDeadBuildUp;
    public bool isSpectating() => spectating.isSpectating();
    public bool isSpectator => spectating.isSpectator;
    public bool unlimitedSpectateControls => spectating.unlimitedSpectateControls;
    public bool allowSpectateControls => spectating.allowSpectateControls;
    public List<VehicleSpectateTarget> getSpectateTargets() => spectating.getSpectateTargets();

    public void nextSpectateTarget(int delta, bool? forNonPlayerVehicles, bool forChildrenOfPerspectiveVehicle) =>
        spectating.nextSpectateTarget(delta, forNonPlayerVehicles, forChildrenOfPerspectiveVehicle);

    public void spectateVehicleForLua(int vehicleId) => spectating.spectateVehicleForLua(vehicleId);
    public void enterDetachedSpectate() => spectating.enterDetachedSpectate();

    public void updateSpectateAfterDeath(float deltaTimeSeconds, CombinedVehicleState? perspectiveCombinedVehicleState) =>
        spectating.updateSpectateAfterDeath(deltaTimeSeconds, perspectiveCombinedVehicleState);

    public void setSpectateCameraShouldAnchorRotationForLua(bool shouldAnchor) => spectating.setSpectateCameraShouldAnchorRotationForLua(shouldAnchor);
}
