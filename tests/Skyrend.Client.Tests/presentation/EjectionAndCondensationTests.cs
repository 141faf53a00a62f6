/*
 * Checks what a shown vehicle does with its ejected canopy and seat, its wing condensation and its
 * wing-tip trails. Most cases put a vehicle on a tracked client, take its element and then call
 * configure, a controller's update or an element method with chosen times, so no real frames are
 * needed. The ejection cases compare velocities, flame direction and drag with values worked out
 * from the elapsed time since activation. The later cases ease a sheet's density step by step and
 * move the replay clock backwards.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>A shown vehicle's canopy and seat after an ejection, its condensation sheets, and its wing-tip trails on a replay jump.</summary>
public sealed class EjectionAndCondensationTests : ServerCombatTestBase
{
    /// <summary>
    /// The arrival uses id 5, and the element is looked up under that same id, so a client can hold
    /// one such vehicle at a time.
    /// </summary>
    VehicleElement shownFalcon(SkyrendNativeClientRealtimeSimulation client, Vector3 location = default)
    {
        ClientVehicles.arrives(bridge, client, 5, "p", location: location);
        return client.vehicleControllerElementsById[5].vehicleElement!;
    }

    /// <summary>
    /// Reads the combined state at the moment of the call, so a change made through
    /// modifyReliableState beforehand is what the parts are configured with. The simulation time is
    /// the caller's and may go backwards, which is how a rewind is played.
    /// </summary>
    static void configure(VehicleElement element, float simulationTime, float signedPitchAngleOfAttack = 0f)
    {
        var shown = element.combinedVehicleState;
        element.configureParts(new VehiclePartsConfiguration
        {
            reliableState = shown.reliableState, vehicleState = shown.state, vehicleStats = element.vehicleInfo.vehicleStats,
            combinedVehicleOnlyStats = shown.combinedVehicleOnlyStats, altitude = 500f, simulationTime = simulationTime, deltaTimeForConfigureParts = 0.1f,
            signedPitchAngleOfAttack = signedPitchAngleOfAttack, cameraDistance = 100f,
        }, default);
    }

    /// <summary>
    /// Gives the expected push direction as a unit vector. Up and back are 90 degrees apart, so a
    /// share of 0.2 leans 18 degrees from up towards back, and 0.1 leans 9 degrees.
    /// </summary>
    static Vector3 thrust(Transform transform, float towardsBack) =>
        Vectors.Slerp(Rotations.Rotate(transform.rotation, Vectors.up), Rotations.Rotate(transform.rotation, Vectors.back), towardsBack);

    [Fact]
    public void ABlownCanopyIsPushedUpAndBackWhileItsRocketBurnsAndReturnsToTheRigOnARewind()
    {
        var client = track(this.client());
        var element = shownFalcon(client, new Vector3(0f, 800f, 0f));
        var canopy = element.partElements.Single(part => part.part.partType == VehiclePartType.Canopy).part;
        element.combinedVehicleState.modifyReliableState(state => state.ejectionStartedAtTime = 10f);

        configure(element, 10.05f);
        var controller = Assert.Single(element.ejectionCanopyControllers);
        var body = controller.rigidbody!;
        Assert.True(canopy.hasBeenRemoved);
        // The controller takes the recorded start of 10 and not the 10.05 of the configuring step,
        // so its burn is timed from the ejection itself.
        Assert.Equal((0.2f, 10f), (body.drag, controller.activatedAtTime));
        Assert.NotEmpty(controller.rocketParticleSystems);

        // 0.2 s after the ejection: 50 m/s per second along a direction a fifth of the way from the canopy's up to its back.
        body.velocity = Vector3.Zero;
        // The velocity was cleared first so that only this step's push is measured: 50 x 0.1 = 5
        // m/s along u.
        var u = thrust(canopy.rootTransform, 0.2f);
        controller.update(0.1f, 10.2f);
        Assert.True(Vector3.Distance(u * 5f, body.velocity) < 1e-4f);
        Assert.True(controller.rocketSound.isPlaying);
        Assert.All(controller.rocketParticleSystems, system => Assert.True(system.emission.enabled));
        // The exhaust points against the push, hence the minus sign.
        Assert.True(Vector3.Distance(-u, Rotations.Rotate(controller.rocketEffectElement.transform!.rotation, Vectors.forward)) < 1e-4f);

        // Burnt out at 0.3 s: no more push, no flame, no sound.
        controller.update(0.1f, 10.3f);
        Assert.True(Vector3.Distance(u * 5f, body.velocity) < 1e-4f);
        Assert.False(controller.rocketSound.isPlaying);
        Assert.All(controller.rocketParticleSystems, system => Assert.False(system.emission.enabled));

        // A replay back before the ejection puts the canopy back and ends its controller.
        element.combinedVehicleState.modifyReliableState(state => state.ejectionStartedAtTime = null);
        // Nothing removes the controller directly. Configuring with no ejection start is what ends
        // it and returns the canopy.
        configure(element, 9f);
        Assert.Empty(element.ejectionCanopyControllers);
        Assert.True(controller.isDestroyed);
        Assert.False(canopy.hasBeenRemoved);
    }

    [Fact]
    public void ACanopyWithoutABodyComplainsWhileItsRocketBurnsAndStillTurnsItsFlame()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        var canopy = new GameObject("canopy").transform;
        canopy.rotation = Rotations.Euler(30f, 0f, 0f);
        // The null stands for the missing body, and activation at 0 makes the times given to
        // update equal to the elapsed burn time.
        var controller = new EjectionCanopyControllerElement(element, canopy, null, 0f);
        var errors = new List<string>();
        var world = GameWorld.current;
        void record(string message, string trace, LogType type)
        {
            // Only errors raised while this test's world is the outermost one are kept, so one
            // logged from another world cannot upset the exact count below.
            if (type == LogType.Error && ReferenceEquals(GameWorld.outermost, world)) errors.Add(message);
        }

        Debug.logMessageReceived += record;
        try
        {
            controller.update(0.1f, 0.1f);
            controller.update(0.1f, 0.29f);
            controller.update(0.1f, 0.3f);
        }
        finally
        {
            // Detaching in the finally block keeps the handler from outliving the test when an
            // update throws.
            Debug.logMessageReceived -= record;
        }

        // The steps at 0.1 and 0.29 fall inside the 0.3 s burn and complain once each. The step at
        // exactly 0.3 counts as burnt out and adds no third message.
        Assert.Equal(["EjectionCanopyControllerElement rigidbody is null?", "EjectionCanopyControllerElement rigidbody is null?"], errors);
        Assert.True(Vector3.Distance(-thrust(canopy, 0.2f), Rotations.Rotate(controller.rocketEffectElement.transform!.rotation, Vectors.forward)) < 1e-4f);
    }

    [Fact]
    public void TheSeatBurnsForTwoThirdsOfASecondThenItsParachuteStreamsAndOpensWhateverTheStepSkips()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        var seat = new GameObject("seat");
        var body = seat.AddComponent<Rigidbody>();
        body.angularVelocity = new Vector3(4f, 0f, 0f);
        var controller = new EjectionSeatControllerElement(element, seat.transform, body, 10f);
        var chute = controller.parachuteElement.transform!;
        // The chute exists from the start but has no size, so nothing of it shows until the
        // streaming phase scales it up.
        Assert.Equal(Vector3.Zero, chute.localScale);
        Assert.Equal(new Vector3(0f, 0.39f, -0.32f), chute.localPosition);

        // Upright at 0.5 s: 70 m/s per second a tenth of the way from up to back; the spin loses the step's share.
        var u = thrust(seat.transform, 0.1f);
        controller.update(0.1f, 10.5f);
        // One step of 0.1 s at 70 gives 7 m/s, the whole velocity because the body started at
        // rest.
        Assert.True(Vector3.Distance(u * 7f, body.velocity) < 1e-4f);
        // The spin keeps 1 - 0.1 of itself over this step: 4 x 0.9 = 3.6.
        Assert.Equal(new Vector3(3.6f, 0f, 0f), body.angularVelocity);
        Assert.Equal(0.3f, body.drag);
        Assert.All(controller.rocketParticleSystems, system => Assert.True(system.emission.enabled));

        // Streaming at 1.3 s: no rocket, drag 1, the chute 30 % of the way to long and narrow.
        var before = body.velocity;
        controller.update(0.1f, 11.3f);
        Assert.Equal(before, body.velocity);
        Assert.All(controller.rocketParticleSystems, system => Assert.False(system.emission.enabled));
        Assert.Equal(1f, body.drag);
        // Long and narrow is (0.3, 0.3, 1.2), and 0.3 of the way there from zero is (0.09, 0.09,
        // 0.36).
        Assert.True(Vector3.Distance(new Vector3(0.09f, 0.09f, 0.36f), chute.localScale) < 1e-5f);

        // A step straight to 2 s skips nothing that matters: open at once, the scale moving on towards one from where it stood.
        controller.update(0.1f, 12f);
        // The phase follows from the elapsed time alone, so the drag is at its open value on the
        // first step at 2 s, without waiting for the scale to finish growing.
        Assert.Equal(2f, body.drag);
        // Each axis covers 0.3 of what it still lacks to reach one: 0.09 becomes 0.363 and 0.36
        // becomes 0.552.
        Assert.True(Vector3.Distance(new Vector3(0.09f + 0.3f * 0.91f, 0.09f + 0.3f * 0.91f, 0.36f + 0.3f * 0.64f), chute.localScale) < 1e-5f);

        // A step of a second or more stops the spin at once.
        body.angularVelocity = new Vector3(0f, 9f, 0f);
        // The share lost is capped at the whole spin. Without that cap a 1.5 s step would leave a
        // factor of -0.5 and turn the seat the other way.
        controller.update(1.5f, 13f);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
    }

    [Fact]
    public void AnEjectedSeatLevelsAtOneHundredDegreesPerSecond()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        var seat = new GameObject("seat");
        seat.transform.rotation = Rotations.Euler(-60f, 0f, 0f);
        var controller = new EjectionSeatControllerElement(element, seat.transform, seat.AddComponent<Rigidbody>(), 0f);

        controller.update(0.1f, 0.5f);
        // One 0.1 s step takes 10 degrees off the 60 degree tilt.
        Assert.Equal(50f, Vectors.Angle(Rotations.Rotate(seat.transform.rotation, Vectors.forward), Vectors.forward), 2);
        // Five of these steps use up the remaining 50 degrees. The sixth has nothing left to turn
        // and shows that a level seat stays level.
        for (int i = 0; i < 6; i++) controller.update(0.1f, 0.6f + 0.1f * i);
        Assert.True(Rotations.Angle(seat.transform.rotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void TheWingSheetsThickenInAHardPullAndFadeOnAWingThatFellOff()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        var wing = Assert.Single(element.partElementsWithCondensationControllers, part => part.part.rootTransform.name == "p_wing_l");
        var sheet = Assert.Single(wing.condensationControllers);
        // Replaces the settings source with fixed values, so the result does not depend on the
        // graphics settings in force. The finally block puts the usual source back for whatever
        // runs next.
        VehiclePresentationSources.current.graphicsSource = () => default(VehicleElementGraphics) with { enableWingCondensationEffects = true, effects_particleDensity = 1f };
        try
        {
            element.oneMeterRadiusFovPercent = 1f;
            var pull = new VehicleState
            {
                aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 200f), totalAcceleration = new Vector3(0f, 9.5f * PhysicsGlobals.gravityMagnitude, 0f) },
            };
            var reliable = element.combinedVehicleState.reliableState;
            // The angle 20, the 9.5 g pull, the air density and the speed of 200 are the same
            // inputs the updates below receive, so expected and shown values can be compared
            // directly.
            var targets = VehicleElement.condensationTargets(1f, 1f, 20f, 9.5f * PhysicsGlobals.gravityMagnitude, PhysicsGlobals.seaLevelAirDensity, 200f);

            // 0.1 s eases 40 % of the way to the pull's density; the sheet takes the pull's size, speed and rate.
            element.updateCondensationControllers(200f, PhysicsGlobals.seaLevelAirDensity, 20f, 0.1f, pull, reliable);
            Assert.Equal(0.4f * targets.density, sheet.density, 5);
            Assert.Equal((targets.particleSize, targets.particleSpeed, targets.emissionRate), (sheet.size, sheet.speed, sheet.emitRate));

            // The wing gone: the sheet fades and stops emitting once it is thinner than 0.01.
            var fallen = new VehicleReliableState { partStatesByIndex = new() { [wing.part.index] = new PartState { hasFallenOff = true } } };
            element.updateCondensationControllers(200f, PhysicsGlobals.seaLevelAirDensity, 20f, 0.1f, pull, fallen);
            // The density keeps 0.6 of itself per step: 0.4 x 0.6 = 0.24 of the pull's density,
            // still thick enough to go on emitting at the full rate.
            Assert.Equal(0.6f * 0.4f * targets.density, sheet.density, 5);
            Assert.Equal(targets.emissionRate, sheet.emitRate);
            // Six more steps leave 0.24 x 0.6^6, about 0.011 of the pull's density. Falling to
            // 0.01 therefore also needs that density to be no more than about 0.89.
            for (int i = 0; i < 6; i++) element.updateCondensationControllers(200f, PhysicsGlobals.seaLevelAirDensity, 20f, 0.1f, pull, fallen);
            Assert.True(sheet.density <= 0.01f);
            Assert.Equal(0f, sheet.emitRate);
        }
        finally
        {
            VehiclePresentationSources.current.graphicsSource = SkyrendGraphicsSettings.current.forVehicleElements;
        }
    }

    [Fact]
    public void EachPartCarriesTheEffectsOfItsLocatorsAndAReplayJumpBackClearsTheWingTipTrails()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        var engine = element.partElements.Single(part => part.part == element.locators.engineParts.Single());
        var tips = element.partElements.Where(part => part.part.partType == VehiclePartType.WingTip).ToList();
        Assert.Equal(engine.part.afterburnerLocators.Count, engine.afterburnerElements.Count);
        // Guards the count above, which would also match if both lists were empty.
        Assert.NotEmpty(engine.afterburnerElements);
        Assert.Empty(engine.specialAfterburnerElements);
        Assert.All(tips, tip => Assert.Single(tip.wingtipTrailElements));
        Assert.All(element.partElements.Except(tips), part => Assert.Empty(part.wingtipTrailElements));

        var trail = tips[0].wingtipTrailElements[0].particleSystemCaches[0].particleSystem;
        // Particles are emitted by hand so that there is something to clear.
        trail.Emit(3);
        // The new time comes first and the one shown before it second. A step back of 0.01 s is
        // tolerated and keeps the three particles, while 0.02 s counts as a jump and clears them.
        element.onReplayTimeChanged(10f, 10.01f);
        Assert.Equal(3, trail.particleCount);
        element.onReplayTimeChanged(10f, 10.02f);
        Assert.Equal(0, trail.particleCount);
    }
}
