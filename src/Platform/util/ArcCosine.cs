using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// The arc cosine of a float cosine rounded to a float, to the bit what <c>(float)Math.Acos(cosine)</c> gives, at
/// about half its cost. The rules read such angles as values every step (lock walks, bot probes, target scoring,
/// flight models), so a different rounding anywhere would play another match.
/// </summary>
/// <remarks>
/// The arc cosine is worked out in double precision by the classic rational approximation (within a unit in the
/// last place of a double), far finer than a float's rounding needs: its float is the one the runtime's own arc
/// cosine rounds to unless the two doubles could lie on either side of a float rounding boundary. The method checks
/// exactly that: when its double lies within <see cref="trustedUnits"/> of a boundary, which happens for about one
/// cosine in eight million, the runtime's arc cosine decides.
/// </remarks>
public static class ArcCosine
{
    const double halfPiHigh = 1.57079632679489655800e+00;
    const double halfPiLow = 6.12323399573676603587e-17;
    const double pS0 = 1.66666666666666657415e-01;
    const double pS1 = -3.25565818622400915405e-01;
    const double pS2 = 2.01212532134862925881e-01;
    const double pS3 = -4.00555345006794114027e-02;
    const double pS4 = 7.91534994289814532176e-04;
    const double pS5 = 3.47933107596021167570e-05;
    const double qS1 = -2.40339491173441421878e+00;
    const double qS2 = 2.02094576023350569471e+00;
    const double qS3 = -6.88283971605453293030e-01;
    const double qS4 = 7.70381505559019352791e-02;

    /// <summary>
    /// How far apart this approximation and the runtime's arc cosine may be trusted to lie, in units in the last
    /// place of a double: each is within one of the exact value.
    /// </summary>
    const long trustedUnits = 32;

    /// <summary>A double rounds to a float by its low 29 bits: below this it rounds down, above it up.</summary>
    const long halfwayToNextFloat = 1L << 28;
    const long lowBitsDroppedByFloat = (1L << 29) - 1;

    /// <summary>
    /// <c>(float)Math.Acos(cosine)</c> to the bit: NaN outside [-1, 1] and for NaN, 0 at 1, the float nearest π
    /// at -1.
    /// </summary>
    public static float ofFloat(float cosine)
    {
        // Outside [-1, 1] (NaN fails the comparison as well) the runtime answers.
        if (!(MathF.Abs(cosine) <= 1f)) return (float)Math.Acos(cosine);
        // The approximation's root correction is 0/0 there.
        if (cosine == 1f) return 0f;
        double angle = approximate(cosine);
        // Every double within the trusted units of this one rounds to the same float unless this one lies that close
        // to halfway between two floats (near a float itself, a neighbour that carries into the higher bits rounds to
        // that same float), so the runtime's does too.
        // One unsigned comparison tells whether the dropped bits lie outside halfway ± the trusted units.
        long dropped = BitConverter.DoubleToInt64Bits(angle) & lowBitsDroppedByFloat;
        if ((ulong)(dropped - halfwayToNextFloat + trustedUnits) > 2 * trustedUnits) return (float)angle;
        return (float)Math.Acos(cosine);
    }

    /// <summary>The arc cosine in double precision, for a cosine within [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double approximate(double x)
    {
        if (Math.Abs(x) < 0.5)
        {
            return halfPiHigh - (x - (halfPiLow - x * ratio(x * x)));
        }

        if (x < 0.0)
        {
            double z = (1.0 + x) * 0.5;
            double s = Math.Sqrt(z);
            double w = ratio(z) * s - halfPiLow;
            return 2.0 * (halfPiHigh - (s + w));
        }

        {
            double z = (1.0 - x) * 0.5;
            double s = Math.Sqrt(z);
            // The root's high half, whose square is exact, and the rest of it as a correction.
            double high = BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(s) & unchecked((long)0xFFFFFFFF00000000UL));
            double correction = (z - high * high) / (s + high);
            double w = ratio(z) * s + correction;
            return 2.0 * (high + w);
        }
    }

    /// <summary>The rational part of the arc sine: asin(r) = r + r · ratio(r²) for r up to a half's root.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double ratio(double z)
    {
        double p = z * (pS0 + z * (pS1 + z * (pS2 + z * (pS3 + z * (pS4 + z * pS5)))));
        double q = 1.0 + z * (qS1 + z * (qS2 + z * (qS3 + z * qS4)));
        return p / q;
    }
}
