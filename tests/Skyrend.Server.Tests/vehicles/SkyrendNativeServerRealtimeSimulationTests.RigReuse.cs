using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>A removed vehicle's rig objects made again for the next spawn of its kind.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    ServerLocalVehicleState spawnFalconFor(SkyrendNativeServerRealtimeSimulation server, string accountId, Vector3 location) =>
        server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), location, Quaternion.Identity, "test", accountId, 1)
        {
            forcePreTakeOff = true,
            aiOverrides = new ResolvedAiOverrides(),
        });

    /// <summary>A life of the aircraft: its parts broken, its core hit, moved, its wings swept and objects switched about, then removed.</summary>
    static void liveAndRemove(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState vehicle)
    {
        foreach (VehiclePart part in vehicle.locators.parts.Where(part => part.shouldFallOffWhenBroken).Take(2))
        {
            server.applyDamageToVehiclePart(part, null, vehicle, 100_000, new List<VehiclePartDamageReport>(), false, false, Vector3.UnitY);
        }

        server.applyCoreDamage(vehicle, 50, null, new List<VehiclePartDamageReport>(), false, 0f);
        foreach (VehiclePart part in vehicle.locators.parts)
        {
            // Played to a standstill: the animators stop and the part counts its unchanged frames.
            for (int i = 0; i < 4; i++) part.applyEngineAnimationPercent(0.5f, null);
        }

        vehicle.combinedVehicleState.modifyState(state => state.location = new Vector3(900f, 120f, -300f));
        vehicle.applyTransform();
        Transform rigRoot = vehicle.vehicleSceneObject.transform;
        for (int i = 0; i < rigRoot.childCount; i++)
        {
            Transform child = rigRoot.GetChild(i);
            child.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
            child.gameObject.layer = server.serverDetachedPartsLayer;
        }

        vehicle.locators.parts[^1].rootSceneObject.SetActive(false);
        server.destroyVehicle(vehicle.id);
        // The removal's destroys run at the end of the frame, as the host's engine frame runs them.
        GameWorld.current.runFrame(1f / 60f);
    }

    [Fact]
    public void ARemovedAircraftsRigObjectsMakeTheNextAircraftOfItsKindAsAFreshRigWouldBeWithNothingOfTheLastLife()
    {
        var server = started();
        var first = spawnFalconFor(server, "bot-1", new Vector3(0f, 3000f, 0f));
        List<EngineObject> firstObjects = rigTree(first.vehicleSceneObject);
        List<VehiclePart> firstParts = first.locators.parts.ToList();
        liveAndRemove(server, first);

        var again = spawnFalconFor(server, "bot-2", new Vector3(0f, 3000f, 0f));
        var fresh = spawnFalconFor(server, "bot-3", new Vector3(0f, 3000f, 2000f));

        Assert.Same(first.vehicleSceneObject, again.vehicleSceneObject);
        Assert.DoesNotContain(fresh.vehicleSceneObject, firstObjects);
        List<EngineObject> madeAgain = rigTree(again.vehicleSceneObject), made = rigTree(fresh.vehicleSceneObject);
        Assert.Equal(made.Select(describe), madeAgain.Select(describe));
        // The ids stand in the order a fresh rig's do (contacts and part cuts are ordered by them).
        Assert.Equal(ranks(made), ranks(madeAgain));

        Assert.Equal(fresh.locators.parts.Select(part => describe(part, made)), again.locators.parts.Select(part => describe(part, madeAgain)));
        // Its parts are the first life's, each set as a fresh rig's part is, field for field; the removed rig lists none of them.
        Assert.Equal(firstParts.OrderBy(part => part.GetHashCode()), again.locators.parts.OrderBy(part => part.GetHashCode()));
        Assert.Empty(first.locators.parts);
        for (int i = 0; i < fresh.locators.parts.Count; i++)
        {
            List<string> differences = FieldComparison.differences(fresh.locators.parts[i], made, again.locators.parts[i], madeAgain);
            // The core's root is the rig's root, which stood beside the other rig's at the top of the scene as it was cut: one
            // place after it there, as the later of the two.
            if (ReferenceEquals(fresh.locators.parts[i], fresh.locators.corePart)) differences.Remove("VehiclePart.<initialSiblingIndex>k__BackingField: 1 against 0");
            Assert.True(differences.Count == 0, string.Join("\n", differences));
        }

        Assert.Empty(again.reliableState.partStatesByIndex);
        Assert.Equal(fresh.combinedVehicleState.getCoreHp(), again.combinedVehicleState.getCoreHp());
        Assert.Equal(fresh.transform.position - new Vector3(0f, 0f, 2000f), again.transform.position);

        // A shot from ahead meets the same collider of the same part at the same distance, and breaks it as on the fresh rig.
        CollisionResult hitAgain = server.checkRayCollision(400f, again.transform.position + new Vector3(0.3f, 0.2f, 200f), -Vector3.UnitZ, null, null,
            SkyrendSharedRealtimeSimulation.RayType.Other)!;
        CollisionResult hitFresh = server.checkRayCollision(400f, fresh.transform.position + new Vector3(0.3f, 0.2f, 200f), -Vector3.UnitZ, null, null,
            SkyrendSharedRealtimeSimulation.RayType.Other)!;
        Assert.Same(again.combinedVehicleState, hitAgain.hitCombinedVehicleState);
        Assert.Same(fresh.combinedVehicleState, hitFresh.hitCombinedVehicleState);
        Assert.Equal(hitFresh.collision.distance, hitAgain.collision.distance);
        Assert.Equal(made.IndexOf(hitFresh.raycastHit.collider!), madeAgain.IndexOf(hitAgain.raycastHit.collider!));
        VehiclePart partAgain = again.locators.parts.Single(part => part.colliders.Contains(hitAgain.raycastHit.collider!));
        VehiclePart partFresh = fresh.locators.parts.Single(part => part.colliders.Contains(hitFresh.raycastHit.collider!));
        var resultAgain = server.applyDamageToVehiclePart(partAgain, null, again, 40, new List<VehiclePartDamageReport>(), false, true, null);
        var resultFresh = server.applyDamageToVehiclePart(partFresh, null, fresh, 40, new List<VehiclePartDamageReport>(), false, true, null);
        Assert.Equal((resultFresh.appliedDamage, resultFresh.previousHp, partFresh.index), (resultAgain.appliedDamage, resultAgain.previousHp, partAgain.index));
        Assert.Equal(fresh.reliableState.partStatesByIndex.Keys, again.reliableState.partStatesByIndex.Keys);
    }

    [Fact]
    public void ARigIsMadeInNewObjectsWhenNoRemovedRigOfItsKindIsFreeToTake()
    {
        var server = started();
        var first = spawnFalconFor(server, "bot-1", new Vector3(0f, 3000f, 0f));
        var second = spawnFalconFor(server, "bot-2", new Vector3(0f, 3000f, 500f));
        // Removed, but the end of the frame has not yet destroyed its objects: the next rig cannot be made in them.
        server.destroyVehicle(first.id);
        var third = spawnFalconFor(server, "bot-3", new Vector3(0f, 3000f, 1000f));
        Assert.DoesNotContain(third.vehicleSceneObject, rigTree(first.vehicleSceneObject));
        GameWorld.current.runFrame(1f / 60f);
        Assert.Same(first.vehicleSceneObject, spawnFalconFor(server, "bot-4", new Vector3(0f, 3000f, 1500f)).vehicleSceneObject);
    }

    /// <summary>The rig's objects and their components, depth first in child order, each object before its components.</summary>
    static List<EngineObject> rigTree(GameObject root)
    {
        var all = new List<EngineObject> { root };
        for (int i = 0; i < root.componentCount; i++) all.Add(root.GetComponentAt(i));
        for (int i = 0; i < root.transform.childCount; i++) all.AddRange(rigTree(root.transform.GetChild(i).gameObject));
        return all;
    }

    static string describe(EngineObject obj) => obj switch
    {
        GameObject go => $"{go.name} active {go.activeSelf}/{go.activeInHierarchy} layer {go.layer} tag {go.tag}",
        Transform t => $"pose {t.localPosition} {t.localRotation} {t.localScale}, world rotation {t.rotation}",
        BoxCollider box => $"box {box.center} {box.size} enabled {box.enabled} trigger {box.isTrigger} material {box.sharedMaterial?.name}",
        Collider collider => $"{collider.GetType().Name} enabled {collider.enabled} trigger {collider.isTrigger}",
        _ => obj.GetType().Name,
    };

    static string describe(VehiclePart part, List<EngineObject> tree) =>
        $"{part.index} {part.debugName} {part.partType.displayName} hp {part.maxHp} removed {part.hasBeenRemoved} root {tree.IndexOf(part.rootTransform)} "
        + $"colliders {string.Join(",", part.colliders.Select(c => tree.IndexOf(c)))} objects {string.Join(",", part.sceneObjects.Select(o => tree.IndexOf(o)))}";

    /// <summary>Each object's place in the order of the objects' ids.</summary>
    static List<int> ranks(List<EngineObject> objects)
    {
        var sorted = objects.Select(o => o.GetInstanceID()).Order().ToList();
        return objects.Select(o => sorted.IndexOf(o.GetInstanceID())).ToList();
    }
}
