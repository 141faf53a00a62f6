namespace Skyrend;

internal sealed partial class SpawnSystem
{
    /// <summary>Everything back at once: flares (both stocks), then magazines, parts and fuel of a living vehicle.</summary>
    public void rearmVehicle(CombinedVehicleState vehicle)
    {
        if (!vehicle.exists) return;
        var stats = vehicle.combinedVehicleOnlyStats;
        float rechargingFlares = stats.rechargingFlareMaxAmmo();
        int flares = stats.flareAmmo() + vehicle.getFlareBonusAmmo();
        vehicle.modifyReliableState(state =>
        {
            state.partialFlareAmmoAtLastDeployment = rechargingFlares;
            state.nonRechargingFlareAmmo = flares;
            state.lastFlareDeploymentSimulationTime = null;
        });
        instantReloadVehicle(vehicle);
        instantRepairVehicle(vehicle);
        instantRefuelVehicle(vehicle);
    }

    /// <summary>Full magazines and flares, the initial overfuel and cannons as at spawn, for a living vehicle.</summary>
    public void instantReloadVehicle(CombinedVehicleState vehicle)
    {
        if (!SkyrendNativeServerRealtimeSimulation.isLiving(vehicle)) return;
        int flares = vehicle.combinedVehicleOnlyStats.flareAmmo() + vehicle.getFlareBonusAmmo();
        vehicle.modifyReliableState(state => (state.ammoBySlotIndex, state.nonRechargingFlareAmmo) = (new Dictionary<byte, int>(), flares));
        float overfuel = vehicle.vehicleInfo.initialOverfuelPercent;
        vehicle.modifyState(state =>
        {
            state.overfuelPercent = overfuel;
            var cannons = new Dictionary<byte, CannonVehicleState>(state.cannonStatesBySlotIndex.Count);
            foreach (byte slot in state.cannonStatesBySlotIndex.Keys) cannons[slot] = new CannonVehicleState();
            state.cannonStatesBySlotIndex = cannons;
        });
    }

    /// <summary>Every part of a living vehicle restored, broken-off parts shown again; damage dealt before no longer earns assists.</summary>
    public void instantRepairVehicle(CombinedVehicleState vehicle)
    {
        if (!SkyrendNativeServerRealtimeSimulation.isLiving(vehicle)) return;
        var record = host.getLocalVehicleStateOrNull(vehicle.id);
        foreach (var part in vehicle.locators.parts) part.rootTransform.gameObject.SetActive(true);
        vehicle.modifyReliableState(state => state.partStatesByIndex = new Dictionary<byte, PartState>());
        record?.assistingDamageInfoByAccountId.Clear();
    }

    /// <summary>Refills the non-recharging flares of a living vehicle; the recharging stock is left as it is.</summary>
    public void instantFlareReloadVehicle(CombinedVehicleState vehicle)
    {
        if (!SkyrendNativeServerRealtimeSimulation.isLiving(vehicle)) return;
        int flares = vehicle.combinedVehicleOnlyStats.flareAmmo() + vehicle.getFlareBonusAmmo();
        vehicle.modifyReliableState(state => state.nonRechargingFlareAmmo = flares);
    }

    /// <summary>Fills a living vehicle's tank, overfuel at the vehicle's initial share.</summary>
    public void instantRefuelVehicle(CombinedVehicleState vehicle)
    {
        if (!SkyrendNativeServerRealtimeSimulation.isLiving(vehicle)) return;
        float overfuel = vehicle.vehicleInfo.initialOverfuelPercent;
        vehicle.modifyState(state => (state.fuelPercent, state.overfuelPercent) = (1f, overfuel));
    }

    /// <summary>Cools a living vehicle's built-in cannon at once.</summary>
    public void instantCannonHeatReduction(CombinedVehicleState vehicle)
    {
        if (SkyrendNativeServerRealtimeSimulation.isLiving(vehicle)) vehicle.modifyState(state => (state.builtinCannonHeat, state.isCannonOverheatingBlend) = (0f, 0f));
    }
}
