namespace Engine.Tests.physics;

/// <summary>Records the collision and trigger reports a scene object receives.</summary>
public sealed class ContactRecorder : Behaviour, ICollisionHandler, ITriggerHandler
{
    public readonly List<Collision> collisions = new();
    public readonly List<Collider> triggers = new();

    public void OnCollisionEnter(Collision collision) => collisions.Add(collision);

    public void OnTriggerEnter(Collider other) => triggers.Add(other);
}

public sealed class ThrowingHandler : Component, ICollisionHandler
{
    public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("handler failed");
}

public class PhysicsSimulationTests : PhysicsTestBase
{
    static void simulate(float seconds, float step = 1f / 50f)
    {
        for (float t = 0f; t < seconds - 1e-5f; t += step) Physics.simulate(step);
    }

    [Fact]
    public void ADynamicBodyFallsUnderGravityOnlyWhenAsked()
    {
        Rigidbody floating = ball(new Vector3(0f, 100f, 0f), 0.5f, "floating");
        Rigidbody falling = ball(new Vector3(10f, 100f, 0f), 0.5f, "falling");
        falling.useGravity = true;
        Assert.False(floating.useGravity);

        simulate(1f);

        AssertVector.Near(new Vector3(0f, 100f, 0f), floating.transform.position, 1e-4f);
        Assert.Equal(Vector3.Zero, floating.velocity);
        // Half of g t² after one second, within the integrator's error of half a step's fall.
        Assert.Equal(100f - 9.81f / 2f, falling.transform.position.Y, 0.06f);
        Assert.Equal(-9.81f, falling.velocity.Y, 1e-3f);
        Assert.Equal(falling.transform.position, falling.position);
    }

