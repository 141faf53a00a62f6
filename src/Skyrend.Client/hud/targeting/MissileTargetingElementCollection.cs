/*
 * Follows a single missile from assignment to the end of its fade and draws that as a cone. While
 * the missile exists, update copies its location, velocity and fate into State; once it is gone,
 * the last copy keeps the cone placed. Explosions arrive separately through notifyMissileExploded,
 * which sets the hit or dodged flag that the next update turns into a fade. The result of update
 * tells the owner whether to keep the collection, and prepareForReserve must run before it serves
 * another missile.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The threat cone of one missile flying at the perspective aircraft: it points from the aircraft towards the
/// missile, widens and pulses as impact nears, and plays a short fade when the missile is dodged or hits. The
/// targeting layer pools these collections and hands each a missile.
/// </summary>
public class MissileTargetingElementCollection
{
    /// <summary>How long the dodged or hit outro lasts, in seconds.</summary>
    public const float outroDuration = 0.3f;

    /// <summary>How long a vanished missile keeps its collection, in seconds.</summary>
    public const float vanishedGrace = 1f;

    /// <summary>
    /// Set by the owner when it hands out the collection; prepareForReserve leaves it in place, so
    /// it must be reassigned on reuse.
    /// </summary>
    public CombinedMissileState? configuredIncomingMissile;
    public ThreatConeElement threatConeElement;
    public State state = new();

    /// <summary>What one assignment of a missile has seen of it.</summary>
    public sealed class State
    {
        public MissileExplodedEvent? recordedMissileExplodedEvent;
        /// <summary>
        /// Adds up over the whole assignment; a missile that reappears does not set it back to
        /// zero.
        /// </summary>
        public float missileDoesNotExistTime;
        public bool wasMissileEffective = true;
        /// <summary>
        /// The last values seen while the missile existed, which place the cone after it has
        /// vanished.
        /// </summary>
        public Vector3 renderedMissileLocation;
        public Vector3 renderedMissileVelocity;
        public float renderedTimeToImpact = 1f;
        public float renderedDistance = 1f;
        public bool renderedIsMissileDefeated;
        public bool shouldAnimateOutForDefeated;
        public bool shouldAnimateOutForHit;
        public float outroAnimationTime;
        public float missileTurnRateStat = 0.01f;
        public bool hasPlayedDodgedSound;
        public object? missileStateArtifact;

        /// <summary>
        /// Must restore each field to its initial value. A field added to State without a line here
        /// would carry over into the next missile served.
        /// </summary>
        public void reset()
        {
            recordedMissileExplodedEvent = null;
            missileDoesNotExistTime = 0f;
            wasMissileEffective = true;
            renderedMissileLocation = Vector3.Zero;
            renderedMissileVelocity = Vector3.Zero;
            renderedTimeToImpact = 1f;
            renderedDistance = 1f;
            renderedIsMissileDefeated = false;
            shouldAnimateOutForDefeated = false;
            shouldAnimateOutForHit = false;
            outroAnimationTime = 0f;
            missileTurnRateStat = 0.01f;
            hasPlayedDodgedSound = false;
            missileStateArtifact = null;
        }
    }

    public MissileTargetingElementCollection(ThreatConeElement threatConeElement) => this.threatConeElement = threatConeElement;

    /// <summary>An explosion that damaged the aircraft's core plays the hit outro; any other counts as dodged.</summary>
    public void notifyMissileExploded(MissileExplodedEvent missileExplodedEvent, PerspectiveVehicleFrameData? perspectiveVehicleFrameDataOrNull)
    {
        state.recordedMissileExplodedEvent = missileExplodedEvent;
        // A missing explosion event, no entry for this aircraft or zero core damage each make this
        // false, as does having no perspective aircraft.
        bool hit = perspectiveVehicleFrameDataOrNull != null
                   && missileExplodedEvent.explosionEvent?.impactsByTargetVehicleId.TryGetValue(perspectiveVehicleFrameDataOrNull.vehicleId, out var impact) == true
                   && impact.coreDamage > 0;
        // Both flags can end up set when a missile already marked as defeated still does damage;
        // the sound check and getConeColor then let the hit win.
        if (hit) state.shouldAnimateOutForHit = true;
        else state.shouldAnimateOutForDefeated = true;
    }

    // State is reused: a reserve collection resets its own record instead of taking a new one, so the pool allocates nothing.
    public void prepareForReserve()
    {
        state.reset();
        threatConeElement.hideAll();
    }

    public void hideAll() => threatConeElement.hideAll();

    public void destroy() => threatConeElement.destroy();

    static float closingRateAndDistance(Vector3 location, Vector3 velocity, Vector3 center, Vector3 aircraftVelocity, out float distance)
    {
        distance = Vector3.Distance(location, center);
        return PhysicsGlobals.calculateSignedClosingRate(location, velocity, center, aircraftVelocity, 0.01f);
    }

    /// <summary>One frame of the cone; false hands the collection back to the pool.</summary>
    public bool update(float simulationTime, float deltaTimeSeconds, SkyrendNativeClientRealtimeSimulation clientSimulation,
        PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool isBestIncomingMissile)
    {
        var aircraft = perspectiveVehicleFrameData;
        Vector3 aircraftVelocity = aircraft.state.velocity;
        if (configuredIncomingMissile is { exists: true } missile)
        {
            MissileState missileState = missile.state;
            float closing = closingRateAndDistance(missileState.location, missileState.velocity, aircraft.center, aircraftVelocity, out float distance);
            state.renderedMissileLocation = missileState.location;
            state.renderedMissileVelocity = missileState.velocity;
            state.wasMissileEffective = missile.isEffectiveAgainstTarget(clientSimulation.skyrendSharedSimulation, clientSimulation.simulationStateContext, 20f);
            // Distance over closing rate: 1200 units at 400 per second gives 3 seconds.
            state.renderedTimeToImpact = distance / closing;
            state.renderedDistance = distance;
            state.missileStateArtifact = missile.stateAccess.getArtifact();
            state.renderedIsMissileDefeated = missileState.isDefeated;
            state.missileTurnRateStat = missile.missileStats.turnRate;
            // The flag stays set until reset, so the fade carries on even if the missile vanishes
            // on the next frame.
            if (missileState.isDefeated && !state.shouldAnimateOutForHit) state.shouldAnimateOutForDefeated = true;
        }
        else
        {
            state.missileDoesNotExistTime += deltaTimeSeconds;
            // A recorded explosion skips this early exit, but the returns below apply the same
            // one-second limit, so the collection is still given up at the end of the call.
            if (state.missileDoesNotExistTime > vanishedGrace && state.recordedMissileExplodedEvent == null) return false;
        }

        bool outro = state.shouldAnimateOutForDefeated || state.shouldAnimateOutForHit;
        // Sounds once per assignment; without the flag it would start again on each frame of the
        // fade.
        if (state.shouldAnimateOutForDefeated && !state.shouldAnimateOutForHit && !state.hasPlayedDodgedSound)
        {
            state.hasPlayedDodgedSound = true;
            aircraft.vehicleControllerElement?.playDodgeAudio(simulationTime);
        }

        state.outroAnimationTime = outro ? state.outroAnimationTime + deltaTimeSeconds : MathF.Max(state.outroAnimationTime - deltaTimeSeconds, 0f);
        // Measured again from the stored missile values against the aircraft's current centre, so
        // a vanished missile still yields a distance and rate.
        float closingRate = closingRateAndDistance(state.renderedMissileLocation, state.renderedMissileVelocity, aircraft.center, aircraftVelocity, out float renderedDistance);

        var reliable = aircraft.reliableState;
        MissionState mission = clientSimulation.missionSimulation?.getMissionState() ?? MissionState.defaultState;
        if (reliable.explodedAtTime != null || reliable.ejectedAtTime != null || clientSimulation.isUiElementHidden(UiElementId.MissileIncomingArrow)
            || mission.showLetterbox || mission.hideAllUI)
        {
            // Hides the cone but reports the collection as still in use, so it comes back with its
            // progress intact when, for instance, the letterbox ends.
            threatConeElement.hideAll();
            return state.missileDoesNotExistTime <= vanishedGrace;
        }

        // Pulses below three seconds to impact: 800 units at 400 per second is 2 seconds and
        // pulses, 1600 units is 4 and does not.
        bool pulsing = renderedDistance / closingRate < 3f && !outro;
        float width, length;
        if (SkyrendClientSettings.current.enableIncomingMissileArrowScaling)
        {
            // Runs from 0 at 100 units or less to 1 at 1000 or more, with 550 giving 0.5. Width
            // and length use it in opposite directions between their minimum and maximum settings.
            float t = ((renderedDistance - 100f) / 900f).clampZeroOne();
            width = UtilExtensions.lerp(SkyrendClientSettings.current.missileIncomingArrowsScalingMaxWidth, SkyrendClientSettings.current.missileIncomingArrowsScalingMinWidth, t);
            length = UtilExtensions.lerp(SkyrendClientSettings.current.missileIncomingArrowsScalingMinHeight, SkyrendClientSettings.current.missileIncomingArrowsScalingMaxHeight, t);
        }
        else
        {
            // Without scaling the best missile gets a cone of 1.5 by 3 and the others 1 by 2.
            width = isBestIncomingMissile ? 1.5f : 1f;
            length = 2f * width;
        }

        float o = state.outroAnimationTime / outroDuration;
        // The fade is over, yet a defeated missile that still exists keeps its collection.
        // Returning false here would let the owner assign the same missile afresh and replay the
        // fade and the sound.
        if (o >= 0.999f)
        {
            threatConeElement.hideAll();
            return state.missileDoesNotExistTime <= vanishedGrace;
        }

        Color color = getConeColor(state.shouldAnimateOutForDefeated, state.shouldAnimateOutForHit, o);
        Vector3 velocity = state.renderedMissileVelocity;
        // Points back along the missile's path, against its velocity, and not along the line to
        // its position. A nearly motionless missile gives zero, since normalising a zero vector
        // would produce NaN.
        Vector3 direction = velocity.Length() > 0.00001f ? -Vector3.Normalize(velocity) : Vector3.Zero;
        float cameraDistance = aircraft.locators?.cameraLocatorRelativePosition.Length() ?? 0f;
        // Pushes the cone out by 45 percent of the camera locator's distance, so 20 units gives 9.
        // Without locators it sits at the aircraft's centre.
        Vector3 position = aircraft.sceneCenter + direction * 0.45f * cameraDistance;
        // The line is white while the last flare's disruption lasts: with a disruption time of 3
        // seconds, a flare dropped 2 seconds ago still counts and one dropped 4 seconds ago does
        // not.
        Color? lineOverride = reliable.lastFlareDeploymentSimulationTime is float flareTime
                              && aircraft.combinedVehicleState.getFlareDisruptionTime() >= simulationTime - flareTime
            ? Color.white
            : null;
        float grow = o.clampZeroOne();
        // The cone swells as it fades: halfway through it is twice as wide and half as long again,
        // approaching three times the width and twice the length at the end.
        threatConeElement.showAndUpdateAnimation(width * (1f + 2f * grow), length * (1f + grow), direction, position, pulsing, deltaTimeSeconds, color, lineOverride);
        return state.missileDoesNotExistTime <= vanishedGrace;
    }

    /// <summary>Danger while the missile flies; a dodge fades towards the default colour, a hit fades the danger colour out.</summary>
    public static Color getConeColor(bool dodged, bool hit, float o)
    {
        Color danger = HudGlobals.dangerColor;
        // Alpha is eased as well as blended: from an opaque danger colour, o = 0.5 gives 0.75, not
        // 0.5.
        if (hit) return Color.Lerp(danger, danger.withAlpha(1f - o), o);
        // The blend factor climbs steeply and reaches 1 at o = 0.03125, about 0.009 seconds in, so
        // a dodge turns to the default colour almost at once.
        if (dodged) return Color.Lerp(danger, HudGlobals.defaultColor.withAlpha(1f - o), 2f * MathF.Pow(o, 0.2f));
        return danger;
    }
}
