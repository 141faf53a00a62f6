using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The flight snapshot of one missile, sent unreliably many times a second. A step accelerates the missile toward its
/// stat speed and turns it toward its guidance direction by at most its turn rate; the server sets the guidance,
/// occlusion and defeat flags. A value: every step works on a <see cref="copy"/>.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public partial class MissileState : SimulationState
{
    /// <summary>Simulation time of this snapshot.</summary>
    public float updatedSimulationTime;
    public Vector3 location;
    public Vector3 velocity;

    /// <summary>The seeker's own lock progress on possible targets, by target vehicle id; a step leaves it alone.</summary>
    public Dictionary<int, MissileLockState> missileLockStatesByTargetId = new();

    /// <summary>All components 0 until the server spawns the missile and sets it.</summary>
    public Quaternion rotation;

    /// <summary>Kept for presentation; a step leaves it alone.</summary>
    public Vector3 angularVelocity;

    /// <summary>The launcher still guides the missile.</summary>
    public bool hasContinuousGuidance;

    /// <summary>The seeker's line to its target is blocked.</summary>
    public bool lineOfSightOccluded;

    /// <summary>The missile was defeated: it no longer turns and no longer counts against its target.</summary>
    public bool isDefeated;

    /// <summary>Flares have disrupted the guidance at least once; never returns to false.</summary>
    public bool hasBeenFlared;
    public Vector3? interpolatedInterceptDirection;
    public Vector3? interpolatedTargetLineOfSightDirection;

    /// <summary>0 to 1: how far the flares' influence has built up.</summary>
    public float flareInfluenceTransitionPercent;

    /// <summary>Seconds toward the end turn rate, within 0 and the stats' build time.</summary>
    public float turnRateBuildUpTime;

    /// <summary>Seconds toward the end guidance smoothing rate, within 0 and the stats' build time.</summary>
    public float awarenessBuildUpTime;

    /// <summary>The missile was dropped: it falls unguided and without power.</summary>
    public bool droppedMissile;

    /// <summary>The noise table of the wobble clients draw for flared missiles; the same on every side.</summary>
    public static readonly IReadOnlyList<SinWaveComponent> flareRandomGuidanceSinWaveComponents =
    [
        new(-3.3f, 0.5f, 4f),
        new(10f, 1.1f, 2f),
        new(3.3f, 1.6f, 1f),
        new(0.5f, 2f, 0.5f),
    ];

    public MissileState copy() => (MissileState)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them.</summary>
    internal MissileState copyFieldsFrom(MissileState other)
    {
        updatedSimulationTime = other.updatedSimulationTime;
        location = other.location;
        velocity = other.velocity;
        missileLockStatesByTargetId = other.missileLockStatesByTargetId;
        rotation = other.rotation;
        angularVelocity = other.angularVelocity;
        hasContinuousGuidance = other.hasContinuousGuidance;
        lineOfSightOccluded = other.lineOfSightOccluded;
        isDefeated = other.isDefeated;
        hasBeenFlared = other.hasBeenFlared;
        interpolatedInterceptDirection = other.interpolatedInterceptDirection;
        interpolatedTargetLineOfSightDirection = other.interpolatedTargetLineOfSightDirection;
        flareInfluenceTransitionPercent = other.flareInfluenceTransitionPercent;
        turnRateBuildUpTime = other.turnRateBuildUpTime;
        awarenessBuildUpTime = other.awarenessBuildUpTime;
        droppedMissile = other.droppedMissile;
        return this;
    }

    public override SimulationArtifact? buildDefaultArtifact() => MissileStateArtifact.defaultArtifact;

    /// <summary>
    /// Blends toward <paramref name="toUntyped"/>; with a time given, the start point is first pushed along this
    /// state's own velocity.
    /// </summary>
    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        var to = (MissileState)toUntyped;
        return blendInto(to, to.copy(), percent, deltaTimeSeconds);
    }

    /// <summary>The blend written into <paramref name="spare"/>, an earlier blend result of the client's record that nobody holds.</summary>
    public override SimulationState interpolateReusing(SimulationState spare, float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        var to = (MissileState)toUntyped;
        return spare is MissileState into && !ReferenceEquals(into, this) && !ReferenceEquals(into, to)
            ? blendInto(to, into.copyFieldsFrom(to), percent, deltaTimeSeconds)
            : interpolate(percent, to, deltaTimeSeconds);
    }

    /// <summary>
    /// The blend written into this state itself, the result of its record's own step that only the record has seen; the
    /// values are those of <see cref="interpolate"/>, read from a copy of this state's values before it is written.
    /// </summary>
    public override SimulationState interpolateUnseenStepResult(int id, SimulationStateContext context, float percent, SimulationState toUntyped,
        float? deltaTimeSeconds = null)
    {
        var to = (MissileState)toUntyped;
        if (ReferenceEquals(to, this)) return interpolate(percent, to, deltaTimeSeconds);
        var from = (blendedFrom ??= new MissileState()).copyFieldsFrom(this);
        from.blendInto(to, copyFieldsFrom(to), percent, deltaTimeSeconds);
        // The scratch copy keeps nothing of this frame alive.
        from.missileLockStatesByTargetId = null!;
        return this;
    }

    /// <summary>A thread's copy of the state a blend into itself reads from; filled anew by each use.</summary>
    [ThreadStatic]
    [Engine.ProcessWide("each thread's scratch, filled anew by every blend on the thread")]
    static MissileState? blendedFrom;

    /// <summary>Writes into <paramref name="result"/>, which holds <paramref name="to"/>'s values, the fields blended from this state.</summary>
    MissileState blendInto(MissileState to, MissileState result, float percent, float? deltaTimeSeconds)
    {
        result.interpolatedInterceptDirection = blend(interpolatedInterceptDirection, to.interpolatedInterceptDirection, percent);
        result.interpolatedTargetLineOfSightDirection = blend(interpolatedTargetLineOfSightDirection, to.interpolatedTargetLineOfSightDirection, percent);
        Vector3 goal = deltaTimeSeconds is { } dt ? UtilExtensions.lerp(location + velocity * dt, to.location, percent) : to.location;
        result.location = UtilExtensions.lerp(location, goal, percent);
        result.velocity = UtilExtensions.lerp(velocity, to.velocity, percent);
        result.angularVelocity = UtilExtensions.lerp(angularVelocity, to.angularVelocity, percent);
        result.turnRateBuildUpTime = UtilExtensions.lerp(turnRateBuildUpTime, to.turnRateBuildUpTime, percent);
        result.awarenessBuildUpTime = UtilExtensions.lerp(awarenessBuildUpTime, to.awarenessBuildUpTime, percent);
        result.flareInfluenceTransitionPercent = UtilExtensions.lerp(flareInfluenceTransitionPercent, to.flareInfluenceTransitionPercent, percent);
        result.updatedSimulationTime = UtilExtensions.lerp(updatedSimulationTime, to.updatedSimulationTime, percent);
        result.rotation = UtilExtensions.slerp(rotation, to.rotation, percent.clampZeroOne());
        return result;
    }

    static Vector3? blend(Vector3? from, Vector3? to, float percent) =>
        from is { } a && to is { } b ? UtilExtensions.slerp(a, b, percent) : to;
}
