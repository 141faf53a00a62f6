using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The client's presence of one missile, the player's local placeholder included: it picks the state to show, slides
/// a server-triggered launch out of its launcher, drives the client's interpolation rate of the missile, and keeps its
/// scene element until the smoke trail has faded after the missile ends.
/// </summary>
public class MissileControllerElement : Element
{
    /// <summary>Seconds over which a launch slides from its launcher to its simulated position.</summary>
    public const float launchSlideDuration = 0.2f;

    public const string lostStateError =
        "MissileElement observed state no longer exists, but notifyMissileDestroyed was not called. I have seen some hydra rockets floating in the air forever, hope this will fix that.";

    public readonly MissileElement missileElement;
    public CombinedMissileState? combinedMissileState { get; private set; }
    public CombinedMissileState? displayedCombinedMissileState { get; private set; }
    public ClientSimulationState? clientSimulationState { get; private set; }
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public readonly MissileConfig missileConfig;
    public readonly MissileConfigState initialConfigState;
    public bool missileIsDestroyed { get; private set; }
    public bool isLocalPlaceholder { get; private set; }
    public MissileInspectionArrowsElement? inspectionArrowsElement { get; private set; }
    public readonly Vector3? initialSimulationPositionOverride;
    public Vector3? backupSimulationLocation;
    public bool hasBeenNotifiedDestroyed { get; private set; }
    public bool wasReplaced { get; private set; }

    public MissileControllerElement(Element parent, CombinedMissileState combinedMissileState, SkyrendNativeClientRealtimeSimulation clientSimulation,
        bool isLocalPlaceholder, ClientSimulationState clientSimulationState)
        : base(parent, null, "element")
    {
        this.combinedMissileState = combinedMissileState;
        this.clientSimulation = clientSimulation;
        this.isLocalPlaceholder = isLocalPlaceholder;
        this.clientSimulationState = clientSimulationState;
        missileConfig = combinedMissileState.config;
        initialConfigState = combinedMissileState.configState;
        initialSimulationPositionOverride = launcherPosition(initialConfigState, clientSimulation);
        missileElement = new MissileElement(this, this, combinedMissileState, isForMenus: false);
    }

    /// <summary>Where a server-triggered launch left its launcher: the firing vehicle's locator of that slot, when the client shows that vehicle.</summary>
    static Vector3? launcherPosition(MissileConfigState configState, SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        if (!configState.serverTriggeredLaunch || configState.firingAttackerInfo?.vehicleId is not { } vehicleId || configState.firedFromSlotIndex is not { } slot)
        {
            return null;
        }

        if (!clientSimulation.vehicleControllerElementsById.TryGetValue(vehicleId, out var vehicle) || vehicle.locators is not { } locators) return null;
        // The slot comes from the server: one the client does not know shows the missile at its simulated position.
        return locators.getEquippedModuleLocatorForSlotIndexOrNull(slot)?.locatorTransform.position;
    }

    /// <summary>The in-process server's missile when the combined view is asked for and it has one, else the client's replica.</summary>
    public CombinedMissileState resolveMissileStateToShow()
    {
        CombinedMissileState replica = combinedMissileState!;
        if (ClientSettings.current.useCombinedClientServerSimulationState && clientSimulation?.combinedServer?.combinedMissileStateOrNull(replica.id) is { exists: true } server) return server;
        return replica;
    }

    /// <summary>
    /// Where to draw the state: a server-triggered launch slides from its launcher to the simulated position over its
    /// first 0.2 s; once the missile has ended, the last location it was shown at while alive.
    /// </summary>
    public Vector3 resolveSimulationLocationToShow(MissileState state, float? simulationTime)
    {
        if (ClientSettings.current.useCombinedClientServerSimulationState) return state.location;
        if (missileIsDestroyed && backupSimulationLocation is { } backup) return backup;
        if (initialSimulationPositionOverride is not { } launcher) return state.location;
        float t = simulationTime ?? clientSimulation!.simulationTime;
        float p = Math.Clamp((t - initialConfigState.startTime) / launchSlideDuration, 0f, 1f);
        return Vector3.Lerp(launcher, state.location, p);
    }

