using Platform;

namespace Skyrend;

/// <summary>Hit points of a rig's parts from their kinds' shares of the vehicle's.</summary>
internal static class VehiclePartUtils
{
    /// <summary>Sets <see cref="VehiclePart.maxHp"/> of every part: the core gets the vehicle's hit points times
    /// the mutator's core multiplier for its target type; every other part its kind's share times the mutator's
    /// part multiplier, at least 1. Products are 32-bit and round halves to even, the same on every machine.</summary>
    public static void applyVehiclePartStats(VehicleLocators locators, VehicleInfo vehicleInfo, GameModeMutator mutator, int? maxHpOverride) =>
        applyVehiclePartStats(locators.parts, vehicleInfo.vehicleConfig.targetType, vehicleInfo.vehicleStats.maxHp, mutator, maxHpOverride);

    public static void applyVehiclePartStats(IReadOnlyList<VehiclePart> parts, TargetType targetType, float vehicleMaxHp,
        GameModeMutator mutator, int? maxHpOverride)
    {
        float coreMultiplier = ReferenceEquals(targetType, TargetType.Ship) ? mutator.groundCoreHpMultiplier
            : ReferenceEquals(targetType, TargetType.Turret) ? mutator.groundTurretCoreHpMultiplier
            : mutator.coreHpMultiplier;
        float maxHp = maxHpOverride ?? vehicleMaxHp;
        float coreProduct = coreMultiplier * maxHp;
        int coreHp = coreProduct.roundToInt();
        foreach (VehiclePart part in parts)
        {
            if (ReferenceEquals(part.partType, VehiclePartType.Core))
            {
                part.maxHp = coreHp;
                continue;
            }

            float product = maxHp * part.partType.percentOfVehicleHp;
            product *= mutator.partHpMultiplier;
            part.maxHp = Math.Max(product.roundToInt(), 1);
        }
    }
}
