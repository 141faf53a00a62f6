/*
 * Checks the mass and drag of a piece that leaves the aircraft, and the targets for wing
 * condensation, by calling static methods of VehicleElement directly. The mass tests take three
 * parts from rig and need no configured vehicle. The condensation theory splits the work
 * differently: pulls computes the actual targets while the data is read, and the test method only
 * compares them, field by field, with the expected ones.
 */
using Engine;
using Platform.Tests;
using static Skyrend.Tests.PartFixtures;

namespace Skyrend.Tests;

/// <summary>What a piece that comes off weighs and how it drags, and the wing condensation of a hard pull.</summary>
public sealed class RemovedPieceAndCondensationTests : LuaHostTestBase
{
    /// <summary>A wing carrying a tip, beside a tail; weights as shares of the aircraft's mass.</summary>
    static (VehiclePart wing, VehiclePart tip, VehiclePart tail, List<VehiclePart> parts) rig(float wingWeight, float tipWeight)
    {
        // Only the tip hangs on the wing, because its chain below holds the wing's root. The tail
        // has an empty chain and must not be counted with either; its weight of 0.3 would show as
        // 300 too much at a total of 1000.
        var wingRoot = node("p_wing");
        var tipRoot = node("p_wingtip", wingRoot);
        var tailRoot = node("p_tail");
        VehiclePart make(GameObject root, List<Transform> chain, float weight, int index)
        {
            var made = new VehiclePart(new([root], chain, root.transform), VehiclePartType.Elevator, null, index, root.name, 0, null);
            made.normalizedCapabilityWeights.massWeight = weight;
            return made;
        }

        var wing = make(wingRoot, [], wingWeight, 0);
        var tip = make(tipRoot, [wingRoot.transform], tipWeight, 1);
        var tail = make(tailRoot, [], 0.3f, 2);
        return (wing, tip, tail, [wing, tip, tail]);
    }

    [Fact]
    public void APieceWeighsItselfAndWhatStillHangsOnIt()
    {
        var (wing, tip, _, parts) = rig(0.1f, 0.02f);
        // (0.1 + 0.02) x 1000 = 120 for two parts. The tip alone gives 20, as the chain is
        // followed towards the hanging parts and not back to the wing. The drag below is 0.01 for
        // each part counted.
        Assert.Equal((120f, 2), VehicleElement.removedPieceMass(parts, wing, 1000f));
        Assert.Equal((20f, 1), VehicleElement.removedPieceMass(parts, tip, 1000f));
        Assert.Equal(0.01f, VehicleElement.removedPieceDrag(1));
        Assert.Equal(0.02f, VehicleElement.removedPieceDrag(2));

        // the tip came off before: the wing goes alone
        tip.hasBeenRemoved = true;
        Assert.Equal((100f, 1), VehicleElement.removedPieceMass(parts, wing, 1000f));
    }

    [Fact]
    public void APieceWithoutMassWeightStillGetsAMassTheBodyAccepts()
    {
        var (_, tip, _, parts) = rig(0.1f, 0f);
        // A weight of 0 would give 0 x 1000 = 0, so the mass has to come from some lower bound.
        // Only its sign is asserted, which leaves the bound free to change.
        var (mass, count) = VehicleElement.removedPieceMass(parts, tip, 1000f);
        Assert.True(mass > 0f);
        Assert.Equal(1, count);
    }

    /// <summary>
    /// Density is 0.6 x angle factor x load factor x air factor: the light pull gives 0.6 x 0.5 x
    /// 0.125 x 0.5 = 0.01875. Size follows the angle and not the load, so below 1.5 g it stays at
    /// 2.767767 while the density drops to 0.
    /// </summary>
    public static TheoryData<string, CondensationTargets, CondensationTargets> pulls
    {
        get
        {
            float g = PhysicsGlobals.gravityMagnitude;
            float sea = PhysicsGlobals.seaLevelAirDensity;
            float mach = PhysicsGlobals.machAtSeaLevel;
            return new()
            {
                // 20 degrees, 9.5 g, sea level, Mach 1, full particle density: size 1 + 5 x 0.5^1.5
                { "hard pull", VehicleElement.condensationTargets(0.05f, 1f, 20f, 9.5f * g, sea, mach), new(0.6f, 2.767767f, 52.5f, 400f) },
                // 2.5 degrees (half), 3.5 g: (2 / 8)^1.5 = 0.125, half the density of air
                { "light pull in thin air", VehicleElement.condensationTargets(0.05f, 1f, 2.5f, 3.5f * g, sea / 2f, 0f), new(0.01875f, 1f + 5f * MathF.Pow(2.5f / 40f, 1.5f), 5f, 400f) },
                { "no angle", VehicleElement.condensationTargets(0.05f, 1f, 0f, 9.5f * g, sea, 0f), new(0f, 1f, 5f, 400f) },
                { "negative angle", VehicleElement.condensationTargets(0.05f, 1f, -10f, 9.5f * g, sea, 0f), new(0f, 1f, 5f, 400f) },
                { "below 1.5 g", VehicleElement.condensationTargets(0.05f, 1f, 20f, 1.4f * g, sea, 0f), new(0f, 2.767767f, 5f, 400f) },
                { "too small on screen", VehicleElement.condensationTargets(0.001f, 0f, 20f, 9.5f * g, sea, 0f), new(0f, 1f, 1f, 0f) },
                // a negative density setting asks 0.08 of 4 x share, and counts as no density for the rate: 10 + 0.4 x 90
                { "just large enough", VehicleElement.condensationTargets(0.02f, -1f, 20f, 9.5f * g, sea, 0f), new(0.6f, 2.767767f, 5f, 46f) },
                { "just too small", VehicleElement.condensationTargets(0.019f, -1f, 20f, 9.5f * g, sea, 0f), new(0f, 1f, 1f, 0f) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(pulls))]
    public void CondensationFormsWithAngleAndLoad(string what, CondensationTargets actual, CondensationTargets expected)
    {
        // Speed and rate get a tolerance ten times wider, as their values reach 52.5 and 400.
        Assert.True(MathF.Abs(expected.density - actual.density) < 1e-4f, $"{what}: density {actual.density}");
        Assert.True(MathF.Abs(expected.particleSize - actual.particleSize) < 1e-4f, $"{what}: size {actual.particleSize}");
        Assert.True(MathF.Abs(expected.particleSpeed - actual.particleSpeed) < 1e-3f, $"{what}: speed {actual.particleSpeed}");
        Assert.True(MathF.Abs(expected.emissionRate - actual.emissionRate) < 1e-3f, $"{what}: rate {actual.emissionRate}");
    }
}
