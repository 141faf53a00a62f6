namespace Engine.Tests.physics;

/// <summary>How the scene's objects show in queries: activity, enabling, destruction, movement, scale, copies.</summary>
public class PhysicsSceneTests : PhysicsTestBase
{
    static string? firstHit(Vector3 origin, Vector3 direction) =>
        Physics.Raycast(origin, direction, out RaycastHit hit, 100f) ? hit.gameObject.name : null;

    [Fact]
    public void DisabledCollidersAndInactiveObjectsAreNotHitUntilTheyComeBack()
    {
        SphereCollider disabled = sphere(new Vector3(0f, 0f, 5f), 1f, "disabled");
        var parent = new GameObject("parent");
        SphereCollider child = sphere(new Vector3(0f, 0f, 10f), 1f, "inactive");
        child.transform.SetParent(parent.transform);
        sphere(new Vector3(0f, 0f, 15f), 1f, "behind");

        disabled.enabled = false;
        parent.SetActive(false);
        Assert.Equal("behind", firstHit(Vector3.Zero, Vector3.UnitZ));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 7.5f), 3f));
        Assert.Equal(default, disabled.bounds);

        parent.SetActive(true);
        Assert.Equal("inactive", firstHit(Vector3.Zero, Vector3.UnitZ));
        disabled.enabled = true;
        Assert.Equal("disabled", firstHit(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void ADestroyedObjectIsNotHitInTheFrameItIsDestroyed()
    {
        var root = new GameObject("root");
        SphereCollider near = sphere(new Vector3(0f, 0f, 5f), 1f, "near");
        near.transform.SetParent(root.transform);
        SphereCollider middle = sphere(new Vector3(0f, 0f, 10f), 1f, "middle");
        sphere(new Vector3(0f, 0f, 15f), 1f, "far");
        Assert.Equal("near", firstHit(Vector3.Zero, Vector3.UnitZ));

        EngineObject.Destroy(root);
        Assert.False(near.isDestroyed);
        Assert.Equal("middle", firstHit(Vector3.Zero, Vector3.UnitZ));
        EngineObject.Destroy(middle);
        Assert.Equal("far", firstHit(Vector3.Zero, Vector3.UnitZ));
        // Re-enabling a collider that is about to go does not bring it back.
        middle.enabled = false;
        middle.enabled = true;
        Assert.Equal("far", firstHit(Vector3.Zero, Vector3.UnitZ));

        frames();
        Assert.True(near.isDestroyed);
        Assert.Equal("far", firstHit(Vector3.Zero, Vector3.UnitZ));
        // A destroy asked for in the next frame is seen as well.
        EngineObject.Destroy(GameObject.Find("far"));
        Assert.Null(firstHit(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(0, GameWorld.current.physics.colliderCount);
    }

    [Fact]
    public void MovingAKinematicBodysObjectMovesWhatCastsHitWithoutAStep()
    {
        var craft = new GameObject("craft");
        var body = craft.AddComponent<Rigidbody>();
        body.useGravity = false;
        var wing = new GameObject("wing").AddComponent<BoxCollider>();
        wing.transform.SetParent(craft.transform);
        wing.transform.localPosition = new Vector3(3f, 0f, 0f);
        wing.size = new Vector3(4f, 0.5f, 2f);
        Assert.Same(body, wing.attachedRigidbody);

        craft.transform.position = new Vector3(0f, 0f, 20f);
        craft.transform.rotation = Rotations.Euler(0f, 0f, 90f);
        // The wing now points up: its centre is at (0, 3, 20), 4 m long along Y.
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Same(wing, hit.collider);
        Assert.Same(body, hit.rigidbody);
        Assert.Equal(19f, hit.distance, 1e-3f);
        Assert.False(Physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, 100f));

        // Moving the wing within the craft moves it too.
        wing.transform.localPosition = new Vector3(6f, 0f, 0f);
        Assert.False(Physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, 100f));
        Assert.True(Physics.Raycast(new Vector3(0f, 6f, 0f), Vector3.UnitZ, 100f));

        Rigidbody moved = craft.GetComponent<Rigidbody>()!;
        moved.position = new Vector3(50f, 0f, 20f);
        Assert.True(Physics.Raycast(new Vector3(50f, 6f, 0f), Vector3.UnitZ, 100f));
        AssertVector.Near(new Vector3(50f, 0f, 20f), craft.transform.position);

        // A collider further down moves with a local move of the object between it and the craft, also after the
        // craft itself moved and the world was queried in between.
        var pylon = new GameObject("pylon");
        pylon.transform.SetParent(craft.transform, false);
        var tank = new GameObject("tank").AddComponent<SphereCollider>();
        tank.transform.SetParent(pylon.transform, false);
        tank.transform.localPosition = new Vector3(-4f, 0f, 0f);
        Assert.True(Physics.Raycast(new Vector3(50f, -4f, 0f), Vector3.UnitZ, out hit, 100f));
        Assert.Same(tank, hit.collider);
        moved.position = new Vector3(1000f, 0f, 20f);
        Assert.True(Physics.Raycast(new Vector3(1000f, -4f, 0f), Vector3.UnitZ, 100f));
        pylon.transform.localPosition = new Vector3(-6f, 0f, 0f);
        Assert.False(Physics.Raycast(new Vector3(1000f, -4f, 0f), Vector3.UnitZ, 100f));
        Assert.True(Physics.Raycast(new Vector3(1000f, -10f, 0f), Vector3.UnitZ, out hit, 100f));
        Assert.Same(tank, hit.collider);
    }

    [Fact]
    public void ColliderSizeFollowsTheLossyScaleAndChangesOfItsSettings()
    {
        SphereCollider round = sphere(new Vector3(0f, 0f, 10f), 1f, "sphere");
        round.transform.localScale = new Vector3(1f, 3f, 0.5f);
        // The largest axis scales a sphere.
        Assert.Equal(7f, hitDistance(Vector3.Zero, Vector3.UnitZ), 1e-3f);

        BoxCollider block = box(new Vector3(0f, 20f, 10f), Vector3.One, "box");
        block.transform.localScale = new Vector3(4f, 1f, 6f);
        block.center = new Vector3(0f, 0f, 0.5f);
        // Per axis: 6 m deep along Z, its centre moved 3 m (0.5 scaled by 6).
        Assert.Equal(10f, hitDistance(new Vector3(0f, 20f, 0f), Vector3.UnitZ), 1e-3f);
        Assert.Equal(8f, hitDistance(new Vector3(-10f, 20f, 13f), Vector3.UnitX), 1e-3f);
        AssertVector.Near(new Vector3(4f, 1f, 6f), block.bounds.size);
        AssertVector.Near(new Vector3(0f, 20f, 13f), block.bounds.center);

        round.radius = 2f;
        Assert.Equal(4f, hitDistance(Vector3.Zero, Vector3.UnitZ), 1e-3f);
    }

    [Fact]
    public void AScaleChangeResizesABoxInPlaceOnItsOwnBodyAndInsideARigidBody()
    {
        // Scenery: the box keeps its body while the scale changes, and hits follow each scale.
        BoxCollider scenery = box(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), "scenery");
        scenery.center = new Vector3(0f, 0f, 1f);
        Assert.Equal(10f, hitDistance(Vector3.Zero, Vector3.UnitZ), 1e-3f);
        var ownBody = scenery.body;
        scenery.transform.localScale = new Vector3(3f);
        // 6 m deep, its centre 3 m further: the near face at 10 + 3 - 3.
        Assert.Equal(10f, hitDistance(Vector3.Zero, Vector3.UnitZ), 1e-3f);
        Assert.Equal(7f, hitDistance(new Vector3(-10f, 0f, 13f), Vector3.UnitX), 1e-3f);
        scenery.transform.localScale = new Vector3(0.5f);
        // 1 m deep, its centre half a metre further: the near face stays at 10.
        Assert.Equal(10f, hitDistance(Vector3.Zero, Vector3.UnitZ), 1e-3f);
        Assert.Equal(9.5f, hitDistance(new Vector3(-10f, 0f, 10.5f), Vector3.UnitX), 1e-3f);
        Assert.Same(ownBody, scenery.body);

        // A part of a moving craft, 5 m off its centre: scaling the craft moves the part out and makes it larger.
        var craft = new GameObject("craft");
        craft.transform.position = new Vector3(0f, 50f, 20f);
        var rigidbody = craft.AddComponent<Rigidbody>();
        rigidbody.isKinematic = true;
        BoxCollider part = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "part");
        part.transform.SetParent(craft.transform, false);
        part.transform.localPosition = new Vector3(0f, 0f, -5f);
        Assert.Equal(4f, hitDistance(new Vector3(0f, 50f, 10f), Vector3.UnitZ), 1e-3f);
        var craftBody = part.body;
        var partShape = part.shapes[0];
        craft.transform.localScale = new Vector3(2f);
        // The part's centre at 20 - 10, 4 m deep: its near face 8 m along the ray from 0.
        Assert.Equal(8f, hitDistance(new Vector3(0f, 50f, 0f), Vector3.UnitZ), 1e-3f);
        Assert.Same(craftBody, part.body);
        Assert.Same(partShape, part.shapes[0]);
        Assert.Same(rigidbody, part.attachedRigidbody);
    }

    [Fact]
    public void SceneryWhoseTransformIsWrittenUnchangedStaysWhereItIsAndATurnAloneIsFollowed()
    {
        // A turret's base: a long static bar across the ray's path, its transform written every frame.
        var turret = new GameObject("turret");
        turret.transform.position = new Vector3(0f, 0f, 10f);
        BoxCollider bar = box(Vector3.Zero, new Vector3(8f, 1f, 1f), "bar");
        bar.transform.SetParent(turret.transform, false);
        Assert.Equal(9.5f, hitDistance(new Vector3(3f, 0f, 0f), Vector3.UnitZ), 1e-3f);
        for (int frame = 0; frame < 3; frame++)
        {
            turret.transform.localPosition = new Vector3(0f, 0f, 10f);
            turret.transform.localRotation = Quaternion.Identity;
            Physics.Simulate(0.02f);
        }

        Assert.Equal(9.5f, hitDistance(new Vector3(3f, 0f, 0f), Vector3.UnitZ), 1e-3f);

        // Turned a quarter about its centre without moving: the bar now lies along the ray, and a ray 3 m to the side misses it.
        turret.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.Equal(6f, hitDistance(Vector3.Zero, Vector3.UnitZ), 1e-3f);
        Assert.False(Physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, 100f));
    }

    [Fact]
    public void PartsOfMovingBodiesFollowScaleAndParentChangesAboveAndBetweenThem()
    {
        // Two kinematic craft, each moved before every query (as every step moves every body), with a 2 m box 5 m
        // behind the first one's centre.
        var carrier = new GameObject("carrier");
        var first = new GameObject("first");
        first.transform.SetParent(carrier.transform, false);
        var firstBody = first.AddComponent<Rigidbody>();
        firstBody.isKinematic = true;
        var second = new GameObject("second");
        var secondBody = second.AddComponent<Rigidbody>();
        secondBody.isKinematic = true;
        BoxCollider part = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "part");
        part.transform.SetParent(first.transform, false);
        part.transform.localPosition = new Vector3(0f, 0f, -5f);
        float x = 0f;

        void moveBoth()
        {
            x += 100f;
            first.transform.position = new Vector3(x, 0f, 20f);
            second.transform.position = new Vector3(x, 50f, 20f);
            _ = Physics.Raycast(new Vector3(x, -30f, 0f), Vector3.UnitY, 100f); // a query in between brings the world up to date
        }

        moveBoth();
        moveBoth();
        Assert.Equal(14f, hitDistance(new Vector3(x, 0f, 0f), Vector3.UnitZ), 1e-3f);

        // The carrier above the body doubles in scale: the part is 10 m behind the centre and 4 m deep.
        carrier.transform.localScale = new Vector3(2f);
        moveBoth();
        moveBoth();
        Assert.Equal(8f, hitDistance(new Vector3(x, 0f, 0f), Vector3.UnitZ), 1e-3f);

        // The body leaves the carrier for a holder three times as large, keeping its local values.
        var holder = new GameObject("holder");
        holder.transform.localScale = new Vector3(3f);
        first.transform.SetParent(holder.transform, false);
        moveBoth();
        moveBoth();
        // 15 m behind the centre and 6 m deep.
        Assert.Equal(2f, hitDistance(new Vector3(x, 0f, 0f), Vector3.UnitZ), 1e-3f);

        // The part goes over to the second craft, 5 m behind its centre, 2 m deep again.
        part.transform.SetParent(second.transform, false);
        moveBoth();
        moveBoth();
        Assert.Same(secondBody, part.attachedRigidbody);
        Assert.Equal(14f, hitDistance(new Vector3(x, 50f, 0f), Vector3.UnitZ), 1e-3f);
        Assert.False(Physics.Raycast(new Vector3(x, 0f, 0f), Vector3.UnitZ, 100f));
    }

    [Fact]
    public void PartsOfABodyPlacedWithItsVelocitiesFollowTheirOwnMovesAndTheBody()
    {
        // A dynamic craft placed as every step places it, with a 2 m box 5 m behind its centre and a 2 m triangle-mesh
        // block (which keeps a body of its own) 5 m ahead.
        var craft = new GameObject("craft");
        var body = craft.AddComponent<Rigidbody>();
        BoxCollider part = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "part");
        part.transform.SetParent(craft.transform, false);
        part.transform.localPosition = new Vector3(0f, 0f, -5f);
        var block = new GameObject("block").AddComponent<MeshCollider>();
        block.sharedMesh = Primitives.box(new Vector3(2f, 2f, 2f));
        block.transform.SetParent(craft.transform, false);
        block.transform.localPosition = new Vector3(0f, 0f, 5f);
        float x = 0f;

        void place()
        {
            x += 100f;
            body.SetPoseAndVelocities(new Vector3(x, 0f, 20f), Quaternion.Identity, Vector3.Zero, Vector3.Zero);
        }

        place();
        Assert.True(body.body!.IsActive);
        Assert.Equal(14f, hitDistance(new Vector3(x, 0f, 0f), Vector3.UnitZ), 1e-3f);
        Assert.Equal(74f, hitDistance(new Vector3(x, 0f, 100f), -Vector3.UnitZ), 1e-3f);

        // Placed again while the box moves 3 m further back: the box is where it now is.
        place();
        part.transform.localPosition = new Vector3(0f, 0f, -8f);
        Assert.Equal(11f, hitDistance(new Vector3(x, 0f, 0f), Vector3.UnitZ), 1e-3f);

        // Placed alone, twice: the box stays there in the craft and the block follows the craft.
        place();
        place();
        Assert.Equal(11f, hitDistance(new Vector3(x, 0f, 0f), Vector3.UnitZ), 1e-3f);
        Assert.Equal(74f, hitDistance(new Vector3(x, 0f, 100f), -Vector3.UnitZ), 1e-3f);
    }

    public static TheoryData<string, string> partChanges => new()
    {
        { "the part moved by a script", "transform" },
        { "the part moved by a script", "physics" },
        { "the arm between the part and its body moved", "transform" },
        { "the arm between the part and its body moved", "physics" },
        { "the part hung under the other body", "transform" },
        { "the part hung under the other body", "physics" },
        { "the part shed into the scenery", "transform" },
        { "the part shed into the scenery", "physics" },
        { "the part hung straight under its body", "transform" },
        { "the part made again under the arm, then moved", "transform" },
        { "a collider listed before the part removed", "transform" },
    };

    [Theory]
    [MemberData(nameof(partChanges))]
    public void APartBelowAMovingBodyIsWhereItsTransformsPutItAfterEveryChangeBetweenItAndTheBody(string change, string bodiesMove)
    {
        // Two craft moved between looks (by their transforms, as scripts and the rigs' placement move them, or by a
        // physics step), the first with a 2 m box 5 m behind its centre on an arm 2 m behind it. After the world has looked
        // at every collider twice, one change below a body: the looks that follow must see it, though every step moves
        // every body and most parts' transforms have not changed since. The second craft carries two boxes high above it,
        // listed before the part.
        bool byPhysics = bodiesMove == "physics";
        var first = new GameObject("first");
        var firstBody = first.AddComponent<Rigidbody>();
        var second = new GameObject("second");
        second.transform.position = new Vector3(0f, 50f, 0f);
        var secondBody = second.AddComponent<Rigidbody>();
        foreach (Rigidbody body in new[] { firstBody, secondBody })
        {
            body.isKinematic = !byPhysics;
            if (byPhysics) body.velocity = new Vector3(200f, 0f, 0f);
        }

        var ballast = new BoxCollider[2];
        for (int i = 0; i < ballast.Length; i++)
        {
            ballast[i] = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "ballast");
            ballast[i].transform.SetParent(second.transform, false);
            ballast[i].transform.localPosition = new Vector3(0f, 10f + 3f * i, 0f);
        }

        var arm = new GameObject("arm");
        arm.transform.SetParent(first.transform, false);
        arm.transform.localPosition = new Vector3(0f, 0f, -2f);
        BoxCollider part = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "part");
        part.transform.SetParent(arm.transform, false);
        part.transform.localPosition = new Vector3(0f, 0f, -3f);

        void moveBoth()
        {
            if (byPhysics)
            {
                Physics.Simulate(0.5f);
                return;
            }

            first.transform.position += new Vector3(100f, 0f, 0f);
            second.transform.position += new Vector3(100f, 0f, 0f);
            _ = Physics.Raycast(first.transform.position + new Vector3(0f, -30f, 0f), Vector3.UnitY, 20f); // a query between moves looks again
        }

        // A ray from 20 m behind a craft's centre along its nose meets the back of a box 5 m behind the centre at 14 m.
        float? behind(GameObject craft) =>
            Physics.Raycast(craft.transform.position - new Vector3(0f, 0f, 20f), Vector3.UnitZ, out RaycastHit hit, 100f) ? hit.distance : null;

        moveBoth();
        moveBoth();
        Assert.Equal(14f, behind(first)!.Value, 1e-3f);
        Assert.Null(behind(second));
        Vector3? shedAt = null;
        float? expectedFirst = 14f, expectedSecond = null;
        switch (change)
        {
            case "the part moved by a script":
                part.transform.localPosition = new Vector3(0f, 0f, -6f);
                expectedFirst = 11f;
                break;
            case "the arm between the part and its body moved":
                arm.transform.localPosition = new Vector3(0f, 0f, -5f);
                expectedFirst = 11f;
                break;
            case "the part hung under the other body":
                part.transform.SetParent(second.transform, false);
                part.transform.localPosition = new Vector3(0f, 0f, -5f);
                (expectedFirst, expectedSecond) = (null, 14f);
                break;
            case "the part shed into the scenery":
                part.transform.SetParent(null, true);
                shedAt = part.transform.position;
                expectedFirst = null;
                break;
            case "the part hung straight under its body":
                part.transform.SetParent(first.transform, false);
                expectedFirst = 16f;
                break;
            case "the part made again under the arm, then moved":
                EngineObject.Destroy(part.gameObject);
                part = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "part again");
                part.transform.SetParent(arm.transform, false);
                part.transform.localPosition = new Vector3(0f, 0f, -3f);
                moveBoth();
                moveBoth();
                Assert.Equal(14f, behind(first)!.Value, 1e-3f);
                part.transform.localPosition = new Vector3(0f, 0f, -6f);
                expectedFirst = 11f;
                break;
            case "a collider listed before the part removed":
                // The last listed collider, the part, takes the removed one's place in the world's list.
                EngineObject.Destroy(ballast[0].gameObject);
                moveBoth();
                moveBoth();
                part.transform.localPosition = new Vector3(0f, 0f, -6f);
                expectedFirst = 11f;
                break;
        }

        for (int look = 0; look < 3; look++)
        {
            moveBoth();
            Assert.Equal(expectedFirst.HasValue, behind(first).HasValue);
            if (expectedFirst is { } distance) Assert.Equal(distance, behind(first)!.Value, 1e-3f);
            Assert.Equal(expectedSecond.HasValue, behind(second).HasValue);
            if (expectedSecond is { } other) Assert.Equal(other, behind(second)!.Value, 1e-3f);
            if (shedAt is { } shed) Assert.Equal(14f, hitDistance(shed - new Vector3(0f, 0f, 15f), Vector3.UnitZ), 1e-3f);
        }
    }

    public static TheoryData<string> creepingParts => new()
    {
        "the part creeps outwards",
        "the craft grows a little at every look",
        "the part creeps outwards while the craft grows",
        "the part jumps far out",
    };

    [Theory]
    [MemberData(nameof(creepingParts))]
    public void APartThatCreepsOrJumpsWithinItsCraftIsFoundWhereItIsAfterEveryLook(string change)
    {
        // A craft with a 2 m box 4 m out along its right, flown one step at 100 m/s: Jitter's tree then keeps the box in a
        // room stretched some metres ahead of it. Then, held still, the part or the craft changes a little between looks
        // (a distant aircraft drawn larger every frame, a control surface turning), or a lot: small changes stay in the
        // room and leave the tree as it is, but add up until they leave it. The nearest-hit ray and the sphere overlap
        // search that tree: after every change both must find the box's far edge.
        var craft = new GameObject("craft");
        craft.transform.position = new Vector3(0f, 0f, 50f);
        var body = craft.AddComponent<Rigidbody>();
        body.useGravity = false;
        BoxCollider part = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "part");
        part.transform.SetParent(craft.transform, false);
        float offset = 4f, scale = 1f;
        part.transform.localPosition = new Vector3(offset, 0f, 0f);
        box(new Vector3(-30f, 0f, 50f), new Vector3(2f, 2f, 2f), "scenery");
        body.velocity = new Vector3(100f, 0f, 0f);
        Physics.Simulate(0.02f);
        body.isKinematic = true;
        body.velocity = Vector3.Zero;
        Vector3 at = craft.transform.position;
        int looks = change == "the part jumps far out" ? 1 : 300;
        for (int look = 0; look < looks; look++)
        {
            switch (change)
            {
                case "the part creeps outwards":
                    offset += 0.05f;
                    break;
                case "the craft grows a little at every look":
                    scale *= 1.006f;
                    break;
                case "the part creeps outwards while the craft grows":
                    offset += 0.05f;
                    scale *= 1.006f;
                    break;
                case "the part jumps far out":
                    offset += 40f;
                    break;
            }

            part.transform.localPosition = new Vector3(offset, 0f, 0f);
            craft.transform.localScale = new Vector3(scale);
            // The box's centre lies scale × offset out from the craft, its half size is the scale: a ray just inside its far side.
            float farSide = at.X + scale * (offset + 1f) - 0.05f;
            Assert.True(Physics.Raycast(new Vector3(farSide, 0f, 0f), Vector3.UnitZ, out RaycastHit hit, 100f), $"look {look}: the ray missed");
            Assert.Same(part, hit.collider);
            Assert.Equal(at.Z - scale, hit.distance, 1e-2f);
            Assert.Same(part, Assert.Single(Physics.OverlapSphere(new Vector3(farSide, 0f, at.Z), 0.01f)));
        }
    }

    public static TheoryData<string, string?, string?> sceneryCastChanges => new()
    {
        // (what changes, what a cast with a steady filter that turns down marked roots hits first, what a cast with no filter hits first)
        { "nothing", null, null },
        { "the rock moved into the path", "rock", "rock" },
        { "the rock grown across the path", "rock", "rock" },
        { "the loose body moved into the path", "piece", "piece" },
        { "the piece moved within its loose body into the path", "piece", "piece" },
        { "the aircraft moved into the path", null, "fuselage" },
        { "the aircraft and the rock moved into the path", "rock", "fuselage" },
        { "the loose body moved in twice, a cast between", "piece", "piece" },
        { "the piece hung under the aircraft's root, in the path", null, "piece" },
        { "the fuselage shed into the scene, in the path", "fuselage", "fuselage" },
        { "a new box in the path", "new box", "new box" },
        { "a new box beside the path moved into it", "new box", "new box" },
        { "a disabled box beside the path enabled, then moved into it", "spare box", "spare box" },
        { "the aircraft's mark taken off, the aircraft moved into the path", "fuselage", "fuselage" },
        { "the rock in the path destroyed", null, null },
    };

    [Theory]
    [MemberData(nameof(sceneryCastChanges))]
    public void ACastThatTurnsDownMarkedRootsSeesEveryChangeToWhatItCanHitAndTheNextWholeCastTheRest(string change, string? sceneryHit, string? anyHit)
    {
        // An aircraft (a marked root with a body and its fuselage), a loose body of no aircraft's (a piece of debris) and a
        // rock of the scenery, all beside a ray along z. A cast whose filter turns down what sits under a marked root, and
        // whose answers hold while the structure stands, brings up to date only what it can hit: after each change it is
        // the first cast, and must see the change; a cast with no filter after it must see the rest, the aircraft too.
        var aircraft = new GameObject("aircraft");
        aircraft.AddComponent<RootMark>();
        aircraft.AddComponent<Rigidbody>().isKinematic = true;
        aircraft.transform.position = new Vector3(20f, 0f, 20f);
        BoxCollider fuselage = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "fuselage");
        fuselage.transform.SetParent(aircraft.transform, false);
        var debris = new GameObject("debris");
        debris.AddComponent<Rigidbody>().isKinematic = true;
        debris.transform.position = new Vector3(-20f, 0f, 40f);
        BoxCollider piece = box(Vector3.Zero, new Vector3(2f, 2f, 2f), "piece");
        piece.transform.SetParent(debris.transform, false);
        BoxCollider rock = box(new Vector3(40f, 0f, 30f), new Vector3(2f, 2f, 2f), "rock");
        var unmarked = new RootComponentFilter(typeof(RootMark), mark => mark == null, answersHoldWhileStructureStands: true);
        var hits = new List<RaycastHit>();
        string? firstHit(Predicate<Collider>? filter)
        {
            int count = filter != null ? Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, filter, 100f) : Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f);
            return count > 0 ? hits[0].gameObject.name : null;
        }

        BoxCollider spare = box(new Vector3(30f, 0f, 60f), new Vector3(2f, 2f, 2f), "spare box");
        spare.enabled = false;
        // Every cast has looked at the world as it stands, the filtered one last, after a move of its own to look at.
        Assert.Null(firstHit(null));
        debris.transform.position = new Vector3(-21f, 0f, 40f);
        Assert.Null(firstHit(unmarked.colliderFilter));
        switch (change)
        {
            case "the rock moved into the path":
                rock.transform.position = new Vector3(0f, 0f, 30f);
                break;
            case "the rock grown across the path":
                rock.transform.localScale = new Vector3(45f, 1f, 1f);
                break;
            case "the loose body moved into the path":
                debris.transform.position = new Vector3(0f, 0f, 40f);
                break;
            case "the piece moved within its loose body into the path":
                piece.transform.localPosition = new Vector3(20f, 0f, 0f);
                break;
            case "the aircraft moved into the path":
                aircraft.transform.position = new Vector3(0f, 0f, 20f);
                break;
            case "the aircraft and the rock moved into the path":
                aircraft.transform.position = new Vector3(0f, 0f, 20f);
                rock.transform.position = new Vector3(0f, 0f, 30f);
                break;
            case "the loose body moved in twice, a cast between":
                debris.transform.position = new Vector3(-10f, 0f, 40f);
                Assert.Null(firstHit(unmarked.colliderFilter));
                debris.transform.position = new Vector3(0f, 0f, 40f);
                break;
            case "the piece hung under the aircraft's root, in the path":
                piece.transform.SetParent(aircraft.transform, true);
                piece.transform.position = new Vector3(0f, 0f, 40f);
                break;
            case "the fuselage shed into the scene, in the path":
                fuselage.transform.SetParent(null, true);
                fuselage.transform.position = new Vector3(0f, 0f, 20f);
                break;
            case "a new box in the path":
                box(new Vector3(0f, 0f, 50f), new Vector3(2f, 2f, 2f), "new box");
                break;
            case "a new box beside the path moved into it":
                box(new Vector3(30f, 0f, 50f), new Vector3(2f, 2f, 2f), "new box").transform.position = new Vector3(0f, 0f, 50f);
                break;
            case "a disabled box beside the path enabled, then moved into it":
                spare.enabled = true;
                spare.transform.position = new Vector3(0f, 0f, 60f);
                break;
            case "the aircraft's mark taken off, the aircraft moved into the path":
                EngineObject.DestroyImmediate(aircraft.GetComponent<RootMark>()!);
                aircraft.transform.position = new Vector3(0f, 0f, 20f);
                break;
            case "the rock in the path destroyed":
                rock.transform.position = new Vector3(0f, 0f, 30f);
                Assert.Equal("rock", firstHit(unmarked.colliderFilter));
                EngineObject.Destroy(rock.gameObject);
                break;
        }

        Assert.Equal(sceneryHit, firstHit(unmarked.colliderFilter));
        Assert.Equal(sceneryHit, firstHit(unmarked.colliderFilter));
        Assert.Equal(anyHit, firstHit(null));
        Assert.Equal(sceneryHit, firstHit(unmarked.colliderFilter));
    }

    static float hitDistance(Vector3 origin, Vector3 direction)
    {
        Assert.True(Physics.Raycast(origin, direction, out RaycastHit hit, 100f));
        return hit.distance;
    }

    [Fact]
    public void CopiesOfATemplateCollideWithTheTemplatesSettings()
    {
        var template = new GameObject("template");
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.radius = 1f;
        capsule.height = 6f;
        capsule.direction = 2;
        capsule.isTrigger = true;
        var mesh = template.AddComponent<MeshCollider>();
        mesh.SetMesh([new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, -1f)], [0, 1, 2]);
        var body = template.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 250f;
        template.SetActive(false);

        GameObject copy = EngineObject.Instantiate(template, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        copy.SetActive(true);

        // The capsule runs along Z: 6 m long, so its near end is 3 m before its centre.
        Assert.Equal(17f, hitDistance(Vector3.Zero, Vector3.UnitZ), 1e-3f);
        Assert.True(copy.GetComponent<CapsuleCollider>()!.isTrigger);
        Assert.Equal(1, copy.GetComponent<MeshCollider>()!.triangleCount);
        Assert.True(Physics.Raycast(new Vector3(-0.5f, 5f, 19.5f), -Vector3.UnitY, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(copy.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(250f, copy.GetComponent<Rigidbody>()!.mass);
    }

    [Fact]
    public void RemovingARigidBodyLeavesItsCollidersAsSceneryAndAddingOneTakesThemOver()
    {
        var craft = new GameObject("craft");
        var part = new GameObject("part").AddComponent<SphereCollider>();
        part.transform.SetParent(craft.transform);
        Assert.Null(part.attachedRigidbody);

        var body = craft.AddComponent<Rigidbody>();
        Assert.Same(body, part.attachedRigidbody);
        Assert.Same(body, Physics.OverlapSphere(Vector3.Zero, 0.1f)[0].attachedRigidbody);

        body.enabled = false;
        Assert.Null(part.attachedRigidbody);
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        EngineObject.DestroyImmediate(body);
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void BadMeshesAreRefusedWithAClearError()
    {
        var mesh = new GameObject("mesh").AddComponent<MeshCollider>();
        mesh.transform.position = new Vector3(10f, 0f, 10f);
        Vector3[] vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];

        Assert.Contains("multiple of 3", Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, [0, 1])).Message, StringComparison.Ordinal);
        Assert.Contains("outside the 3 vertices", Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, [0, 1, 3])).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero, new(float.NaN, 0f, 0f), Vector3.UnitZ], [0, 1, 2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject().AddComponent<SphereCollider>().radius = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject().AddComponent<CapsuleCollider>().direction = 3);

        // A flat convex mesh has no volume: the error is logged and the collider stays out.
        failOnErrors = false;
        mesh.SetMesh(vertices, [0, 2, 1]);
        mesh.convex = true;
        Assert.False(Physics.Raycast(new Vector3(10.2f, 1f, 10.2f), -Vector3.UnitY, 5f));
        Assert.Contains(errors, e => e.Contains("needs vertices that span a volume", StringComparison.Ordinal));
        // Back to triangles, it is hit again.
        mesh.convex = false;
        Assert.True(Physics.Raycast(new Vector3(10.2f, 1f, 10.2f), -Vector3.UnitY, 5f));
    }
}