    [Fact]
    public void ABodyKeepsTheVelocityItIsGivenAndStepsAreSplitNotSkipped()
    {
        Rigidbody craft = ball(Vector3.Zero, 1f, "craft");
        craft.velocity = new Vector3(200f, 0f, 0f);
        craft.angularVelocity = new Vector3(0f, MathF.PI, 0f);

        Physics.simulate(0.1f);

        AssertVector.Near(new Vector3(20f, 0f, 0f), craft.transform.position, 1e-3f);
        AssertVector.Near(new Vector3(200f, 0f, 0f), craft.velocity, 1e-3f);
        Assert.Equal(18f, Rotations.Angle(Quaternion.Identity, craft.transform.rotation), 0.05f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.simulate(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.simulate(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => craft.velocity = new Vector3(float.NaN, 0f, 0f));
        Physics.simulate(0f);
        AssertVector.Near(new Vector3(20f, 0f, 0f), craft.transform.position, 1e-3f);
    }

    // A call a little longer than the longest sub-step (a paced frame that woke late) is one sub-step; a call longer
    // than the allowance is split into equal sub-steps, each again no longer than the allowance (1/50 s, the fixed step
    // of a match at max speed, stays two). Told apart by a falling body: each sub-step adds its gravity before it
    // moves, so the same time in more sub-steps falls less, and one call falls as far as its sub-steps made as calls.
    [Theory]
    [InlineData(1.0f, 1)]
    [InlineData(1.09f, 1)]
    [InlineData(1.2f, 2)]
    [InlineData(2.15f, 2)]
    [InlineData(2.3f, 3)]
    public void ACallIsSplitOnlyWhereItRunsOverTheLongestSubStepByMoreThanTheAllowance(float subSteps, int expectedSubSteps)
    {
        float seconds = subSteps * Physics.maxSubstepSeconds;
        Rigidbody inOneCall = ball(Vector3.Zero, 0.5f, "in one call");
        inOneCall.useGravity = true;
        Physics.simulate(seconds);
        float fallInOneCall = -inOneCall.transform.position.Y;

        float fallInCalls(int calls)
        {
            Rigidbody inCalls = ball(new Vector3(10f * calls, 0f, 0f), 0.5f, "in calls");
            inCalls.useGravity = true;
            for (int i = 0; i < calls; i++) Physics.simulate(seconds / calls);
            return -inCalls.transform.position.Y;
        }

        Assert.Equal(fallInCalls(expectedSubSteps), fallInOneCall, 1e-6f);
        Assert.NotEqual(fallInCalls(expectedSubSteps + 1), fallInOneCall, 1e-5f);
    }

    [Fact]
    public void ACollisionIsReportedOnceToBothSidesWithItsContacts()
    {
        BoxCollider ground = box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "ground");
        var groundLog = ground.gameObject.AddComponent<ContactRecorder>();
        // The ball's collider sits on a child; its rigid body's object hears of the collision too.
        var craft = new GameObject("craft");
        craft.transform.position = new Vector3(0f, 2f, 0f);
        var body = craft.AddComponent<Rigidbody>();
        body.useGravity = true;
        SphereCollider hull = sphere(Vector3.Zero, 0.5f, "hull");
        hull.transform.SetParent(craft.transform, false);
        var hullLog = hull.gameObject.AddComponent<ContactRecorder>();
        var craftLog = craft.AddComponent<ContactRecorder>();
        body.velocity = new Vector3(0f, -5f, 0f);

        simulate(1.5f);

        Collision toGround = Assert.Single(groundLog.collisions);
        Assert.Same(hull, toGround.collider);
        Assert.Same(body, toGround.rigidbody);
        Collision toHull = Assert.Single(hullLog.collisions);
        Assert.Same(toHull, Assert.Single(craftLog.collisions));
        Assert.Same(ground, toHull.collider);
        Assert.Null(toHull.rigidbody);
        Assert.True(toHull.contactCount > 0);
        ContactPoint contact = toHull.GetContact(0);
        Assert.Same(hull, contact.thisCollider);
        Assert.Same(ground, contact.otherCollider);
        AssertVector.Near(Vector3.UnitY, contact.normal, 0.01f);
        Assert.InRange(contact.point.Y, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(contact.point.X) + MathF.Abs(contact.point.Z), 0f, 0.05f);
        AssertVector.Near(-contact.normal, toGround.GetContact(0).normal);
        Assert.True(toHull.relativeVelocity.Y < -5f);
        AssertVector.Near(-toHull.relativeVelocity, toGround.relativeVelocity);
        // Resting on the ground, not through it.
        Assert.InRange(craft.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ContactThatEndsAndBeginsAgainIsReportedAgain()
    {
        box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "ground");
        Rigidbody bouncer = ball(new Vector3(0f, 0.5f, 0f), 0.5f);
        var log = bouncer.gameObject.AddComponent<ContactRecorder>();
        bouncer.useGravity = true;

        simulate(0.5f);
        Assert.Single(log.collisions);
        bouncer.position = new Vector3(0f, 5f, 0f);
        bouncer.velocity = Vector3.Zero;
        simulate(0.2f);
        Assert.Single(log.collisions);
        simulate(1.5f);
        Assert.Equal(2, log.collisions.Count);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "ground", layer: 9);
        Rigidbody body = ball(new Vector3(0f, 2f, 0f), 0.5f);
        body.gameObject.layer = 8;
        body.useGravity = true;
        var log = body.gameObject.AddComponent<ContactRecorder>();

        Physics.IgnoreLayerCollision(8, 9);
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Assert.Equal(~(1 << 9), Physics.GetLayerCollisionMask(8));
        simulate(1.5f);

        Assert.Empty(log.collisions);
        Assert.True(body.transform.position.Y < -5f);
        // Queries are not bound by the matrix.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        Physics.IgnoreLayerCollision(8, 9, false);
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));

