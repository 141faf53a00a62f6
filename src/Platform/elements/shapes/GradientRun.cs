using System.Numerics;
using Engine;

namespace Platform;

/// <summary>A straight gradient as the material holds it: its colours, its unit direction, its stretch about the centre, exponent and offset.</summary>
public readonly record struct GradientRun(Color start, Color end, Vector2 direction, float stretch, float exponent, float offset);
