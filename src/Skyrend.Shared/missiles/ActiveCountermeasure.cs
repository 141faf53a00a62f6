using System.Numerics;

namespace Skyrend;

/// <summary>One flare in flight on the server: it fades over its lifetime and slows under quadratic drag.</summary>
public class ActiveCountermeasure
{
    /// <summary>Drag may at most stop a flare within one step; a larger term would throw it backwards.</summary>
    const float maxDragPerStep = 1f;

    private int countermeasureId;
    private float dragFactor;
    public Vector3 velocity;
    public Vector3 location;
    public float strengthPercent = 1f;
    private CountermeasureStats countermeasureStats;

    public ActiveCountermeasure(int countermeasureId, float dragFactor, Vector3 velocity, Vector3 location, CountermeasureStats countermeasureStats)
    {
        this.countermeasureId = countermeasureId;
        this.dragFactor = dragFactor;
        this.velocity = velocity;
        this.location = location;
        this.countermeasureStats = countermeasureStats;
    }

    public void update(float deltaTimeSeconds)
    {
        strengthPercent = MathF.Max(strengthPercent - deltaTimeSeconds / countermeasureStats.countermeasureLifetimeSeconds, 0f);
        float drag = MathF.Min(velocity.Length() * dragFactor * deltaTimeSeconds, maxDragPerStep);
        velocity -= velocity * drag;
        location += velocity * deltaTimeSeconds;
    }
}

/// <summary>The flares of one vehicle that are still burning; kept by the server's local vehicle state.</summary>
public class ActiveCountermeasureState
{
    /// <summary>A flare at or below this strength is spent.</summary>
    const float spentStrength = 0.00001f;

    public List<ActiveCountermeasure> activeCountermeasures = new();

    /// <summary>Steps every flare, then drops the spent ones in place, keeping the order of the rest.</summary>
    public void update(SkyrendSharedRealtimeSimulation? sharedSimulation, float deltaTimeSeconds)
    {
        _ = sharedSimulation;
        foreach (ActiveCountermeasure countermeasure in activeCountermeasures) countermeasure.update(deltaTimeSeconds);
        activeCountermeasures.RemoveAll(static countermeasure => countermeasure.strengthPercent <= spentStrength);
    }
}
