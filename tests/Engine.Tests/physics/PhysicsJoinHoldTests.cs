using System.Globalization;

namespace Engine.Tests.physics;

public sealed class PhysicsJoinHoldTests : PhysicsTestBase
{
    /// <summary>
    /// A craft as a rig builder leaves it: its colliders set up while the craft is inactive, joining the world as it is
    /// switched on, one of them switched off again (it joined and left), one under another collider's object. Then it
    /// is put into its container, whose rigid body takes its colliders at the next look of the world.
    /// </summary>
    static GameObject buildCraft()
    {
        var root = new GameObject("craft");
        root.SetActive(false);
        BoxCollider hull = part<BoxCollider>(root.transform, "hull", Vector3.Zero);
        hull.size = new Vector3(2f, 1f, 6f);
        part<BoxCollider>(root.transform, "wing", new Vector3(3f, 0f, 0f)).size = new Vector3(4f, 0.2f, 1f);
        SphereCollider spare = part<SphereCollider>(root.transform, "spare", new Vector3(0f, 2f, 0f));
        part<SphereCollider>(hull.transform, "gear", new Vector3(0f, -1f, 1f)).radius = 0.3f;
        part<BoxCollider>(root.transform, "left wing", new Vector3(-3f, 0f, 0f)).size = new Vector3(4f, 0.2f, 1f);
        root.SetActive(true);
        spare.gameObject.SetActive(false);
        return root;
    }

    static T part<T>(Transform parent, string name, Vector3 position) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go.AddComponent<T>();
    }

    static void putIntoContainer(GameObject craft)
    {
        var container = new GameObject("container");
        container.AddComponent<Rigidbody>();
        craft.transform.SetParent(container.transform, true);
        container.transform.position = new Vector3(500f, 80f, -200f);
        Physics.SyncTransforms();
    }

    /// <summary>What the physics world made of every collider: its place in the world's list, its body's and shapes' ids counted from the first id after <paramref name="before"/>.</summary>
    static List<string> worldView(GameObject craft, ulong before) =>
        craft.GetComponentsInChildren<Collider>(true).Select(c => c.name + " #" + c.worldIndex + " body " + (c.body == null ? "-" : (c.body.RigidBodyId - before).ToString(CultureInfo.InvariantCulture))
                                                               + " shapes " + string.Join(",", c.shapes.Select(s => (s.ShapeId - before).ToString(CultureInfo.InvariantCulture)))).ToList();

    // Built early under a hold and let in later, a craft gives the physics world the very sequence of joins and
    // leaves a craft built at that moment gives: the same places in the world's list and the same body and shape ids,
    // the switched-off collider's short stay included. Until then the world knows nothing of it.
    [Fact]
    public void AHeldBuildLetInLaterMeetsTheWorldAsABuildAtThatMomentWould()
    {
        sphere(new Vector3(0f, -50f, 0f), 5f, "scenery");
        Physics.SyncTransforms();
        ulong before = Jitter2.World.RequestId();
        GameObject direct = buildCraft();
        putIntoContainer(direct);
        List<string> expected = worldView(direct, before);
        EngineObject.DestroyImmediate(direct.transform.parent!.gameObject);
        int worldColliders = GameWorld.current.physics.colliderCount;

        var hold = new PhysicsJoinHold();
        GameObject held = buildCraft();
        hold.close();
        Assert.Equal(worldColliders, GameWorld.current.physics.colliderCount);
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f));
        Assert.True(hold.canReplayFaithfully);

        before = Jitter2.World.RequestId();
        hold.replay();
        putIntoContainer(held);

        Assert.Equal(expected, worldView(held, before));
        Assert.True(Physics.Raycast(new Vector3(500f, 90f, -200f), -Vector3.UnitY, 20f));
    }

    // A component already in the world that stops running during a hold leaves the world at once. A held craft
    // cannot be played back as it would have met the world once one of its joined colliders was destroyed, changed its
    // shape settings, moved, or was switched off or on again after the hold closed; untouched, it can.
    [Theory]
    [InlineData("untouched", true)]
    [InlineData("switched off", false)]
    [InlineData("switched off and on", false)]
    [InlineData("destroyed", false)]
    [InlineData("resized", false)]
    [InlineData("moved", false)]
    [InlineData("rescaled", false)]
    public void AHoldKeepsOnlyWhatIsNotInTheWorldAndKnowsWhenItCannotPlayBackFaithfully(string change, bool faithful)
    {
        SphereCollider outside = sphere(Vector3.Zero, 1f, "outside");
        Physics.SyncTransforms();
        int worldColliders = GameWorld.current.physics.colliderCount;

        var hold = new PhysicsJoinHold();
        outside.gameObject.SetActive(false);
        Assert.Equal(worldColliders - 1, GameWorld.current.physics.colliderCount);
        GameObject craft = buildCraft();
        Assert.Throws<InvalidOperationException>(() => new PhysicsJoinHold());
        hold.close();

        Transform wing = craft.transform.GetChild(1);
        switch (change)
        {
            case "destroyed": EngineObject.DestroyImmediate(wing.gameObject); break;
            case "resized": wing.GetComponent<BoxCollider>()!.size = Vector3.One; break;
            case "moved": wing.position += new Vector3(0f, 0.001f, 0f); break;
            case "rescaled": craft.transform.localScale = new Vector3(2f, 2f, 2f); break;
            case "switched off": wing.gameObject.SetActive(false); break;
            case "switched off and on":
                wing.gameObject.SetActive(false);
                wing.gameObject.SetActive(true);
                break;
        }

        Assert.Equal(faithful, hold.canReplayFaithfully);
        hold.discard();
        EngineObject.DestroyImmediate(craft);
        Assert.Equal(worldColliders - 1, GameWorld.current.physics.colliderCount);
    }
}
