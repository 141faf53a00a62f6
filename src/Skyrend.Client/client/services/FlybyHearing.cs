namespace Skyrend;

/// <summary>
/// What the listener hears of a passing aircraft: the angle between its nose and the listener (degrees), its engine
/// and afterburner levels, its distance, speed and closing rate (metres, m/s; closing is positive).
/// </summary>
public readonly record struct FlybyHearing(float aspect, float enginePercent, float afterburnerPercent, float distance, float speed, float closingRate);
