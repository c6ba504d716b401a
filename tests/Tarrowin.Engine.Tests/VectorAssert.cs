/*
 * Compares two vectors by the straight-line distance between them, so one tolerance covers all
 * three axes together.
 */
using System.Numerics;

namespace Tarrowin.Engine.Tests;

public static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected} within {tolerance}, got {actual} (off by {Vector3.Distance(expected, actual)})");
    }
}
