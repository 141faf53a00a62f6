namespace Skyrend;

/// <summary>
/// How far one can fly from one grid point of a map's navigation grid before hitting its geometry, per evaluated
/// direction, and the worst of those. The default chunk has no distances and a worst safe distance of 0.
/// </summary>
internal readonly struct MapNavMeshChunk(float[]? safeDistanceByDirection, float worstSafeDistance)
{
    /// <summary>Metres per direction, in the order of the component's direction list; none in the default chunk.</summary>
    public readonly float[]? safeDistanceByDirection = safeDistanceByDirection;

    public readonly float worstSafeDistance = worstSafeDistance;

    /// <summary>A chunk over these distances, whose worst safe distance is their minimum.</summary>
    public static MapNavMeshChunk of(float[] safeDistanceByDirection) => new(safeDistanceByDirection, minimum(safeDistanceByDirection));

    /// <summary>
    /// The clamped linear blend towards <paramref name="to"/>, element by element over this chunk's distances; where
    /// <paramref name="to"/> has no distance for an element this chunk's stays.
    /// </summary>
    public MapNavMeshChunk interpolate(MapNavMeshChunk to, float percent)
    {
        if (safeDistanceByDirection is not { } from) return default;
        float t = Math.Clamp(percent, 0f, 1f);
        float[]? target = to.safeDistanceByDirection;
        var blended = new float[from.Length];
        for (int i = 0; i < from.Length; i++)
        {
            blended[i] = target != null && i < target.Length ? from[i] + (target[i] - from[i]) * t : from[i];
        }

        return of(blended);
    }

    static float minimum(float[] values)
    {
        if (values.Length == 0) return 0f;
        float worst = float.PositiveInfinity;
        foreach (float value in values) worst = MathF.Min(worst, value);
        return worst;
    }
}
