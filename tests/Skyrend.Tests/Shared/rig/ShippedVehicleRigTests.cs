using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Rigs of the shipped aircraft with their shipped equipment as the app resolves it, templates read strictly: the server's and the
/// clients' builds cut the same parts, every equipped slot has its place, and the missiles hang by their attach points.</summary>
[Collection("Process-wide state")]
public sealed class ShippedVehicleRigTests : VehicleRigTestBase
{
    public static TheoryData<string> aircraft => new() { "aircraft-falcon", "aircraft-kestrel" };

    static IEnumerable<(byte, string, string, int)> cut(VehicleLocators rig) =>
        rig.parts.Select(p => (p.index, p.debugName, p.partType.debugName, p.maxHp));

    [Theory]
    [MemberData(nameof(aircraft))]
    public void ServerAndClientBuildsAgreeOnPartsIndicesAndHitPoints(string id)
    {
        VehicleInfo info = RigVehicleInfos.shipped(id, context, 7);
        VehicleLocators server = build(info);
        VehicleLocators client = build(info, forServer: false, useNoVisualPrefab: false);
        VehicleLocators clientWithoutModuleObjects = build(info, forServer: false, useNoVisualPrefab: false, noModuleObjects: true);

        Assert.NotSame(server.vehicleSceneObject, client.vehicleSceneObject);
        Assert.Equal(cut(server), cut(client));
        Assert.Equal(cut(server), cut(clientWithoutModuleObjects));
        Assert.Single(server.parts, p => p.partType == VehiclePartType.Pilot);
        Assert.Contains(server.parts, p => p.partType == VehiclePartType.Fuselage && p.colliders.Count > 0);
        Assert.Equal(info.vehicleStats.maxHp, server.corePart.maxHp);
        Assert.Empty(server.generatedSceneObjects);

        foreach (VehicleLocators rig in new[] { server, client, clientWithoutModuleObjects })
        {
            Assert.Equal(info.equippedModuleInfos.Select(m => m.slotIndex), rig.equippedModulesLocators.Select(l => l.equippedModuleInfo.slotIndex));
            Assert.All(info.equippedModuleInfos, m => Assert.Same(m, rig.getEquippedModuleLocatorForSlotIndex(m.slotIndex)!.equippedModuleInfo));
        }
    }

    static IEnumerable<string> nodesAndColliders(VehicleLocators rig) =>
        rig.vehicleSceneObject.GetComponentsInChildren<Transform>(true).Select(t => string.Join("/", t.GetComponents<Component>()
            .Where(c => c is Transform or Collider).Select(c => c.GetType().Name).Prepend(t.gameObject.name)));

    [Theory]
    [MemberData(nameof(aircraft))]
    public void AServerRigHasEveryNodeAndColliderOfTheClientsAndNothingThatDrawsOrSounds(string id)
    {
        VehicleInfo info = RigVehicleInfos.shipped(id, context, 7);
        // The same full template for both, so that only what the host draws can differ.
        VehicleLocators server = build(info, useNoVisualPrefab: false);
        VehicleLocators client = build(info, forServer: false, useNoVisualPrefab: false);
        GameObject template = loader.loadAsset<GameObject>(info.vehicleConfig.prefabPath_new ?? info.vehicleConfig.prefabPath);
        int drawnByTemplate = template.GetComponentsInChildren<IPresentationComponent>(true).Count(c => c is not Camera);

        Assert.Empty(server.vehicleSceneObject.GetComponentsInChildren<IPresentationComponent>(true));
        Assert.Null(server.presentation);
        Assert.Equal(nodesAndColliders(client), nodesAndColliders(server));
        Assert.True(drawnByTemplate > 0);
        Assert.True(client.vehicleSceneObject.GetComponentsInChildren<IPresentationComponent>(true).Length >= drawnByTemplate);
        Assert.Contains(client.visuals().parts, part => part.levelsOfDetail.Any(level => level.renderersForXRayAndNormal.Count > 0));
    }

    [Theory]
    [MemberData(nameof(aircraft))]
    public void MissilesHangByTheirAttachPoints(string id)
    {
        VehicleLocators client = build(RigVehicleInfos.shipped(id, context, 7), forServer: false, useNoVisualPrefab: false);
        var missiles = client.equippedModulesLocators.Where(l => l.equippedModuleInfo.moduleConfig.missileConfig != null).ToList();
        Assert.NotEmpty(missiles);
        foreach (EquippedModuleLocator slot in missiles)
        {
            Assert.Equal(slot.equippedModuleInfo.stationConfig.isInternal, slot.attachedSceneObject == null);
            if (slot.attachedSceneObject == null) continue;
            Transform attach = slot.attachedSceneObject.transform.Find("attach")!;
            Assert.Same(slot.attachmentLocator.transform, slot.attachedSceneObject.transform.parent);
            Assert.True(Vector3.Distance(slot.attachmentLocator.transform.position, attach.position) < 1e-4f, slot.attachedSceneObject.name);
        }
    }

