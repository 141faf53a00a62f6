using System.Numerics;
using Engine;

namespace Skyrend;

internal sealed partial class FlightPhysicsSystem
{
    /// <summary>Degrees off a source's tail inside which its jet wash reaches.</summary>
    public const float jetWashConeAngle = 20f;

    /// <summary>The vehicles in a jet-wash cone at the last check; reused check after check.</summary>
    readonly List<int> jetWashedVehicleIds = new();

    /// <summary>
    /// Every <see cref="turbulencePeriod"/> seconds: each vehicle with a jet-wash effect jolts the enemy aircraft in the
    /// narrow cone behind it within its range, and every living vehicle learns whether it is in someone's jet wash.
    /// </summary>
    public void updateTurbulence(float deltaTimeSeconds, List<CombinedVehicleState> combinedVehicleStates)
    {
        if (timeSinceLastTurbulenceCheck < SkyrendNativeServerRealtimeSimulation.turbulencePeriod)
        {
            timeSinceLastTurbulenceCheck += deltaTimeSeconds;
            return;
        }

        timeSinceLastTurbulenceCheck = 0f;
        jetWashedVehicleIds.Clear();
        foreach (var source in combinedVehicleStates)
        {
            if (source.getJetWashImpulseInfo() is not { } info)
            {
                continue;
            }

            Vector3 sourceLocation = source.state.location;
            int sourceTeam = source.teamIndex;
            foreach (var target in combinedVehicleStates)
            {
                if (target.teamIndex == sourceTeam || Vector3.Distance(sourceLocation, target.state.location) > info.jetWashRange)
                {
                    continue;
                }

                if (buildJetWashImpulse(source, target, info) is { } impulse)
                {
                    jetWashedVehicleIds.Add(target.id);
                    target.applyExplosionImpulse(impulse);
                }
            }
        }

        foreach (var vehicle in combinedVehicleStates)
        {
            if (!vehicle.exists || vehicle.isDeadOrReturningToBase)
            {
                continue;
            }

            // A state whose flag stays is kept: every check copied every living vehicle's uncontrolled state, though
            // its sends are due by their cadence and their diffs go by values, so a copy equal to it changes nothing.
            bool inJetWash = jetWashedVehicleIds.Contains(vehicle.id);
            if (vehicle.uncontrolledState.isInJetWash == inJetWash) continue;
            // The value is handed to a static callback: a closure per vehicle and check would be garbage at once.
            vehicle.modifyUncontrolledState(inJetWash, static (state, washed) => state.isInJetWash = washed);
        }
    }

    /// <summary>The jolt the source's jet wash gives the target, or null when the target is outside the cone behind the source.</summary>
    internal static ExplosionImpulse? buildJetWashImpulse(CombinedVehicleState source, CombinedVehicleState target, JetWashImpulseInfo info)
    {
        var sourceState = source.state;
        var targetState = target.state;
        float distance = Vector3.Distance(sourceState.location, targetState.location);
        Vector3 direction = distance <= 1e-5f ? Vectors.forward : normalizedOrZero(target.resolveCenter() - source.resolveCenter());
        Vector3 backward = Vector3.Transform(Vectors.back, sourceState.rotation);
        if (!(Vectors.Angle(direction, backward) < jetWashConeAngle))
        {
            return null;
        }

        float f = MathF.Max(distance / info.jetWashRange, 0f);
        Vector3 angular = normalizedOrZero(Rotations.eulerAngles(Quaternion.Inverse(targetState.rotation) * sourceState.rotation));
        Vector3 offset = Vector3.Transform(targetState.location - sourceState.location, Quaternion.Inverse(sourceState.rotation));
        offset.Z = 0f;
        Vector3 linear = normalizedOrZero(Vector3.Transform(offset, sourceState.rotation));
        return new ExplosionImpulse
        {
            angularImpulse = angular * info.angularImpulseMagnitude * f,
            velocityImpulse = linear * info.linearImpulseMagnitude * f,
        };
    }

    static Vector3 normalizedOrZero(Vector3 value) => value.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(value);

    /// <summary>
    /// A player's vehicle that stays outside the playable circle for longer than <see cref="SkyrendGlobals.maxOutOfBoundsTime"/>
    /// ejects; the time outside is kept while bounds are off, and forgotten on the first step back inside.
    /// </summary>
    public void updateMapBounds(List<CombinedVehicleState> combinedVehicleStates)
    {
        bool enabled = !host.developerConfig.disableMapBounds && !host.gameModeConfig.disableMapBounds && !disableMapBounds;
        Vector3 mapCenter = host.skyrendSharedSimulation.mapCenter;
        float radius = host.skyrendSharedSimulation.playableMapBoundsRadius;
        foreach (var vehicle in combinedVehicleStates)
        {
            var reliable = vehicle.reliableState;
            if (vehicle.staticState.ownerAccountId == null || reliable.explodedAtTime.HasValue || reliable.despawnedAtTime.HasValue
                || reliable.ejectedAtTime.HasValue)
            {
                continue;
            }

            Vector3 center = vehicle.resolveCenter();
            center.Y = 0f;
            bool outside = Vector3.Distance(mapCenter, center) > radius;
            if (outside)
            {
                if (!enabled || vehicle.vehicleConfig.targetType.isAwacs)
                {
                    continue;
                }

                if (reliable.outOfBoundsStartTime is { } startedAt)
                {
                    if (host.simulationTime - startedAt > SkyrendGlobals.current.maxOutOfBoundsTime)
                    {
                        host.observe(nameof(host.beginVehicleEjection), vehicle.id);
                        var local = host.getLocalVehicleState(vehicle.id);
                        if (!reliable.ejectionStartedAtTime.HasValue) local.ejectionCause = DeathCause.MapBounds;
                        host.beginVehicleEjection(local);
                    }
                }
                else
                {
                    float now = host.simulationTime;
                    vehicle.modifyReliableState(state => state.outOfBoundsStartTime = now);
                }
            }
            else if (reliable.outOfBoundsStartTime.HasValue)
            {
                vehicle.modifyReliableState(state => state.outOfBoundsStartTime = null);
            }
        }
    }
}