/// <summary>A collider's kept answer for the component on its scene root follows changes of parents and components.</summary>
public class ColliderRootComponentTests : PhysicsTestBase
{
    sealed class Owner : Behaviour
    {
    }

    [Fact]
    public void TheRootComponentFollowsReparentingAddingAndDestroying()
    {
        var first = new GameObject("first");
        Owner firstOwner = first.AddComponent<Owner>();
        var second = new GameObject("second");
        var middle = new GameObject("middle");
        middle.transform.SetParent(first.transform);
        SphereCollider collider = sphere(Vector3.Zero, 1f, "part");
        collider.transform.SetParent(middle.transform);

        Owner? root() => collider.rootComponent(typeof(Owner)) as Owner;

        Assert.Same(firstOwner, root());
        Assert.Same(firstOwner, root());
        Assert.Null(collider.rootComponent(typeof(Rigidbody)));

        middle.transform.SetParent(second.transform);
        Assert.Null(root());
        Owner secondOwner = second.AddComponent<Owner>();
        Assert.Same(secondOwner, root());
        EngineObject.DestroyImmediate(secondOwner);
        Assert.Null(root());
        middle.transform.SetParent(null);
        Assert.Null(root());
        middle.transform.SetParent(first.transform);
        Assert.Same(firstOwner, root());
    }
}
