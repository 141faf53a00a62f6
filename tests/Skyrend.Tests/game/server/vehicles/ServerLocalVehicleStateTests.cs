/*
 * Builds a server-side vehicle record over a small rig and checks what the record makes of it. The
 * tests get their record from spawnRecord, which takes its config from vehicleConfig and its pose,
 * id and owner from combinedAt, while fixtureTemplate supplies the scene tree. They then read the
 * record's container, the parent that holds the rig, and cover its make-up, its placement from the
 * combined state and its destruction.
 */
using System.Numerics;
using Engine;
using NLua;

namespace Skyrend.Tests;

/// <summary>The server's vehicle record over a rig built from a small fixture template, headless.</summary>
public sealed class ServerLocalVehicleStateTests : VehicleRigTestBase
{
    const string fixturePath = "fixtures/server-vehicle.prefab";

    // A fuselage drawn by a mesh and a sub-mesh renderer, a wing with an exhaust particle system and a multi-material renderer.
    static GameObject fixtureTemplate()
    {
        // The three renderer types and the particle system each occur once, so a kind that the
        // record fails to handle shows up in its own assertion. The exhaust sits under the wing,
        // which makes the search for particle systems go deeper than the root's direct children.
        GameObject root = node("fixture");
        GameObject fuselage = node("p_fuselage", root);
        box(fuselage);
        fuselage.AddComponent<MeshRenderer>();
        fuselage.AddComponent<SubMeshRenderer>();
        GameObject wing = node("p_wing_l", root, -3f);
        box(wing);
        wing.AddComponent<SubMeshRenderer_MultipleMaterials>();
        GameObject exhaust = node("fx_exhaust", wing, 0f, 0f, -4f);
        exhaust.AddComponent<ParticleSystem>();
        return root;
    }

    /// <summary>
    /// One VehicleInfo, numbered with combined's vehicleId, goes to the rig, the combined state and
    /// the record, so all three agree on which vehicle this is. Without tags the params array is
    /// empty and the record gets an empty list.
    /// </summary>
    ServerLocalVehicleState spawnRecord(VehicleConfig config, CombinedVehicleState combined, params string[] tags)
    {
        VehicleInfo info = vehicleInfo(config, combined.vehicleId);
        VehicleLocators rig = build(info, template(fixturePath, fixtureTemplate()));
        combined.vehicleInfo = info;
        return new ServerLocalVehicleState(rig, config, combined, new SkyrendNativeServerRealtimeSimulation(), info,
            new PreviousVehicleState(combined.center), null, null, null, tags.ToList());
    }

    /// <summary>
    /// Without an owner the static state holds a null ownerAccountId, which the record must pass on
    /// as null.
    /// </summary>
    static CombinedVehicleState combinedAt(int id, Vector3 center, Quaternion rotation, string? owner = null) => new()
    {
        vehicleId = id, center = center, rotation = rotation, staticState = new VehicleStaticState { ownerAccountId = owner },
    };

    [Fact]
    public void TheRecordCarriesTheRigInANamedContainerWithABodyAndNothingDrawn()
    {
        var combined = combinedAt(12, Vector3.Zero, Quaternion.Identity, "p1");
        var config = vehicleConfig("fx-server", "");
        var record = spawnRecord(config, combined, "player", "team2");
        GameObject vehicle = record.vehicleSceneObject;

        Assert.Equal(12, record.id);
        Assert.Equal("p1", record.ownerAccountId);
        Assert.Equal("server-vehicle:fx-server:12", record.containerSceneObject.name);
        Assert.Equal(vehicle.layer, record.containerSceneObject.layer);
        Assert.Same(record.transform, vehicle.transform.parent);
        Assert.Same(record.containerSceneObject.transform, record.transform);
        // The rig sits in its container with an identity local transform, so the container's pose
        // is also the vehicle's pose.
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (vehicle.transform.localPosition, vehicle.transform.localRotation, vehicle.transform.localScale));

        // Passing true includes inactive objects in the search, so a renderer that was merely
        // hidden would still fail here: the components must be gone.
        Assert.Empty(vehicle.GetComponentsInChildren<MeshRenderer>(true));
        Assert.Empty(vehicle.GetComponentsInChildren<SubMeshRenderer>(true));
        Assert.Empty(vehicle.GetComponentsInChildren<SubMeshRenderer_MultipleMaterials>(true));
        // The particle system is treated differently from the renderers: its object stays in the
        // rig, switched off and listed in disabledObjects.
        GameObject exhaust = Assert.Single(record.disabledObjects);
        Assert.Equal("fx_exhaust", exhaust.name);
        Assert.False(exhaust.activeSelf);