        // A program's own pairs hold through an engine reset, as its layer names do; a reset clears only the rest.
        try
        {
            Physics.setProjectIgnoredLayerPairs([(8, 9)]);
            Physics.IgnoreLayerCollision(3, 4);
            EngineLoop.reset();
            Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
            Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
            Assert.Throws<ArgumentOutOfRangeException>(() => Physics.setProjectIgnoredLayerPairs([(0, 40)]));
        }
        finally
        {
            Physics.setProjectIgnoredLayerPairs([]);
            EngineLoop.reset();
        }

        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void ATriggerReportsEnterOnceToBothSidesAndAgainAfterLeaving()
    {
        SphereCollider zone = sphere(new Vector3(0f, 0f, 10f), 3f, "zone");
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<ContactRecorder>();
        // Static scenery in the zone reports nothing: one side must move with a rigid body.
        sphere(new Vector3(0f, 0f, 11f), 0.5f, "rock");
        var probe = ball(Vector3.Zero, 0.5f, "probe");
        probe.isKinematic = true;
        var probeLog = probe.gameObject.AddComponent<ContactRecorder>();

        for (int i = 1; i <= 20; i++)
        {
            probe.MovePosition(new Vector3(0f, 0f, i));
            Physics.simulate(0.02f);
        }

        Assert.Same(probe.GetComponent<SphereCollider>(), Assert.Single(zoneLog.triggers));
        Assert.Same(zone, Assert.Single(probeLog.triggers));
        Assert.Empty(zoneLog.collisions);
        AssertVector.Near(new Vector3(0f, 0f, 20f), probe.transform.position, 1e-4f);

        probe.transform.position = new Vector3(0f, 0f, 10f);
        Physics.simulate(0.02f);
        Assert.Equal(2, zoneLog.triggers.Count);
    }

