/*
 * Drives the server's cannon code step by step and checks what it leaves behind: bullets in
 * flight, shot counters, core hp, hit messages and errors. The firing tests arm a vehicle with the
 * inherited helpers, set the clock and then call fire, in that order, because shots fall due by
 * the clock. They do not step the bullets, so the length of the in-flight list serves as a count
 * of shots. The flight tests take a bullet from bulletFrom, mostly overwrite its location and
 * velocity, and move it with updateBullets, reading hits through the server's message observer.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The server's cannons and bullets, over the shipped falcon's one cannon (14 shots a second before spin-up, 900 m/s, 1200 m).</summary>
public sealed class CannonFiringTests : ServerCombatTestBase
{
    /// <summary>
    /// Runs the same two seconds at two step lengths, as 60 calls at 1/30 s and 100 calls at 1/50
    /// s. Neither step is a whole fraction of the 1/14 s interval, so a cannon that rounded each
    /// interval to whole steps would drift out of the allowed count.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 50f)]
    public void ABurstStartsWithOneShotAndThenFiresAtTheRateWhateverTheStep(float dt)
    {
        var server = defaultServerSimulation;
        var vehicle = armed(server, 1, location: new Vector3(0f, 500f, 0f));
        var module = cannonOf(vehicle);
        setClock(server, 10f);
        fire(server, vehicle, dt);
        Assert.Single(server.inFlightBullets);
        Assert.Contains(module.slotIndex, vehicle.combinedVehicleState.state.activeModuleSlotIndices);

        int steps = (int)MathF.Round(2f / dt);
        for (int step = 1; step <= steps; step++)
        {
            // The time is computed from the step number rather than added up, so rounding errors
            // do not pile up over the burst.
            setClock(server, 10f + step * dt);
            fire(server, vehicle, dt);
        }

        int shots = server.inFlightBullets.Count;
        // One shot at the trigger plus 2 s at 14 a second makes 29. The 28th interval ends right
        // on the last step, so float rounding may move the count by one, hence 28 to 30.
        Assert.InRange(shots, 1 + 14 * 2 - 1, 1 + 14 * 2 + 1);
        Assert.Equal(0f, cannonState(vehicle).cannonAmmo); // the built-in cannon keeps no count
        // The counter goes up by one a shot and wraps at 256. With about 29 shots the remainder
        // changes nothing here; the wrap itself is covered by the test that starts at 255.
        Assert.Equal(shots % 256, cannonState(vehicle).randomSeedShotIndex);
        Assert.True(vehicle.isCannonFiring);

        // Letting go ends the burst; holding again after a long pause gives one shot, not the pause's worth.
        vehicle.combinedVehicleState.modifyState(state => state.controls = new VehicleControls());
        // This call with the trigger released is what lets the cannon see the end of the burst.
        // Without it the later hold would look like one long burst.
        fire(server, vehicle, dt);
        Assert.DoesNotContain(module.slotIndex, vehicle.combinedVehicleState.state.activeModuleSlotIndices);
        Assert.False(vehicle.isCannonFiring);
        vehicle.combinedVehicleState.modifyState(state => state.controls = new VehicleControls { wantsCannonsFiring = true });
        // The clock jumps 18 s, which at 14 shots a second would be 252 shots if the pause were
        // made up for.
        setClock(server, 30f);
        fire(server, vehicle, dt);
        Assert.Equal(shots + 1, server.inFlightBullets.Count);
    }

    /// <summary>
    /// Pins down the rule both sides must share for spread: the seed, the order of the draws and
    /// the order of the rotations. A change to any of them on the server makes this direction
    /// differ from the one a client works out for itself.
    /// </summary>
    [Fact]
    public void AShotReproducedFromTheVehicleIdAndTheWrappedCounterMatchesTheServersBullet()
    {
        var server = defaultServerSimulation;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.1f, 0.3f);
        var vehicle = armed(server, 7, location: new Vector3(0f, 800f, 0f), rotation: rotation);
        var slot = cannonOf(vehicle).slotIndex;
        // 255 is the last value before the wrap, so the next shot shows both that the counter
        // returns to 0 and that the seed uses the value after the wrap.
        var start = new CannonVehicleState { randomSeedShotIndex = 255 };
        vehicle.combinedVehicleState.modifyState(state => state.cannonStatesBySlotIndex = new() { [slot] = start });
        setClock(server, 5f);
        fire(server, vehicle, 0.02f);

        // The counter is advanced before the shot is seeded: 255 becomes 0, and the bullet's seed
        // is 7 + 0, not 7 + 255.
        Assert.Equal(0, cannonState(vehicle).randomSeedShotIndex);
        var bullet = Assert.Single(server.inFlightBullets);

        // The client's way: seed with id + counter, draw the roll, then the pitch.
        ServerRandom.generator.InitState(7 + 0);
        // Each read of value moves the generator on, so the roll has to be drawn before the pitch;
        // swapped, the same seed gives another direction.
        float roll = ServerRandom.generator.value * 360f;
        float pitch = cannonOf(vehicle).cannonStats!.accuracyAngle * ServerRandom.generator.value;
        // In a quaternion product the right-hand factor acts first: the pitch tips the shot off
        // the nose, the roll swings it around the forward axis, and the aircraft's rotation then
        // carries it into the world.
        var expected = Vector3.Transform(Vectors.forward,
            rotation * Quaternion.CreateFromAxisAngle(Vectors.forward, roll * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vectors.right, pitch * MathF.PI / 180f));
        Assert.True(Vector3.Distance(expected * 900f, bullet.velocity) < 0.01f, $"{expected * 900f} against {bullet.velocity}");
        // The lifetime is range over speed, 1200 / 900, or about 1.33 s.
        Assert.Equal((7, 0, 1200f / 900f), (bullet.vehicleId, bullet.shotIndex, bullet.maxAge));
        Assert.Equal("account-7", bullet.ownerAccountId);
    }

    [Fact]
    public void TheBuiltInCannonStopsWhileOverheatingAndTheOverheatHurtsOnceWithoutKilling()
    {
        var server = defaultServerSimulation;
        var hot = armed(server, 1, location: new Vector3(0f, 500f, 0f));
        Assert.True(cannonOf(hot).hasInfiniteCannonAmmo);
        // Leaves so little core hp that the overheat damage would bring it down, which shows the
        // floor of 1 hp.
        hot.combinedVehicleState.adjustCoreHp(-90);
        hot.combinedVehicleState.modifyState(state => state.isCannonOverheatingBlend = 1f);
        setClock(server, 10f);
        fire(server, hot, 0.02f);
        Assert.Empty(server.inFlightBullets);
        Assert.False(hot.isCannonFiring);
        Assert.Equal(1, hot.combinedVehicleState.getCoreHp());
        Assert.True(hot.isCannonOverheating);
        setClock(server, 11f);
        // Raises hp from 1 to 51 while the cannon is still hot. If the damage were dealt on each
        // call instead of once on entering the overheat, the next call would lower it again.
        hot.combinedVehicleState.adjustCoreHp(50);
        fire(server, hot, 0.02f);
        Assert.Equal(51, hot.combinedVehicleState.getCoreHp());

        // Cooled down, it fires with its (unused) ammunition count at 0.
        hot.combinedVehicleState.modifyState(state => state.isCannonOverheatingBlend = 0f);
        fire(server, hot, 0.02f);
        Assert.Single(server.inFlightBullets);
        Assert.Equal(0f, cannonState(hot).cannonAmmo);
    }

    [Fact]
    public void TwoGunsOfOneConfigurationStartABurstHalfAnIntervalApart()
    {
        // The count is changed before the aircraft is armed, so that its equipment is built with
        // two guns from one module entry.
        lua("require('apps.skyrend.shared.SkyrendEquipmentContent').configById('aircraft-falcon').stationConfigs[1].moduleEntriesByLoadoutId.default.count = 2");
        var server = defaultServerSimulation;
        var vehicle = armed(server, 1, location: new Vector3(0f, 500f, 0f));
        var guns = vehicle.combinedVehicleState.vehicleInfo.cannonEquippedModuleInfos;
        Assert.Equal(2, guns.Count);
        // One interval is about 0.071 s, so the second gun is due at about 0.036 s. The times
        // checked lie on either side of that: 0.029 s is too early, 0.043 s is late enough. At
        // 0.079 s the first gun fires again, while the second waits until about 0.107 s.
        float interval = 1f / 14f;
        // (seconds after the trigger, shots of the first gun, shots of the second)
        var expected = new (float time, int first, int second)[] { (0f, 1, 0), (interval * 0.4f, 1, 0), (interval * 0.6f, 1, 1), (interval * 1.1f, 2, 1) };
        foreach (var (time, first, second) in expected)
        {
            setClock(server, 10f + time);
            // The step passed stays at 0.01 s while the clock moves by uneven amounts, so the
            // expected counts hold only if shots follow the clock.
            fire(server, vehicle, 0.01f);
            var counts = (server.inFlightBullets.Count(b => b.slotIndex == guns[0].slotIndex), server.inFlightBullets.Count(b => b.slotIndex == guns[1].slotIndex));
            Assert.True((first, second) == counts, $"at {time}: {counts}");
        }
    }

    [Fact]
    public void AMissingCannonStateFailsAndWritesNothing()
    {
        var server = defaultServerSimulation;
        var vehicle = armed(server, 1);
        vehicle.combinedVehicleState.modifyState(state => state.cannonStatesBySlotIndex = new());
        // Taken after the states are emptied, so that the test's own change is not mistaken for a
        // write by the failed call.
        var stateBefore = vehicle.combinedVehicleState.state;
        var error = Assert.Throws<InvalidOperationException>(() => fire(server, vehicle, 0.02f));
        Assert.Equal("Missing vehicle cannon state: " + cannonOf(vehicle).slotIndex, error.Message);
        // Compares references, so a new state object fails the test even if its values are equal.
        Assert.Same(stateBefore, vehicle.combinedVehicleState.state);
    }

    [Fact]
    public void ABulletPassingThroughAnAircraftWithinOneStepStillHitsItButNeverItsOwn()
    {
        var server = defaultServerSimulation;
        var messages = new List<UdpMessage>();
        server.combatMessageObserver = messages.Add;
        var shooter = armed(server, 1, location: new Vector3(0f, 500f, -1000f));
        var target = armed(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f), firing: false);
        setClock(server, 10f);
        var bullet = bulletFrom(server, shooter);
        bullet.location = new Vector3(0f, 500.5f, -200f);
        bullet.velocity = new Vector3(0f, 0f, 900f);

        // Half a second takes it from 200 m before the target to 250 m past it.
        server.updateBullets(0.5f);

        Assert.Empty(server.inFlightBullets);
        Assert.True(target.combinedVehicleState.getCoreHp() < 100);
        var hit = Assert.IsType<CannonHitUdpMessage>(Assert.Single(messages));
        Assert.Equal(1, hit.cannonHitEvent.firingVehicleId);
        Assert.Equal(ExplosionType.Bullet, hit.cannonHitEvent.explosionEvent.explosionType);
        Assert.Equal([2], hit.cannonHitEvent.explosionEvent.impactsByTargetVehicleId.Keys);

        // Fired from inside its own shape, a bullet flies on.
        var own = bulletFrom(server, shooter);
        // The bullet starts at its shooter's own location, where a test that did not leave out the
        // firing vehicle would report a hit at once.
        own.location = shooter.combinedVehicleState.state.location;
        server.updateBullets(0.02f);
        Assert.Same(own, Assert.Single(server.inFlightBullets));
        Assert.Single(messages);
    }

    // The bullets of one step test one copy of the vehicles, made again after a bullet that struck one: the bullets after
    // a bullet that ran out of range or met the scenery, and after one that struck the target, each meet it as it is.
    [Fact]
    public void BulletsOfOneStepEachMeetTheVehiclesTheBulletsBeforeThemLeft()
    {
        var server = defaultServerSimulation;
        var messages = new List<UdpMessage>();
        server.combatMessageObserver = messages.Add;
        var shooter = armed(server, 1, location: new Vector3(0f, 500f, -1000f));
        var target = armed(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f), firing: false);
        SkyrendSharedRealtimeSimulationTests.boxAt("wall", new Vector3(0f, 1000f, 30f), new Vector3(20f, 20f, 2f), new GameObject("harbour").transform);
        setClock(server, 10f);
        var spent = bulletFrom(server, shooter);
        // Already at the end of its life, this bullet goes without a message, which is why four
        // bullets give three hits.
        spent.age = spent.maxAge;
        var walled = bulletFrom(server, shooter);
        walled.location = new Vector3(0f, 1000f, 0f);
        var first = bulletFrom(server, shooter);
        var second = bulletFrom(server, shooter);
        foreach (var bullet in new[] { spent, walled, first, second }) bullet.velocity = new Vector3(0f, 0f, 900f);
        // In 0.1 s these two travel 90 m, from 40 m before the target to 50 m past it, so both
        // cross it within the same step.
        foreach (var bullet in new[] { first, second }) bullet.location = new Vector3(0f, 500.5f, -40f);
        int hpBefore = target.combinedVehicleState.getCoreHp();

        server.updateBullets(0.1f);

        Assert.Empty(server.inFlightBullets);
        var hits = messages.OfType<CannonHitUdpMessage>().Select(m => m.cannonHitEvent.explosionEvent.impactsByTargetVehicleId.Keys.ToArray()).ToList();
        Assert.Equal(3, hits.Count);
        // Messages come in the order the bullets were added: the wall hit with no vehicle struck,
        // then one hit on vehicle 2 from each of the last two bullets.
        Assert.Equal([[], [2], [2]], hits);
        Assert.True(target.combinedVehicleState.getCoreHp() < hpBefore);
    }

    [Fact]
    public void ABulletIsDroppedOnceItsLifetimeIsOver()
    {
        var server = defaultServerSimulation;
        var shooter = armed(server, 1, location: new Vector3(0f, 3000f, 0f));
        setClock(server, 10f);
        var bullet = bulletFrom(server, shooter);
        float lifetime = bullet.maxAge;
        int steps = 0;
        // The cap on steps turns a bullet that is not dropped into a failed assertion instead of
        // an endless loop.
        while (server.inFlightBullets.Count > 0 && steps < 1000)
        {
            server.updateBullets(0.1f);
            steps++;
        }

        // With a lifetime of 1.33 s the bullet is still within it after 13 steps, at 1.3 s, and
        // past it at the 14th: floor(13.3) + 1 = 14.
        Assert.Equal((int)MathF.Floor(lifetime / 0.1f) + 1, steps);
        Assert.True(bullet.travelDistance > 1100f, $"travelled {bullet.travelDistance}");
    }

    [Fact]
    public void ABulletThatMeetsTheSceneryIsAnnouncedWhereItHitAndFliesNoFurther()
    {
        var server = defaultServerSimulation;
        var messages = new List<UdpMessage>();
        server.combatMessageObserver = messages.Add;
        var shooter = armed(server, 1, location: new Vector3(0f, 3000f, 0f));
        setClock(server, 10f);
        var harbour = new GameObject("harbour");
        // The surface type sits on the harbour object and not on the wall box, so the hit has to
        // find it through the wall's parent.
        harbour.AddComponent<SurfaceProperties>().surfaceType = SurfaceType.Water;
        SkyrendSharedRealtimeSimulationTests.boxAt("wall", new Vector3(0f, 1000f, 30f), new Vector3(20f, 20f, 2f), harbour.transform);
        var bullet = bulletFrom(server, shooter);
        bullet.location = new Vector3(0f, 1000f, 0f);
        bullet.velocity = new Vector3(0f, 0f, 900f);

        server.updateBullets(0.1f);

        Assert.Empty(server.inFlightBullets);
        var hit = Assert.IsType<CannonHitUdpMessage>(Assert.Single(messages)).cannonHitEvent;
        var explosion = hit.explosionEvent;
        // A scenery hit belongs to no vehicle: -1 as the vehicle it is relative to, no impacts and
        // no direction.
        Assert.Equal((1, SurfaceType.Water, 1.5f, ExplosionType.Bullet, -1, 0, (Vector3?)null),
            (hit.firingVehicleId, explosion.surfaceType, explosion.explosionRadius, explosion.explosionType, explosion.relativeToVehicleId,
                explosion.impactsByTargetVehicleId.Count, explosion.direction));
        // The wall is 2 m thick around z = 30, so a bullet flying along +z meets its near face at
        // 29, and the normal points back at it along -z.
        Assert.Equal(29f, explosion.explosionLocation.Z, 2);
        Assert.Equal(-1f, explosion.surfaceNormal.Z, 3);
    }

    /// <summary>
    /// Each vehicle but 2 and 3 breaks exactly one condition, and those at 50, 60 and 70 m are
    /// nearer than the right answer, so dropping any of their checks changes the result.
    /// </summary>
    [Fact]
    public void TheAbilitysGunsTrackTheNearestLivingEnemyBehindWithinReachThatTheLocksList()
    {
        var server = defaultServerSimulation;
        var high = new Vector3(0f, 1000f, 0f);
        var shooter = armed(server, 1, location: high, firing: false);
        // (id, team, offset from the shooter, listed among the locks): the shooter looks along +z, so its tail points to −z.
        var others = new (int id, int team, Vector3 location, bool listed)[]
        {
            (2, 2, new Vector3(0f, 0f, -300f), true),
            (3, 2, new Vector3(20f, 0f, -100f), true), // the nearest eligible one
            (4, 2, new Vector3(0f, 0f, 100f), true), // ahead
            (5, 2, new Vector3(0f, 0f, -600f), true), // beyond reach
            (6, 1, new Vector3(0f, 0f, -50f), true), // a team mate
            (7, 2, new Vector3(0f, 0f, -60f), false), // not among the locks
            (8, 2, new Vector3(0f, 0f, -70f), true), // dead
        };
        var locks = new List<PotentialLock>();
        foreach (var (id, team, offset, listed) in others)
        {
            var vehicle = armed(server, id, team, high + offset, firing: false);
            var combined = vehicle.combinedVehicleState;
            if (listed)
            {
                // All entries carry the same 180, so that value cannot be what tells the aircraft
                // ahead from those behind.
                locks.Add(new PotentialLock(id, 180f, offset.Length(), Vector3.Normalize(offset),
                    new PotentialLock.TargetSnapshot(combined, vehicle, combined.state, high + offset, Vectors.forward, Quaternion.Identity)));
            }
        }

        server.getLocalVehicleState(8).combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);
        var info = new AbilityCannonAutoFireInfo(0, 30f, 500f);
        // Vehicle 3 is about 102 m away and some 11 degrees off the tail, nearer than vehicle 2 at
        // 300 m straight behind.
        Assert.Equal(3, server.calculateBestCannonAutoTarget(shooter, info, locks));
        locks.RemoveAll(entry => entry.vehicleId == 3);
        Assert.Equal(2, server.calculateBestCannonAutoTarget(shooter, info, locks));
        // With vehicle 3 gone, the nearest eligible one is at 300 m, beyond a reach of 200 m, and
        // the answer is null rather than a target out of reach.
        Assert.Null(server.calculateBestCannonAutoTarget(shooter, new AbilityCannonAutoFireInfo(0, 30f, 200f), locks));
    }

    [Fact]
    public void TracedBulletsCarryADeveloperStateAndVisualThatGoWithTheBullet()
    {
        var server = defaultServerSimulation;
        server.developerConfig.debugGuns = true;
        var shooter = armed(server, 1, location: new Vector3(0f, 3000f, 0f));
        setClock(server, 10f);
        var bullet = bulletFrom(server, shooter);
        // Both are kept in locals because the bullet's own references are null once it is gone,
        // and the state must still be asked whether it exists.
        var traced = bullet.debugBulletState!;
        var visual = bullet.debugSceneObject!;
        Assert.True(traced.exists());
        Assert.Equal(bullet.velocity, traced.state.velocity);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), visual.transform.localScale);

        server.updateBullets(0.1f);
        Assert.Equal(bullet.location, traced.state.location);
        Assert.Equal(bullet.location, visual.transform.position);
        while (server.inFlightBullets.Count > 0) server.updateBullets(0.1f);
        Assert.False(traced.exists());
        Assert.Null(bullet.debugBulletState);
        Assert.Null(bullet.debugSceneObject);
    }
}