    public void applyState(FrameData frameData, float deltaTimeSecondsOrZero)
    {
        CombinedMissileState shown = resolveMissileStateToShow();
        displayedCombinedMissileState = shown;
        if (!missileIsDestroyed) backupSimulationLocation = resolveSimulationLocationToShow(shown.state, null);
        // Before the client's start there is no camera rig yet: the missile then takes a common lens.
        float fieldOfView = clientSimulation!.cameraRig is { } rig ? rig.appliedCameraFieldOfView : 60f;
        missileElement.applyState(isFlareDisrupted(shown), frameData.cameraVelocity, frameData.cameraSimulationLocation, fieldOfView, shown,
            deltaTimeSecondsOrZero);
    }

    /// <summary>Whether the missile's target flared within its flare disruption time.</summary>
    bool isFlareDisrupted(CombinedMissileState shown)
    {
        if (shown.configState.targetVehicleId is not { } targetId) return false;
        if (clientSimulation!.skyrendSharedSimulation.getCombinedVehicleStateOrNull(targetId) is not { exists: true } target) return false;
        if (target.reliableState.lastFlareDeploymentSimulationTime is not { } flaredAt) return false;
        return target.getFlareDisruptionTime() >= clientSimulation.simulationTime - flaredAt;
    }

    public virtual void update(FrameData frameData, float deltaTimeSeconds)
    {
        if (combinedMissileState is { exists: false } && !hasBeenNotifiedDestroyed)
        {
            Debug.LogError(lostStateError);
            notifyMissileDestroyed();
        }

        if (clientSimulationState != null)
        {
            clientSimulationState.interpolationRate = missileConfig.shouldFall
                ? 0f
                : nextInterpolationRate(clientSimulationState.interpolationRate, missileConfig.clientInterpolationRate, missileConfig.clientInterpolationIncreaseRate, deltaTimeSeconds);
        }

        if (combinedMissileState is { exists: true }) applyState(frameData, deltaTimeSeconds);

        if (SkyrendClientSettings.current.showMissileInspectionArrows && !missileIsDestroyed)
        {
            inspectionArrowsElement ??= new MissileInspectionArrowsElement(this, combinedMissileState!, this, clientSimulation!);
            inspectionArrowsElement.update(deltaTimeSeconds);
        }
        else
        {
            removeInspectionArrows();
        }
    }

    /// <summary>The interpolation rate one frame on: towards the configured rate by the increase rate's share of the frame, never past it.</summary>
    public static float nextInterpolationRate(float current, float target, float increaseRate, float deltaTimeSeconds) =>
        current + (target - current) * Math.Clamp(increaseRate * deltaTimeSeconds, 0f, 1f);

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime) =>
        missileElement.onReplayTimeChanged(newUnscaledSimulationTime, previousUnscaledSimulationTime);

    /// <summary>Points the placeholder at the server's copy of the missile.</summary>
    public void replacePlaceholder(CombinedMissileState serverCombinedMissileState, ClientSimulationState serverClientSimulationState)
    {
        combinedMissileState = serverCombinedMissileState;
        clientSimulationState = serverClientSimulationState;
        isLocalPlaceholder = false;
    }

    public virtual void placeholderWasReplaced()
    {
        wasReplaced = true;
        removeInspectionArrows();
    }

    void removeInspectionArrows()
    {
        inspectionArrowsElement?.destroy();
        inspectionArrowsElement = null;
    }

    /// <summary>The missile has ended: its element stops, and this controller goes once the trail has had time to fade.</summary>
    public virtual void notifyMissileDestroyed()
    {
        hasBeenNotifiedDestroyed = true;
        removeInspectionArrows();
        missileElement.notifyMissileDestroyed();
        if (!missileIsDestroyed)
        {
            missileIsDestroyed = true;
            float delay = SkyrendGraphicsSettings.current.effects_smokeTrailLifetime * 10f;
            if (clientSimulation != null)
            {
                clientSimulation.skyrendSharedSimulation.callAfterSimulationDelay(delay, "destroy missile element", destroy,
                    invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);
            }
            else
            {
                destroy();
            }
        }
    }
}
