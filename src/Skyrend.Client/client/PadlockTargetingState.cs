using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>Which enemies padlock targeting may take.</summary>
public enum PadlockTargetFilter
{
    Enemy = 0,
    EnemyAircraft = 1,
    EnemySurfaceTarget = 2,
}

/// <summary>How padlock targeting picks the best candidate: nearest, or nearest the view direction.</summary>
public enum PadlockTargetSort
{
    Distance = 0,
    Angle = 1,
}

/// <summary>
/// The enemy the camera keeps in view while the player padlocks one: acquired by the padlock key or button, dropped
/// by the key, by looking around enough or by the perspective vehicle's death; a target that goes out of sight is
/// searched for for 2 s at its last known position and taken again when it shows.
/// </summary>
public sealed class PadlockTargetingState(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public const string hintKey = "no-visible-targets";
    public const string noSortFunctionError = "No sort function for padlock sort: ";
    const float hintDisplayTime = 2f;
    const float lostTargetSearchTime = 2f;
    const float freeLookReleaseInput = 2f;
    static readonly Color hintColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;
    CombinedVehicleState? _targetCombinedVehicleState;
    public float accumulatedFreeLookInputSincePadlockTargetAcquired;
    public Vector3? lastKnownTargetPosition;
    public CombinedVehicleState? lastLostTargetVehicleState;
    public float timeToFindLostTarget;
    public float targetLockTransitionPercent;

    /// <summary>The padlocked vehicle while it still exists.</summary>
    public CombinedVehicleState? targetCombinedVehicleState
    {
        get => _targetCombinedVehicleState is { exists: true } target ? target : null;
        set => _targetCombinedVehicleState = value;
    }

    public bool hasActiveTarget => targetCombinedVehicleState != null;

    /// <summary>Where the camera should look: the target, or while a lost one is searched for, where it was last seen.</summary>
    public Vector3? getActiveTargetPosition() => targetCombinedVehicleState is { } target ? target.resolveLocation() : lastKnownTargetPosition;

    public void togglePadlockTargeting()
    {
        if (hasActiveTarget) dropTarget();
        else acquireTarget();
    }

    bool isFreeLooking => clientSimulation.userInputGenerator.rotateCameraMode || clientSimulation.userInputGenerator.splitScreenTouchFreeLookActive;

    public void acquireTarget() => acquireTarget(isFreeLooking ? PadlockTargetFilter.Enemy : PadlockTargetFilter.EnemyAircraft);

    public void acquireTarget(PadlockTargetFilter filter) => acquireTarget(filter, isFreeLooking ? PadlockTargetSort.Angle : PadlockTargetSort.Distance);

    /// <summary>Padlocks the best visible, living enemy without a parent that passes the filter; a hint says when there is none.</summary>
    public void acquireTarget(PadlockTargetFilter filter, PadlockTargetSort sort)
    {
        accumulatedFreeLookInputSincePadlockTargetAcquired = 0f;
        if (clientSimulation.perspectiveCombinedVehicleState is not { } perspective) return;
        Vector3 reference = perspective.resolveLocation();
        Vector3 referenceDirection = clientSimulation.cameraRig.appliedCameraForward;
        if (sort is not (PadlockTargetSort.Distance or PadlockTargetSort.Angle)) throw new InvalidOperationException(noSortFunctionError + sort);

        CombinedVehicleState? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var candidate in clientSimulation.combinedVehicleStates)
        {
            if (candidate.teamIndex == perspective.teamIndex || candidate.reliableState.isDead || candidate.parentVehicleId != null) continue;
            if (!passes(candidate, filter) || !hasVision(perspective, candidate)) continue;
            Vector3 toCandidate = candidate.resolveLocation() - reference;
            float score = sort == PadlockTargetSort.Distance
                ? toCandidate.Length()
                : toCandidate.LengthSquared() > 0f && referenceDirection.LengthSquared() > 0f ? Vectors.Angle(referenceDirection, toCandidate) : 0f;
            if (score < bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }

        if (best != null && best != _targetCombinedVehicleState)
        {
            _targetCombinedVehicleState = best;
            targetLockTransitionPercent = 0f;
        }

        if (targetCombinedVehicleState == null) showHint("no_visible_targets");
    }

    static bool passes(CombinedVehicleState candidate, PadlockTargetFilter filter) => filter switch
    {
        PadlockTargetFilter.EnemyAircraft => !candidate.vehicleConfig.usesSimpleMovement,
        PadlockTargetFilter.EnemySurfaceTarget => candidate.vehicleConfig.usesSimpleMovement,
        _ => true,
    };

    /// <summary>The player sees the target: it has a scene element, the frame's awareness covers it, and scenery does not hide it.</summary>
    public bool hasVision(CombinedVehicleState? localVehicle, CombinedVehicleState target) =>
        clientSimulation.vehicleControllerElementsById.TryGetValue(target.id, out var element)
        && clientSimulation.hasAwarenessOf(target, clientSimulation.frameData)
        && !element.frameData.isOccluded;

    /// <summary>Clears the target; the view stays turned while a lost target is searched for.</summary>
    public void dropTarget()
    {
        _targetCombinedVehicleState = null;
        if (lastLostTargetVehicleState == null) targetLockTransitionPercent = 0f;
    }

    public void update(float unscaledDeltaTime)
    {
        var perspective = clientSimulation.perspectiveVehicleData?.combinedVehicleState;
        if (perspective == null || perspective.reliableState.isDeadOrReturningToBase)
        {
            dropTarget();
        }
        else if (!clientSimulation.userInputGenerator.shouldShowVirtualButtons)
        {
            var binding = SkyrendKeyBindings.singleton.padlockCamera_activate;
            if (binding.isActivated)
            {
                if (targetCombinedVehicleState is not { } target || target.vehicleConfig.usesSimpleMovement) acquireTarget(PadlockTargetFilter.EnemyAircraft);
                else dropTarget();
            }

            if (!SkyrendClientSettings.current.padlockControlIsToggle && !binding.isActive) dropTarget();
        }

        if (accumulatedFreeLookInputSincePadlockTargetAcquired > freeLookReleaseInput) dropTarget();
        if (!isFreeLooking) accumulatedFreeLookInputSincePadlockTargetAcquired = 0f;

        if (hasActiveTarget)
        {
            checkForTargetLoss();
            targetLockTransitionPercent = MathF.Min(1f, targetLockTransitionPercent + SkyrendClientSettings.current.padlockTransitionRate * unscaledDeltaTime);
        }
        else if (lastLostTargetVehicleState is { } lost)
        {
            if (lost.exists && hasVision(perspective, lost))
            {
                _targetCombinedVehicleState = lost;
                endSearch();
            }
            else
            {
                timeToFindLostTarget -= unscaledDeltaTime;
                if (timeToFindLostTarget <= 0f)
                {
                    endSearch();
                    showHint("lost_target");
                }
            }
        }
    }

    void endSearch()
    {
        lastLostTargetVehicleState = null;
        lastKnownTargetPosition = null;
        targetLockTransitionPercent = 0f;
    }

    /// <summary>A living target out of sight starts the search; a dead one stays padlocked until it goes.</summary>
    public void checkForTargetLoss()
    {
        if (targetCombinedVehicleState is not { } target) return;
        if (!target.reliableState.isDead && !hasVision(clientSimulation.perspectiveCombinedVehicleState, target)) onLostPadlockedTarget();
    }

    public void onLostPadlockedTarget()
    {
        if (targetCombinedVehicleState is { } target && !target.reliableState.isDead)
        {
            lastKnownTargetPosition = target.resolveLocation();
            lastLostTargetVehicleState = target;
            timeToFindLostTarget = lostTargetSearchTime;
        }

        _targetCombinedVehicleState = null;
        if (lastLostTargetVehicleState == null) targetLockTransitionPercent = 0f;
    }

    void showHint(string localizationKey) =>
        clientSimulation.hudElement?.showHintNotification(hintKey, KotlinLuaRuntimeDriver.runtime.localizeKey(localizationKey, null), hintDisplayTime, 0, hintColor, 0f);
}