        Assert.NotNull(record.rigidbody);
        Assert.Same(record.rigidbody, record.containerSceneObject.GetComponent<Rigidbody>());
        // A kinematic body without gravity is not moved by forces, which leaves its pose to the
        // code that applies the vehicle state.
        Assert.True(record.rigidbody!.isKinematic);
        Assert.False(record.rigidbody.useGravity);
        Assert.Same(record.collisionHandler, record.containerSceneObject.GetComponent<CollisionHandler>());
        Assert.Same(combined, record.containerSceneObject.GetComponent<VehicleInfoComponent>()!.combinedVehicleState);
        Assert.Equal(60f, record.todoBoundsRadius);
        Assert.Null(record.flameOutState);
        Assert.Equal(1f, record.configuredScoreValueMultiplier);
        Assert.Same(record, record.luaReference.localVehicleState);

        Assert.Equal(new[] { "player", "team2" }, record.tags.Order());
        LuaTable tagTable = record.tagsLuaTableSet!;
        // The Lua table is used as a set: a tag is a key whose value is true, and a missing tag
        // reads as nil, which arrives here as null.
        Assert.Equal(true, tagTable["player"]);
        Assert.Equal(true, tagTable["team2"]);
        Assert.Null(tagTable["npc"]);
    }

    /// <summary>
    /// The target type picks the radius when movement is simple: 50 for both turret kinds and 250
    /// for a ship, against 60 for the plain config with a body.
    /// </summary>
    [Theory]
    [InlineData("Turret", 50f)]
    [InlineData("InternalTurret", 50f)]
    [InlineData("Ship", 250f)]
    public void SimpleMovementVehiclesHaveNoBodyAndTheirOwnBoundsRadius(string targetType, float radius)
    {
        // Doubled braces give literal ones in an interpolated string, so the first case passes
        // targetType = { name = "Turret" } as Lua text. The config id includes the type, keeping
        // the cases' configs apart.
        var config = vehicleConfig("fx-simple-" + targetType, $"usesSimpleMovement = true, targetType = {{ name = \"{targetType}\" }}");
        var record = spawnRecord(config, combinedAt(3, Vector3.Zero, Quaternion.Identity));
        Assert.Null(record.rigidbody);
        Assert.Null(record.containerSceneObject.GetComponent<Rigidbody>());
        Assert.Equal(radius, record.todoBoundsRadius);
        Assert.Null(record.ownerAccountId);
    }

    [Fact]
    public void TheContainerFollowsTheStateAndMeasuresPointsInItsFrame()
    {
        // Turned 90 degrees to the right about the up axis: the vehicle's forward (+Z) points along world +X.
        var combined = combinedAt(4, new Vector3(10f, 20f, 30f), Rotations.Euler(0f, 90f, 0f));
        var record = spawnRecord(vehicleConfig("fx-placed", ""), combined);

        // The pose is asserted only after this call, which puts the combined state's centre and
        // rotation on the container.
        record.applyTransform();
        Assert.Equal(new Vector3(10f, 20f, 30f), record.transform.position);
        // The dot product of two unit quaternions is 1 when they are equal, so the threshold
        // allows only rounding error.
        Assert.True(Quaternion.Dot(Rotations.Euler(0f, 90f, 0f), record.transform.rotation) > 0.99999f);

        // 5 m along world +X is 5 m ahead of the vehicle; 2 m along world +Z is 2 m to its left.
        AssertNear(new Vector3(0f, 0f, 5f), record.getRelativeSceneLocation(new Vector3(15f, 20f, 30f)));
        // The offset from the centre is (0, 1, 2). Height is unaffected by the turn, and the
        // vehicle's right now points along world -Z, so 2 m along +Z becomes x = -2.
        AssertNear(new Vector3(-2f, 1f, 0f), record.getRelativeSceneLocation(new Vector3(10f, 21f, 32f)));
    }

    [Fact]
    public void DestroyingTheRecordTakesTheContainerAndTheRigWithIt()
    {
        var record = spawnRecord(vehicleConfig("fx-destroyed", ""), combinedAt(5, Vector3.Zero, Quaternion.Identity));
        record.onDestroyed();
        // Destruction is only pending at this point, so the objects can still be read. The rig
        // still being the container's child is what shows that it goes too.
        Assert.True(record.containerSceneObject.isDestroyPending);
        Assert.Same(record.transform, record.vehicleSceneObject.transform.parent);
    }

    /// <summary>
    /// Compares by distance because rotating a point leaves small floating-point errors that exact
    /// equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