    // The pilot's figure sits in its seat under the canopy: the whole helmet lies within the canopy's bounds, so the head
    // shows through the glass and does not stand above it.
    [Theory]
    [InlineData("aircraft-falcon")]
    [InlineData("aircraft-kestrel")]
    [InlineData("aircraft:f16")]
    public void ThePilotsHelmetSitsInsideTheCanopy(string id)
    {
        VehicleLocators client = build(RigVehicleInfos.shipped(id, context, 7), forServer: false, useNoVisualPrefab: false);
        Bounds bounds(string name) => client.vehicleSceneObject.GetComponentsInChildren<MeshRenderer>(true).First(r => r.gameObject.name == name).bounds;
        Bounds helmet = bounds("helmet"), canopy = bounds("canopy_lod0");
        Assert.True(canopy.Contains(helmet.min) && canopy.Contains(helmet.max), $"helmet {helmet.min}..{helmet.max}, canopy {canopy.min}..{canopy.max}");
    }

    [Fact]
    public void TheSwingWingsBayHoldsItsInternalStation()
    {
        VehicleConfig config = context.getConfig<VehicleConfig>("aircraft-kestrel");
        VehicleLocators rig = build(RigVehicleInfos.shipped(config.configId, context, 7));
        VehiclePart bay = Assert.Single(rig.moduleBaysParts);
        Assert.Same(bay, rig.moduleBayPartsByStationConfig[config.getStationConfig("center")]);
        Assert.All(rig.equippedModulesLocators.Where(l => l.equippedModuleInfo.stationConfig.identifier == "center"),
            l => Assert.Same(bay, l.containingModuleBayPart));
        Assert.Equal(2, rig.parts.Count(p => p.partType == VehiclePartType.WingSweepPivot));

        // Open, the two doors hang down from their outer hinges, clear of the bay; closed, they lie flat under it again.
        VehicleLocators client = build(RigVehicleInfos.shipped(config.configId, context, 7), forServer: false, useNoVisualPrefab: false);
        VehiclePart clientBay = Assert.Single(client.moduleBaysParts);
        Transform door(string side) => clientBay.sceneObjects.Single(o => o.name == "bay_door_" + side + "_lod0").transform;
        float closedY = door("l").position.Y;
        clientBay.applyMinMaxAnimation(1f);
        foreach (string side in new[] { "l", "r" })
        {
            Assert.True(door(side).position.Y < closedY - 0.3f, side);
            Assert.True(MathF.Abs(door(side).position.X) > 0.75f, side);
        }
        clientBay.applyMinMaxAnimation(0f);
        Assert.Equal(closedY, door("r").position.Y, 4);
    }

    /// <summary>The falcon's parts in the order both hosts key their replicated states by: the core first, then by the names of
    /// each part's root and its ancestors, nearest first, compared ordinally ("p_ejectionseat:p_fuselage:..." between the canopy
    /// and the engine; "pilot:...", "station-part" places after every "p_").</summary>
    [Fact]
    public void TheFalconsSeatSortsBetweenCanopyAndEngineCarriesThePilotAndTakesItsShareOfTheMass()
    {
        VehicleLocators rig = build(RigVehicleInfos.shipped("aircraft-falcon", context, 7));
        Assert.Equal(new[]
        {
            "core", "Canopy:p_canopy", "Ejection Seat:p_ejectionseat", "Engine:p_engine", "Fuselage:p_fuselage", "Horizontal Stabilizer:p_hstab_l",
            "Horizontal Stabilizer:p_hstab_r", "Rudder:p_rudder", "Tail:p_tail", "Vertical Stabilizer:p_vstab", "Wing:p_wing_l", "Wing:p_wing_r",
            "Wing Tip:p_wingtip_l", "Wing Tip:p_wingtip_r", "pilot-part:0", "station-part:flare:0", "station-part:gun:0", "station-part:left:0",
            "station-part:right:0",
        }, rig.parts.Select(p => p.debugName));
        VehiclePart seat = rig.parts[2];
        Assert.Same(seat, rig.parts.Single(p => p.partType == VehiclePartType.Pilot).parent);

        // Mass weights of the kinds: fuselage 1, two wings 0.4 each, tail 0.3, engine 0.2, two wing tips 0.2 each, seat, two
        // stabilisers, fin and cannon 0.1 each, canopy and rudder 0.02 each, the rest 0: 1 + 0.8 + 0.3 + 0.2 + 0.4 + 0.5 + 0.04 = 3.24.
        Assert.Equal(0.1f / 3.24f, seat.normalizedCapabilityWeights.massWeight, 6);
        Assert.Equal(1f / 3.24f, rig.parts[4].normalizedCapabilityWeights.massWeight, 6);
    }
}
