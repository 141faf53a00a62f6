/*
 * Turns scripted positions, which describe a place by anchor, offsets, overrides and look-at
 * target, into a location and rotation. Control runs through resolvePlacement: an animated
 * position goes to animationPlacement, others pass through followedPlacement and then
 * adjustedPlacement. Anchors, look-at targets and animation keys are scripted positions too and
 * recurse into resolvePlacement, so a description must not lead back to itself. The private steps
 * pass tuples, and the public entry points turn them into Position objects. What lasts between
 * calls is the dictionary of last seen missile placements.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

public partial class SkyrendSharedRealtimeSimulation
{
    /// <summary>The last placement seen of each missile a scripted position followed, kept after the missile is gone.</summary>
    private readonly Dictionary<int, Position> scriptedPositionMissilePositionBackups = new();

    /// <summary>
    /// The +Z axis, the direction an unrotated object faces; it also stands in wherever a direction
    /// has no length.
    /// </summary>
    static readonly Vector3 forward = new(0f, 0f, 1f);

    /// <summary>Turns a scripted position into a location and rotation from the match as it is now.</summary>
    public Position resolveScriptedPosition(ScriptedPosition scriptedPosition)
    {
        var (location, rotation) = resolvePlacement(scriptedPosition);
        return new Position(location, rotation);
    }

    /// <summary>
    /// The same, written into the caller's position: per-frame readers keep one and resolve into it, so that a
    /// frame makes no new object for every scripted position it reads.
    /// </summary>
    public void resolveScriptedPosition(ScriptedPosition scriptedPosition, Position into)
    {
        // The placement is fully resolved before either field is assigned, so a resolve that
        // throws leaves the caller's position as it was.
        ArgumentNullException.ThrowIfNull(into);
        (into.location, into.rotation) = resolvePlacement(scriptedPosition);
    }

    (Vector3 location, Quaternion rotation) resolvePlacement(ScriptedPosition scriptedPosition)
    {
        ArgumentNullException.ThrowIfNull(scriptedPosition);
        if (scriptedPosition.animation != null)
        {
            // An animation takes over completely: the position's own anchor, offsets, overrides
            // and look-at are not read.
            return animationPlacement(scriptedPosition.animation, null);
        }
        // An orbiting position holds its offsets back until adjustedPlacement knows the direction
        // to the look-at target. Without a look-at target they are not applied at all.
        bool offsetsApply = !scriptedPosition.shouldOrbitAroundAnchor;
        var (location, rotation) = followedPlacement(scriptedPosition, offsetsApply);
        return adjustedPlacement(scriptedPosition, offsetsApply, location, rotation);
    }

    /// <summary>Where the position's anchor puts it: a missile, tagged vehicles, a vehicle or one of its parts followed, or an anchor position with a polar start.</summary>
    (Vector3 location, Quaternion rotation) followedPlacement(ScriptedPosition scriptedPosition, bool offsetsApply)
    {
        // Used by the anchor branch, and by the tag branch when no vehicle carries the tag; a
        // followed missile or vehicle ignores it.
        var start = scriptedPosition.polarPosition != null ? polarPlacement(scriptedPosition.polarPosition) : (location: Vector3.Zero, rotation: Quaternion.Identity);
        Vector3 location;
        Quaternion rotation;

        // The first source that is set wins: missile, then tag, then vehicle, then anchor.
        if (scriptedPosition.missileId is int missileId)
        {
            // A live missile refreshes its backup and is followed from it. Once it is gone the
            // backup keeps the view where the missile was last seen by this method, and a missile
            // never seen here counts as sitting unrotated at the origin. The backup holds the raw
            // placement, before flattening and offsets, so differing scripted positions can share
            // it.
            if (getCombinedMissileStateOrNull(missileId) is { } missile)
            {
                // The backup is updated in place: a missile followed every frame makes no new one each time.
                if (!scriptedPositionMissilePositionBackups.TryGetValue(missileId, out var backup))
                {
                    scriptedPositionMissilePositionBackups[missileId] = backup = new Position();
                }
                (backup.location, backup.rotation) = (missile.state.location, missile.state.rotation);
                (location, rotation) = followObject(scriptedPosition, backup.location, backup.rotation, offsetsApply);
            }
            else if (scriptedPositionMissilePositionBackups.TryGetValue(missileId, out var backup))
            {
                (location, rotation) = followObject(scriptedPosition, backup.location, backup.rotation, offsetsApply);
            }
            else
            {
                (location, rotation) = followObject(scriptedPosition, Vector3.Zero, Quaternion.Identity, offsetsApply);
            }
        }
        else if (scriptedPosition.vehicleTag != null)
        {
            // Vehicles are looked up by tag through the host, so a simulation without one cannot
            // resolve this kind.
            if (host == null)
            {
                throw new InvalidOperationException("VehicleTag scripted position not supported on client yet: " + scriptedPosition.vehicleTag);
            }
            var tagged = host.combinedVehicleStatesWithTag(scriptedPosition.vehicleTag);
            if (tagged.Count == 0)
            {
                (location, rotation) = (start.location, start.rotation);
            }
            else
            {
                Vector3 sum = Vector3.Zero;
                foreach (var vehicle in tagged)
                {
                    sum += vehicle.resolveCenter();
                }
                // The location is the mean of the centres, while the rotation comes from the first
                // vehicle alone: centres at x = 0 and x = 10 give x = 5 with the first one's
                // heading. The empty list was handled above, so the count is not zero.
                location = sum / tagged.Count;
                rotation = flattenedRotation(tagged[0].resolveRotation(), scriptedPosition.flattenVehicleRotationPercent);
                if (offsetsApply && scriptedPosition.anchoredLocationOffset is Vector3 offset)
                {
                    location += Vector3.Transform(offset, rotation);
                }
            }
        }
        else if (scriptedPosition.vehicleId is int vehicleId)
        {
            var vehicle = getCombinedVehicleStateOrNull(vehicleId);
            // A part is looked up only while the vehicle exists; a missing vehicle is followed as
            // if it stood unrotated at the origin.
            if (vehicle != null && scriptedPosition.vehiclePartLookup != null)
            {
                // A part is followed where its object is now, in the vehicle's rig.
                VehicleLocators locators = getVehicleLocators(vehicleId);
                Transform part = locators.getPartForLookup(scriptedPosition.vehiclePartLookup, "ScriptedPosition: " + locators.vehicleInfo.debugString, false)!
                    .rootTransform;
                (location, rotation) = followObject(scriptedPosition, part.position, part.rotation, offsetsApply);
            }
            else
            {
                (location, rotation) = vehicle != null
                    ? followObject(scriptedPosition, vehicle.resolveCenter(), vehicle.resolveRotation(), offsetsApply)
                    : followObject(scriptedPosition, Vector3.Zero, Quaternion.Identity, offsetsApply);
            }
        }
        else
        {
            // Without an anchor this is the world origin unrotated, so the polar start and offset
            // are then plain world values.
            var anchor = scriptedPosition.anchor != null ? resolvePlacement(scriptedPosition.anchor) : (location: Vector3.Zero, rotation: Quaternion.Identity);
            Vector3 local = start.location;
            if (offsetsApply && scriptedPosition.anchoredLocationOffset is Vector3 offset)
            {
                // Added before the anchor's rotation, so the offset is measured along the anchor's
                // axes and is not turned by the polar start. A start of (0, 0, 10) and an offset
                // of (0, 2, 0) on an unrotated anchor at (5, 0, 0) give (5, 2, 10).
                local += offset;
            }
            location = anchor.location + Vector3.Transform(local, anchor.rotation);
            rotation = anchor.rotation * start.rotation;
        }

        return (location, rotation);
    }

    /// <summary>The followed placement with the position's offsets, overrides, ground heights and look-at applied, in that order.</summary>
    (Vector3 location, Quaternion rotation) adjustedPlacement(ScriptedPosition scriptedPosition, bool offsetsApply, Vector3 location, Quaternion rotation)
    {
        if (offsetsApply && scriptedPosition.worldLocationOffset is Vector3 worldOffset)
        {
            location += worldOffset;
        }
        // From here on each step can replace what earlier ones produced: the map centre discards
        // the followed placement and world offset, a locator discards the map centre, and a
        // location override replaces the location but keeps the rotation.
        if (scriptedPosition.useMapCenter)
        {
            (location, rotation) = (mapCenter, mapCenterRotation);
        }
        if (scriptedPosition.locatorPath != null)
        {
            var sceneObject = Platform.UnityExtensions.findObjectFromPath(scriptedPosition.locatorPath, false)!;
            (location, rotation) = (sceneObject.transform.position, sceneObject.transform.rotation);
        }
        if (scriptedPosition.locationOverride is Vector3 locationOverride)
        {
            location = locationOverride;
        }
        // This sets the height outright, whereas the minimum below only raises it. Over ground at
        // 100, a minimum of 50 lifts a height of 120 to 150 and leaves 200 alone.
        if (scriptedPosition.heightAboveGround is float heightAboveGround)
        {
            location.Y = getGroundHeightAtLocation(location) + heightAboveGround;
        }
        if (scriptedPosition.minHeightAboveGround is float minHeightAboveGround)
        {
            location.Y = MathF.Max(location.Y, getGroundHeightAtLocation(location) + minHeightAboveGround);
        }
        // Aiming waits until the steps above have settled the location, because the direction is
        // taken from it.
        if (scriptedPosition.lookAtPosition != null)
        {
            Vector3 target = resolvePlacement(scriptedPosition.lookAtPosition).location;
            if (offsetsApply)
            {
                rotation = lookRotationTowards(target - location);
            }
            else
            {
                // Orbiting aims twice: the first facing gives the axes for the anchored offset,
                // and the second aim corrects for the move. From the origin with a target at (10,
                // 0, 0), an offset of (0, 0, -5) lands at (-5, 0, 0), behind the anchor as seen
                // from the target.
                Quaternion facing = lookRotationTowards(target - location);
                if (scriptedPosition.anchoredLocationOffset is Vector3 offset)
                {
                    location += Vector3.Transform(offset, facing);
                }
                if (scriptedPosition.worldLocationOffset is Vector3 orbitWorldOffset)
                {
                    location += orbitWorldOffset;
                }
                rotation = lookRotationTowards(target - location);
            }
        }
        if (scriptedPosition.rotationOffset is Quaternion rotationOffset)
        {
            // Multiplied on the right, so the offset turns about the axes of the rotation already
            // aimed.
            rotation *= rotationOffset;
        }
        if (scriptedPosition.rotationOverride is Quaternion rotationOverride)
        {
            // Last of all, so it beats the look-at and the rotation offset.
            rotation = rotationOverride;
        }
        return (location, rotation);
    }

    // A followed vehicle's or missile's frame: its rotation levelled by the flatten fraction, offset in that frame.
    static (Vector3, Quaternion) followObject(ScriptedPosition scriptedPosition, Vector3 objectLocation, Quaternion objectRotation, bool offsetsApply)
    {
        // The offset below uses the flattened rotation, so a levelled follower does not swing up
        // and down with the object's pitch.
        Quaternion rotation = flattenedRotation(objectRotation, scriptedPosition.flattenVehicleRotationPercent);
        Vector3 location = objectLocation;
        if (offsetsApply && scriptedPosition.anchoredLocationOffset is Vector3 offset)
        {
            location += Vector3.Transform(offset, rotation);
        }
        return (location, rotation);
    }

    /// <summary>
    /// Blends from the rotation's heading to the same heading made level: 0 keeps the pitch, 1
    /// removes it. Both ends are rebuilt from the heading alone, so roll is dropped even at 0.
    /// </summary>
    static Quaternion flattenedRotation(Quaternion rotation, float flattenPercent)
    {
        Vector3 heading = Vector3.Transform(forward, rotation);
        Vector3 level = heading with { Y = 0f };
        // A heading straight up or down has no level part, and normalizing a zero vector would
        // give NaN, so forward is used.
        level = level.LengthSquared() > 0f ? Vector3.Normalize(level) : forward;
        return Rotations.Slerp(Rotations.LookRotation(heading), Rotations.LookRotation(level), Math.Clamp(flattenPercent, 0f, 1f));
    }

    /// <summary>
    /// When the target coincides with the location there is no direction to look along, and the
    /// result faces forward.
    /// </summary>
    static Quaternion lookRotationTowards(Vector3 direction) =>
        Rotations.LookRotation(direction.LengthSquared() > 0f ? direction : forward);

    /// <summary>A point on a circle around the world origin, facing the origin and pitched by the polar pitch.</summary>
    public static Position resolvePolarPosition(PolarPosition polarPosition)
    {
        var (location, rotation) = polarPlacement(polarPosition);
        return new Position(location, rotation);
    }

    /// <summary>
    /// Zero degrees and radius 10 give (0, 0, 10), turned by 180 degrees to look back along -Z at
    /// the centre. The height does not affect the aim; only the pitch tilts it.
    /// </summary>
    static (Vector3 location, Quaternion rotation) polarPlacement(PolarPosition polarPosition)
    {
        Vector3 direction = Vector3.Transform(forward, Rotations.Euler(0f, polarPosition.polarDegrees, 0f));
        Vector3 location = direction * polarPosition.polarRadius;
        // The height is the Y value itself, 0 when unset; when the result serves as a start under
        // an anchor, it counts from the anchor.
        location.Y = polarPosition.absoluteHeight ?? 0f;
        return (location, Rotations.Euler(polarPosition.pitch, polarPosition.polarDegrees + 180f, 0f));
    }

    /// <summary>The animation's time: since its scaled start, else its unscaled start, else the unscaled clock; plus the offset.</summary>
    float animationTime(ScriptedPositionAnimation animation, float? timeOffset)
    {
        // Before its start the animation waits at time 0. The offset is added after that clamp, so
        // a negative one can still take the time below zero.
        float time = animation.startScaledSimulationTime is float scaledStart ? MathF.Max(0f, simulationTime - scaledStart)
            : animation.startUnscaledSimulationTime is float unscaledStart ? MathF.Max(0f, unscaledSimulationTime - unscaledStart)
            : unscaledSimulationTime;
        return time + (timeOffset ?? 0f);
    }

    /// <summary>
    /// Expects keys in ascending time, since the scan stops at the first key not yet reached. With
    /// times 0, 2 and 5, time 3 gives index 1 and time 9 gives 2; a time before the first key still
    /// gives 0.
    /// </summary>
    static int currentKeyIndex(List<ScriptedPositionAnimationKey> keys, float time)
    {
        if (keys.Count == 0)
        {
            return -1;
        }
        int index = 0;
        while (index + 1 < keys.Count && time >= keys[index + 1].time)
        {
            index++;
        }
        return index;
    }

    public Position resolveScriptedPositionAnimation(ScriptedPositionAnimation animation, float? timeOffset = null)
    {
        var (location, rotation) = animationPlacement(animation, timeOffset);
        return new Position(location, rotation);
    }

    (Vector3 location, Quaternion rotation) animationPlacement(ScriptedPositionAnimation animation, float? timeOffset)
    {
        var keys = animation.keys;
        float time = animationTime(animation, timeOffset);
        int index = currentKeyIndex(keys, time);
        if (index < 0)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }
        // Keys are resolved afresh on each call, so a key that follows a moving vehicle moves with
        // it.
        var from = resolvePlacement(keys[index].value);
        // The last key has nothing to blend towards and holds from its time on.
        if (index + 1 == keys.Count)
        {
            return from;
        }
        float length = keys[index + 1].time - keys[index].time;
        // Keys at times 2 and 6 give 0.25 at time 3. The clamp holds the first key before its
        // time, and the tiny length keeps two keys at the same time from dividing by zero.
        float fraction = Math.Clamp((time - keys[index].time) / (length == 0f ? 0.00001f : length), 0f, 1f);
        // The easing of a stretch is set on the key it leaves, not the one it reaches.
        float eased = ease(fraction, keys[index].easeIn, keys[index].easeOut);
        var to = resolvePlacement(keys[index + 1].value);
        return (Vector3.Lerp(from.location, to.location, eased), Rotations.Slerp(from.rotation, to.rotation, eased));
    }

    /// <summary>Quadratic ease-in, square-root ease-out, or cubic ease-in-out when both are set.</summary>
    private static float ease(float t, bool easeIn, bool easeOut)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        // Halfway, at 0.5, ease-in gives 0.25, ease-out about 0.71, and both together 0.5, where
        // the two cubic halves meet.
        return (easeIn, easeOut) switch
        {
            (true, true) => t < 0.5f ? 4f * t * t * t : 4f * (t - 1f) * (t - 1f) * (t - 1f) + 1f,
            (true, false) => t * t,
            (false, true) => MathF.Sqrt(t),
            _ => t,
        };
    }

    /// <summary>The index of the key the animation is in now; -1 without keys.</summary>
    public int getCurrentAnimationKeyIndex(ScriptedPositionAnimation animation, float? timeOffset = null) =>
        currentKeyIndex(animation.keys, animationTime(animation, timeOffset));

    /// <summary>Seconds of the current stretch; 0 on the last key or without keys.</summary>
    public float getCurrentAnimationKeyLength(ScriptedPositionAnimation animation, float? timeOffset = null)
    {
        int index = getCurrentAnimationKeyIndex(animation, timeOffset);
        // With key times 0, 2 and 5, time 3 lies on the second key and the result is 5 - 2 = 3
        // seconds.
        return index < 0 || index + 1 >= animation.keys.Count ? 0f : animation.keys[index + 1].time - animation.keys[index].time;
    }
}
