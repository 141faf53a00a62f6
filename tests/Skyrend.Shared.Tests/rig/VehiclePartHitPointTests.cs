/*
 * Checks how a vehicle's maximum hit points become the maxima of its parts. Each row of the data
 * goes through one call on four bare parts, and the results are compared in list order with whole
 * numbers, so a change in a share, a multiplier or the rounding shows at once.
 */
using Engine;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>Part hit points from the kinds' shares (see <see cref="PartCatalogueShares"/>: Fuselage 1.5, Nose 0.5,
/// Flap 0.0625), worked out by hand.</summary>
public sealed class VehiclePartHitPointTests : LuaHostTestBase
{
    static VehiclePart part(VehiclePartType kind, int index)
    {
        var root = new GameObject("p_" + kind.debugName);
        return new VehiclePart(new([root], [], root.transform), kind, null, index, "part" + index, 0, null);
    }

    /// <summary>
    /// Halves round to the even neighbour: a maximum of 7 gives the Fuselage 10.5, so 10, and the
    /// Nose 3.5, so 4. Parts other than the core get at least 1. A ship's or turret's multiplier
    /// replaces the plain core one instead of stacking on it: 10 * 3 = 30, not 60.
    /// </summary>
    public static TheoryData<string, float, TargetType, GameModeMutator, int?, int[]> cases => new()
    {
        // Core, Fuselage, Nose, Flap.
        { "neutral mutator", 100f, TargetType.Aircraft, new GameModeMutator(), null, [100, 150, 50, 6] },
        { "2.5 rounds to 2 and 0.3125 gives at least 1", 5f, TargetType.Aircraft, new GameModeMutator(), null, [5, 8, 2, 1] },
        { "3.5 rounds to 4", 7f, TargetType.Aircraft, new GameModeMutator(), null, [7, 10, 4, 1] },
        { "core multiplier, a core may get 0", 3f, TargetType.Aircraft, new GameModeMutator { coreHpMultiplier = 0.1f }, null, [0, 4, 2, 1] },
        { "ship core", 10f, TargetType.Ship, new GameModeMutator { coreHpMultiplier = 2f, groundCoreHpMultiplier = 3f, groundTurretCoreHpMultiplier = 4f }, null, [30, 15, 5, 1] },
        { "turret core", 10f, TargetType.Turret, new GameModeMutator { coreHpMultiplier = 2f, groundCoreHpMultiplier = 3f, groundTurretCoreHpMultiplier = 4f }, null, [40, 15, 5, 1] },
        { "other kinds use the plain core multiplier", 10f, TargetType.Structure, new GameModeMutator { coreHpMultiplier = 2f, groundCoreHpMultiplier = 3f }, null, [20, 15, 5, 1] },
        { "override replaces the vehicle's hit points", 100f, TargetType.Aircraft, new GameModeMutator { coreHpMultiplier = 0.5f }, 20, [10, 30, 10, 1] },
        { "part multiplier, not for the core; 12.5 rounds to 12", 100f, TargetType.Aircraft, new GameModeMutator { partHpMultiplier = 2f }, null, [100, 300, 100, 12] },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void PartsTakeTheirKindsSharesAndTheCoreTheMutatorsMultiplier(string label, float maxHp, TargetType targetType,
        GameModeMutator mutator, int? maxHpOverride, int[] expected)
    {
        // The label only tells the rows apart in the test report; the discard counts as its use.
        _ = label;
        // This order has to match the order of the numbers in each expected array.
        var parts = new List<VehiclePart>
        {
            part(VehiclePartType.Core, 0), part(VehiclePartType.Fuselage, 1), part(VehiclePartType.Nose, 2), part(VehiclePartType.Flap, 3),
        };
        VehiclePartUtils.applyVehiclePartStats(parts, targetType, maxHp, mutator, maxHpOverride);
        Assert.Equal(expected, parts.Select(p => p.maxHp));
    }
}