    [Fact]
    public void AKinematicMovePushesDynamicBodiesAndEndsOnItsTarget()
    {
        var pusher = box(Vector3.Zero, new Vector3(1f, 1f, 1f), "pusher").gameObject.AddComponent<Rigidbody>();
        pusher.isKinematic = true;
        Rigidbody crate = ball(new Vector3(0f, 0f, 1.2f), 0.5f, "crate");
        var log = crate.gameObject.AddComponent<ContactRecorder>();

        for (int i = 1; i <= 25; i++)
        {
            pusher.MovePosition(new Vector3(0f, 0f, 0.1f * i));
            pusher.MoveRotation(Rotations.Euler(0f, 2f * i, 0f));
            Physics.simulate(0.02f);
        }

        AssertVector.Near(new Vector3(0f, 0f, 2.5f), pusher.transform.position, 1e-4f);
        AssertVector.SameRotation(Rotations.Euler(0f, 50f, 0f), pusher.transform.rotation, 0.01f);
        Assert.True(crate.transform.position.Z > 3f);
        Assert.Single(log.collisions);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillHear()
    {
        failOnErrors = false;
        box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "ground");
        Rigidbody body = ball(new Vector3(0f, 0.45f, 0f), 0.5f);
        body.gameObject.AddComponent<ThrowingHandler>();
        var log = body.gameObject.AddComponent<ContactRecorder>();

        Physics.simulate(0.02f);

        Assert.Single(log.collisions);
        Assert.Contains(errors, e => e.Contains("handler failed", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneryStopsBodiesWhereverItIsEvenWhenMovedAfterTheWorldHasStepped()
    {
        // A terrain mesh of many triangles, built before any step, and a box that moves once the world runs.
        var terrain = new TerrainFixture(16, 10f);
        terrain.build();
        BoxCollider shelf = box(new Vector3(300f, 0f, 0f), new Vector3(4f, 1f, 4f), "shelf");
        Rigidbody onTerrain = ball(new Vector3(80f, 60f, 80f), 0.5f, "onTerrain");
        Rigidbody onShelf = ball(new Vector3(500f, 60f, 0f), 0.5f, "onShelf");
        onTerrain.useGravity = onShelf.useGravity = true;
        var shelfLog = onShelf.gameObject.AddComponent<ContactRecorder>();

        simulate(0.2f);
        shelf.transform.position = new Vector3(500f, 30f, 0f);
        simulate(4f);

        // It may roll down the slope, but it stays on the surface.
        Vector3 rolled = onTerrain.transform.position;
        double ground = terrain.heightAt(rolled.X, rolled.Z, out _);
        Assert.InRange(rolled.Y, ground + 0.3, ground + 0.8);
        Assert.Equal("shelf", Assert.Single(shelfLog.collisions).gameObject.name);
        Assert.InRange(onShelf.transform.position.Y, 30.8f, 31.2f);
    }

    [Fact]
    public void ContinuousDetectionStopsAFastBodyAtAThinWallAndReportsIt()
    {
        box(new Vector3(0f, 0f, 10f), new Vector3(10f, 10f, 0.2f), "wall");
        Rigidbody bullet = ball(Vector3.Zero, 0.5f);
        bullet.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var log = bullet.gameObject.AddComponent<ContactRecorder>();
        bullet.velocity = new Vector3(0f, 0f, 300f);

        // 300 m/s moves 5 m per sub-step, far more than the wall is thick.
        for (int i = 0; i < 5; i++) Physics.simulate(1f / 30f);

        Assert.InRange(bullet.transform.position.Z, 9f, 9.5f);
        Assert.Equal("wall", Assert.Single(log.collisions).gameObject.name);
    }

    // With every continuous body sweeping: while none of them can reach anything in a step, Jitter's list of sweeping
    // bodies is held back for the step; a body that joins, or turns discrete and continuous again, in the meantime still
    // sweeps once something is near.
    [Fact]
    public void SweepsHeldWhileNothingIsInReachComeBackForBodiesThatJoinedOrSwitchedMeanwhile()
    {
        Physics.sweepOnlyWithinReach = false;
        Rigidbody early = ball(new Vector3(0f, 0f, -5000f), 0.5f, "early");
        early.collisionDetectionMode = CollisionDetectionMode.Continuous;
        early.velocity = new Vector3(0f, 0f, 1f);
        Physics.simulate(1f / 50f);
        early.collisionDetectionMode = CollisionDetectionMode.Discrete;
        Physics.simulate(1f / 50f);
        early.collisionDetectionMode = CollisionDetectionMode.Continuous;
        Physics.simulate(1f / 50f);

        box(new Vector3(0f, 0f, 10f), new Vector3(10f, 10f, 0.2f), "wall");
        box(new Vector3(0f, 0f, -4990f), new Vector3(10f, 10f, 0.2f), "far wall");
        Rigidbody late = ball(Vector3.Zero, 0.5f, "late");
        late.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var lateLog = late.gameObject.AddComponent<ContactRecorder>();
        var earlyLog = early.gameObject.AddComponent<ContactRecorder>();
        late.velocity = early.velocity = new Vector3(0f, 0f, 300f);
        for (int i = 0; i < 5; i++) Physics.simulate(1f / 30f);

        Assert.Equal("wall", Assert.Single(lateLog.collisions).gameObject.name);
        Assert.Equal("far wall", Assert.Single(earlyLog.collisions).gameObject.name);
        Assert.InRange(late.transform.position.Z, 9f, 9.5f);
        Assert.InRange(early.transform.position.Z, -4991f, -4990.5f);
    }

    // With sweeps only within reach, a continuous body far away does not sweep, and it still meets a thin wall, a thin
    // ground slab below it and a thin plate flying at it, which at 3 m per sub-step (6 m closing on the plate) it would
    // pass through unswept.
    [Theory]
    [InlineData("wall")]
    [InlineData("ground")]
    [InlineData("plate")]
    public void AFastContinuousBodyFromFarAwayStillMeetsWhatLiesAhead(string obstacle)
    {
        Rigidbody bullet;
        Func<bool> stoppedShort;
        switch (obstacle)
        {
            case "wall":
                box(new Vector3(0f, 0f, 150f), new Vector3(10f, 10f, 0.2f), "wall");
                bullet = ball(Vector3.Zero, 0.5f);
                bullet.velocity = new Vector3(0f, 0f, 300f);
                stoppedShort = () => bullet.transform.position.Z is > 148f and < 149.5f;
                break;
            case "ground":
                box(new Vector3(0f, -0.1f, 0f), new Vector3(50f, 0.2f, 50f), "ground");
                bullet = ball(new Vector3(0f, 200f, 0f), 0.5f);
                bullet.velocity = new Vector3(0f, -300f, 0f);
                stoppedShort = () => bullet.transform.position.Y is > 0.3f and < 1f;
                break;
            default:
                Rigidbody plate = box(new Vector3(0f, 0f, 301f), new Vector3(10f, 10f, 0.2f), "plate").gameObject.AddComponent<Rigidbody>();
                plate.mass = 1000f;
                plate.velocity = new Vector3(0f, 0f, -300f);
                bullet = ball(Vector3.Zero, 0.5f);
                bullet.velocity = new Vector3(0f, 0f, 300f);
                stoppedShort = () => bullet.transform.position.Z < plate.transform.position.Z - 0.5f;
                break;
        }

        bullet.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var log = bullet.gameObject.AddComponent<ContactRecorder>();
        Physics.simulate(1f / 50f);
        Assert.False(bullet.body!.EnableCcd);

        simulate(1f);

        Assert.Equal(obstacle, Assert.Single(log.collisions).gameObject.name);
        Assert.True(stoppedShort(), $"the body ended at {bullet.transform.position}");
    }

    // A resting continuous body sweeps only while a shape of the scenery or of a collider's own body lies within its reach
    // (about 1.5 m around it here): after each change in turn, the next step turns its sweep on or off by where those
    // shapes now are.
    [Fact]
    public void ABodySweepsOnlyWhileSomethingBesidesRigidBodiesIsWithinItsReachWhereverThatHasMoved()
    {
        Rigidbody body = ball(Vector3.Zero, 0.5f);
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        BoxCollider? wall = null, slab = null;
        MeshCollider? carried = null;
        var near = new Vector3(0f, 0f, 1.5f);
        var far = new Vector3(0f, 0f, 60f);
        var high = new Vector3(0f, 500f, 0f);
        var steps = new (string change, Action act, bool sweeps)[]
        {
            ("nothing but the body", () => { }, false),
            ("a wall far off", () => wall = box(far, new Vector3(10f, 10f, 0.2f), "wall"), false),
            ("the wall moved elsewhere far off, its first move", () => wall!.transform.position = -far, false),
            ("the wall moved near", () => wall!.transform.position = near, true),
            ("the wall moved off again", () => wall!.transform.position = far, false),
            ("the wall moved near again", () => wall!.transform.position = near, true),
            ("the wall removed", () => EngineObject.DestroyImmediate(wall!.gameObject), false),
            ("a small slab far below", () => slab = box(new Vector3(0f, -30f, 0f), new Vector3(1f, 0.2f, 1f), "slab"), false),
            ("the slab grown to reach up", () => slab!.transform.localScale = new Vector3(1f, 290f, 1f), true),
            ("the slab shrunk", () => slab!.transform.localScale = Vector3.One, false),
            ("the slab removed", () => EngineObject.DestroyImmediate(slab!.gameObject), false),
            ("a block on a carrier body high above", () =>
            {
                var carrier = new GameObject("carrier");
                carrier.transform.position = high;
                carrier.AddComponent<Rigidbody>().isKinematic = true;
                carried = new GameObject("block").AddComponent<MeshCollider>();
                carried.sharedMesh = Primitives.box(new Vector3(2f, 2f, 2f));
                carried.transform.SetParent(carrier.transform, false);
            }, false),
            ("the carrier moved near", () => carried!.transform.parent!.position = new Vector3(0f, 0f, 2f), true),
            ("the carrier moved off", () => carried!.transform.parent!.position = -far, false),
        };
        foreach (var (change, act, sweeps) in steps)
        {
            act();
            Physics.simulate(1f / 50f);
            Assert.True(sweeps == body.body!.EnableCcd, change);
            AssertVector.Near(Vector3.Zero, body.transform.position, 1e-4f);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(2f, false)]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    public void VelocitiesSetTogetherOnAMovingBodyStillSweepItIntoAThinWall(float spin, bool withPose)
    {
        box(new Vector3(0f, 0f, 10f), new Vector3(10f, 10f, 0.2f), "wall");
        Rigidbody bullet = ball(new Vector3(0f, 0f, 5f), 0.5f);
        bullet.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var log = bullet.gameObject.AddComponent<ContactRecorder>();
        // Slow away from the wall first, so the body is awake and swept for that motion.
        bullet.velocity = new Vector3(0f, 0f, -1f);
        Physics.simulate(1f / 30f);

        if (withPose)
        {
            // Placed back and turned as well, in the same call: the sweep starts from the new pose.
            Quaternion turned = Rotations.Euler(0f, 30f, 0f);
            bullet.SetPoseAndVelocities(new Vector3(0f, 1f, 4f), turned, new Vector3(0f, 0f, 300f), new Vector3(0f, spin, 0f));
            AssertVector.Near(new Vector3(0f, 1f, 4f), bullet.position, 1e-6f);
            AssertVector.Near(new Vector3(0f, 1f, 4f), bullet.transform.position, 1e-6f);
            Assert.True(Rotations.Angle(turned, bullet.rotation) < 1e-3f);
            Assert.Equal("ball", Assert.Single(Physics.OverlapSphere(new Vector3(0f, 1f, 4f), 0.1f)).gameObject.name);
        }
        else
        {
            bullet.SetVelocities(new Vector3(0f, 0f, 300f), new Vector3(0f, spin, 0f));
        }

        AssertVector.Near(new Vector3(0f, 0f, 300f), bullet.velocity, 1e-6f);
        AssertVector.Near(new Vector3(0f, spin, 0f), bullet.angularVelocity, 1e-6f);
        Physics.simulate(1f / 30f);

        Assert.InRange(bullet.transform.position.Z, 9f, 9.5f);
        Assert.Equal("wall", Assert.Single(log.collisions).gameObject.name);
        Assert.Throws<ArgumentOutOfRangeException>(() => bullet.SetVelocities(Vector3.Zero, new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => bullet.SetPoseAndVelocities(new Vector3(float.NaN, 0f, 0f), Quaternion.Identity, Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// A pose written every step, as the server writes its aircraft: a small step along the motion stays inside the room
    /// the broad phase gave the body's box, a jump sideways leaves it; either way a query right after the write finds
    /// the body where it now is, and the next step meets what it was placed against.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 40f)]
    public void APoseWrittenEveryStepIsWhereQueriesAndContactsFindTheBody(float ahead, float sideways)
    {
        const float step = 1f / 60f;
        var velocity = new Vector3(0f, 0f, 100f);
        Rigidbody craft = ball(Vector3.Zero, 1f, "craft");
        var log = craft.gameObject.AddComponent<ContactRecorder>();
        craft.velocity = velocity;
        // Flown by its pose for a while first, so the tree holds the box it grew for the motion.
        for (int i = 0; i < 10; i++)
        {
            craft.SetPoseAndVelocities(craft.position + velocity * step, Quaternion.Identity, velocity, Vector3.Zero);
            Physics.simulate(step);
        }

        Vector3 placed = craft.position + new Vector3(sideways, 0f, ahead);
        // The wall's face lies 0.8 m ahead of the placed centre: the placed ball reaches 0.2 m into it, the ball where
        // it was stays 0.3 m short of it when only a small step ahead.
        box(placed + new Vector3(0f, 0f, 1.3f), new Vector3(10f, 10f, 1f), "wall");
        Physics.simulate(0f);
        Assert.Empty(log.collisions);

        craft.SetPoseAndVelocities(placed, Quaternion.Identity, velocity, Vector3.Zero);

        // From the side, 5 m off: the ball's surface 4 m away (where it was, half a metre back, it would be 4.13 m).
        Assert.True(Physics.Raycast(placed - new Vector3(5f, 0f, 0f), Vector3.UnitX, out RaycastHit hit, 10f));
        Assert.Equal("craft", hit.collider.gameObject.name);
        Assert.Equal(4f, hit.distance, 1e-3f);
        Physics.simulate(step);
        Assert.Equal("wall", Assert.Single(log.collisions).gameObject.name);
    }

    [Fact]
    public void TheEngineResetRestoresThePhysicsSettings()
    {
        Physics.gravity = Vector3.Zero;
        Physics.queriesHitTriggers = false;
        Physics.IgnoreLayerCollision(3, 4);

        EngineLoop.reset();

        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        Assert.True(Physics.queriesHitTriggers);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
    }
}
