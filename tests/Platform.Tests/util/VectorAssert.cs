/*
 * Compares vectors by the distance between them, so one tolerance bounds the combined error of the
 * three components, not each alone.
 */
using System.Numerics;

namespace Platform.Tests.util;

static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected} but got {actual} (tolerance {tolerance})");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
