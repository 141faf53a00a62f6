using System.Numerics;

namespace Skyrend;

/// <summary>
/// How large a tutorial scrim's hole around a scene object is: the object's assumed radius (metres) and, in
/// normalised screen units, the smallest and largest hole and the factor on the object's projected size.
/// </summary>
public readonly record struct ScrimBounds(float radius, Vector2 minNormalizedSize, Vector2 maxNormalizedSize, Vector2 normalizedSizeMultiplier);
