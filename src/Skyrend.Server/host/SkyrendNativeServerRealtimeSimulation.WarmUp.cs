using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>The vehicle id the warm-up's rigs are built under: state ids count up from zero, so no vehicle ever has it.</summary>
    const int warmUpVehicleId = int.MinValue;

    /// <summary>
    /// Builds the server rig of every aircraft the match's members fly once and takes it down again, while the match
    /// loads: the first spawns of the round then find the rig-building code compiled and the templates read, instead
    /// of paying for both inside one step. Nothing of the match is touched: no state is created, no id or random
    /// number drawn, and the rigs are gone before this returns.
    /// </summary>
    public void prepareFirstSpawns()
    {
        var configIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in matchData.members)
        {
            if (member.teamIndex == null || getSkyrendSnapshotOrNullForAccountId(member.accountId)?.equippedVehicleConfig is not { } vehicleConfig
                                         || !configIds.Add(vehicleConfig.configId))
            {
                continue;
            }

            VehicleInfo vehicleInfo = skyrendSharedSimulation.resolveVehicleInfo(buildEquipmentSetForAccount(member.accountId, vehicleConfig), warmUpVehicleId);
            try
            {
                var locators = VehicleLocators.build(true, vehicleInfo, skyrendSharedSimulation.mutator ?? new GameModeMutator(), UnityIntegration.assetLoader,
                    configContext, null, null, true, true, false, false, serverLayer, member.accountId, false);
                locators.removeAssetReferences();
                EngineObject.DestroyImmediate(locators.vehicleSceneObject);
            }
            finally
            {
                skyrendSharedSimulation.notifyVehicleDestroyed(warmUpVehicleId);
            }
        }
    }
}
