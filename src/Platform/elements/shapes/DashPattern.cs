namespace Platform;

/// <summary>The dashes of a dashed ring: one every <paramref name="interval"/> radians from <paramref name="spin"/> radians, each leaving the share <paramref name="gapPercent"/> of its interval open.</summary>
public readonly record struct DashPattern(float interval, float gapPercent, float spin);
