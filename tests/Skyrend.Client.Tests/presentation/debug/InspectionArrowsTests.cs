/*
 * Checks the debug arrows for AI steering, vehicle motion and missile flight through their hidden
 * flags and transforms, where the z scale is an arrow's length. The constructor starts a client,
 * and the tests then work in one of two ways. Some build an arrows element themselves and call its
 * update with chosen readings. Others flip a client setting and let the client's own update
 * create, keep and destroy the element on the vehicle's controller. The settings are static and
 * outlive a test, so Dispose switches them back.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The developers' AI and missile inspection arrows: which show for which readings.</summary>
public sealed class InspectionArrowsTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;

    /// <summary>
    /// xUnit creates a new instance for each test, so no vehicle or missile carries over from one
    /// to the next.
    /// </summary>
    public InspectionArrowsTests()
    {
        built = client();
        built.onStart();
    }

    /// <summary>
    /// Resets all three settings whichever test ran, because a flag left on would make arrows
    /// appear or vanish in later tests.
    /// </summary>
    public override void Dispose()
    {
        SkyrendClientSettings.current.hideMissilePhysicsInspectionArrows = false;
        SkyrendClientSettings.current.showVehicleInspectionArrows = false;
        SkyrendClientSettings.current.showAiInspectionArrows = false;
        base.Dispose();
    }

    [Fact]
    public void AnAiRecordWithoutAPlayerOffsetHidesTheThreePlayerArrows()
    {
        // The location is part of the expected lengths: the player target arrow is measured from
        // here.
        ClientVehicles.arrives(bridge, built, 6, null, location: new Vector3(0f, 500f, 0f));
        var controller = built.vehicleControllerElementsById[6];
        var arrows = new AiInspectionArrowsElement(built.rootElement, controller.combinedVehicleState!, built, controller);
        // The offset (0, 500, 100) less the vehicle's place (0, 500, 0) leaves (0, 0, 100), hence
        // the length of 100 checked below. No cannon lead is set, so its arrow has to stay hidden.
        var info = new VehicleAiDebugInfo
        {
            desiredDirection = Vector3.UnitZ, rawDesiredDirection = Vector3.UnitX, extraDesiredDirection = Vector3.UnitY, vehicleDirection = Vector3.UnitZ,
            playerRelativeDesiredOffset = new Vector3(0f, 500f, 100f), relativeClosestPointOnLine = Vector3.UnitX, interpolatedPlayerDirection = Vector3.UnitZ,
        };

        arrows.update(info);
        Assert.Equal((false, false, false), (arrows.playerTargetLocationArrowElement.hidden, arrows.closestPointOnLineArrowElement.hidden,
            arrows.interpolatedPlayerTargetDirectionArrow.hidden));
        // The vehicle's own direction is always passed as hidden; the cannon lead shows only when there is one.
        Assert.Equal((true, true, false), (arrows.vehicleDirectionArrow.hidden, arrows.cannonLeadDirectionArrow.hidden, arrows.desiredDirectionArrow.hidden));
        // The player target arrow runs from the aircraft's centre to the offset: 100 m straight ahead here.
        Assert.Equal(100f, arrows.playerTargetLocationArrowElement.gameObjectElement.transform!.localScale.Z, 2);
        // A direction has no length of its own, so the unit vector is drawn at a fixed 500.
        Assert.Equal(500f, arrows.desiredDirectionArrow.gameObjectElement.transform!.localScale.Z, 3);

        // Only the offset is cleared. The closest point and the interpolated direction still hold
        // values, so their arrows hiding too shows that all three hang on the offset.
        info.playerRelativeDesiredOffset = null;
        arrows.update(info);
        Assert.Equal((true, true, true), (arrows.playerTargetLocationArrowElement.hidden, arrows.closestPointOnLineArrowElement.hidden,
            arrows.interpolatedPlayerTargetDirectionArrow.hidden));
        // The name carries the vehicle's debug string, which tells the arrows of several vehicles
        // apart.
        Assert.StartsWith("DebugArrow:" + controller.combinedVehicleState!.vehicleInfo.debugString + ": aiDesiredDirectionArrow",
            arrows.desiredDirectionArrow.name, StringComparison.Ordinal);
    }

    [Fact]
    public void AVehicleShowsItsVelocityAlwaysItsAccelerationWithAReadingAndItsControlsOnlyWithAnAxis()
    {
        ClientVehicles.arrives(bridge, built, 6, null, location: new Vector3(0f, 500f, 0f));
        var controller = built.vehicleControllerElementsById[6];
        var shown = controller.combinedVehicleState!;
        // Starts with controls that hold no aircraft axis and a speed of 150 along z, so only the
        // velocity has something to show.
        shown.modifyState(state =>
        {
            state.controls = new VehicleControls();
            state.aircraftState!.velocity = new Vector3(0f, 0f, 150f);
        });
        var arrows = new VehicleInspectionArrowsElement(built.rootElement, shown, built, controller);

        arrows.update(0.1f);
        Assert.Equal((false, true, true), (arrows.velocityArrow.hidden, arrows.accelerationArrow.hidden, arrows.controlsDesiredDirectionArrow.hidden));
        // Velocity is drawn one to one: 150 gives a length of 150.
        Assert.Equal(150f, arrows.velocityArrow.gameObjectElement.transform!.localScale.Z, 3);
        Assert.StartsWith("DebugArrow:" + shown.vehicleInfo.debugString + ": velocity", arrows.velocityArrow.name, StringComparison.Ordinal);

        // An axis shows at a hundred times its length; a reading of the flight model shows its acceleration.
        controller.clientSimulationState!.inspectionValue = new VehicleStateInspectionValue { acceleration = new Vector3(0f, 30f, 0f) };
        shown.modifyState(state => state.controls = new VehicleControls { aircraftControls = new AircraftControls { axis = new Vector3(0f, 0.5f, 0f) } });
        arrows.update(0.1f);
        Assert.Equal((false, false), (arrows.accelerationArrow.hidden, arrows.controlsDesiredDirectionArrow.hidden));
        // The acceleration of 30 is drawn one to one, while the axis of 0.5 is multiplied by 100
        // and gives 50.
        Assert.Equal((30f, 50f), (arrows.accelerationArrow.gameObjectElement.transform!.localScale.Z, arrows.controlsDesiredDirectionArrow.gameObjectElement.transform!.localScale.Z));
    }

    [Fact]
    public void TheVehicleArrowsComeWithTheSettingAndGoWithIt()
    {
        ClientVehicles.arrives(bridge, built, 6, null, location: new Vector3(0f, 500f, 0f));
        var controller = built.vehicleControllerElementsById[6];
        SkyrendClientSettings.current.showVehicleInspectionArrows = true;
        // The setting by itself creates nothing; the client's next update acts on it.
        built.update(0.05f, 0.05f, 0.05f);
        var arrows = controller.vehicleInspectionArrowsElement!;
        Assert.Same(controller, arrows.parent);
        // A second update with the setting still on has to keep the element rather than build
        // another.
        built.update(0.05f, 0.05f, 0.05f);
        Assert.Same(arrows, controller.vehicleInspectionArrowsElement);

        SkyrendClientSettings.current.showVehicleInspectionArrows = false;
        built.update(0.05f, 0.05f, 0.05f);
        // Both halves matter: the controller lets go of the element, and the element itself is
        // destroyed, so no arrow stays behind in the scene.
        Assert.Null(controller.vehicleInspectionArrowsElement);
        Assert.True(arrows.isDestroyed);
    }

    [Fact]
    public void TheAiArrowsShowTheServersLatestRecordWhileTheSettingIsOn()
    {
        ClientVehicles.arrives(bridge, built, 6, null, location: new Vector3(0f, 500f, 0f));
        var controller = built.vehicleControllerElementsById[6];
        SkyrendClientSettings.current.showAiInspectionArrows = true;
        built.update(0.05f, 0.05f, 0.05f);
        // Nothing to show before the server's first record.
        Assert.Null(controller.aiInspectionArrowsElement);

        // Only the time and the desired direction vary between records, so a change in where the
        // arrow points can come only from these two.
        VehicleAiDebugInfoUdpMessage record(float time, Vector3 desired) => new()
        {
            vehicleId = 6, simulationTime = time,
            aiDebugInfo = new VehicleAiDebugInfo { desiredDirection = desired, rawDesiredDirection = Vector3.UnitX, vehicleDirection = Vector3.UnitZ },
        };
        // Turns the forward axis by the arrow's rotation to get the direction it shows. It looks
        // the element up on each call, so it follows the latest update.
        Vector3 pointing() => Vector3.Transform(Vector3.UnitZ, controller.aiInspectionArrowsElement!.desiredDirectionArrow.gameObjectElement.transform!.localRotation);
        // Dispatching only delivers the record; the arrows element appears with the update that
        // follows.
        built.messenger.dispatchMessage(record(2f, Vector3.UnitZ));
        built.update(0.05f, 0.05f, 0.05f);
        var arrows = controller.aiInspectionArrowsElement!;
        Assert.Same(controller, arrows.parent);
        Assert.False(arrows.hidden || arrows.desiredDirectionArrow.hidden);
        // Compared within a small distance, because a direction that went through a quaternion
        // carries rounding.
        Assert.True(Vector3.Distance(Vector3.UnitZ, pointing()) < 1e-4f, pointing().ToString());

        // A newer record turns the arrow; one older than the shown record is dropped.
        built.messenger.dispatchMessage(record(3f, Vector3.UnitX));
        // Both records arrive before the next update. 2.5 is newer than the drawn record at 2 but
        // older than the one just received at 3, so the comparison is with the latest received;
        // accepting it would leave the arrow on z.
        built.messenger.dispatchMessage(record(2.5f, Vector3.UnitZ));
        built.update(0.05f, 0.05f, 0.05f);
        // New records update the existing element and do not replace it.
        Assert.Same(arrows, controller.aiInspectionArrowsElement);
        Assert.True(Vector3.Distance(Vector3.UnitX, pointing()) < 1e-4f, pointing().ToString());

        SkyrendClientSettings.current.showAiInspectionArrows = false;
        built.update(0.05f, 0.05f, 0.05f);
        Assert.Null(controller.aiInspectionArrowsElement);
        Assert.True(arrows.isDestroyed);
    }

    /// <summary>
    /// Puts missile 31 into the client and returns arrows for it. The configuration goes in first
    /// and the moving state second, under the same id; only then are the combined state and the
    /// controller looked up. Passing null stands for a missile without readings.
    /// </summary>
    MissileInspectionArrowsElement missileArrows(MissileStateInspectionValue? inspection)
    {
        built.createLocalClientSimulationState(new MissileConfigState
        {
            moduleConfigId = "missile-loal", firingAttackerInfo = new AttackerInfo { accountId = "b1", vehicleId = 5 },
        }, 31);
        built.createLocalClientSimulationState(new MissileState { location = new Vector3(0f, 100f, 0f), velocity = new Vector3(0f, 0f, 300f), rotation = Quaternion.Identity }, 31);
        var missile = built.combinedMissileStates.Single(m => m.id == 31);
        var controller = built.missileElementsById[31];
        // Set after both states are in, since the client simulation state that holds the reading
        // is taken from the missile's controller.
        controller.clientSimulationState!.inspectionValue = inspection;
        return new MissileInspectionArrowsElement(built.rootElement, missile, controller, built);
    }

    /// <summary>
    /// One flag per arc, true when visible. The tests compare by position: velocity, gravity,
    /// lateral, lift, drag, thrust, total acceleration, intercept, interpolated intercept, averaged
    /// intercept, line of sight. A new arc or a changed order means updating each expected array.
    /// </summary>
    static bool[] shown(MissileInspectionArrowsElement e) =>
    [
        !e.velocityArcVisualizationElement.hidden, !e.gravityAccelerationArcVisualizationElement.hidden,
        !e.lateralAccelerationArcVisualizationElement.hidden, !e.liftAccelerationArcVisualizationElement.hidden,
        !e.dragAccelerationArcVisualizationElement.hidden, !e.thrustAccelerationArcVisualizationElement.hidden,
        !e.accelerationArcVisualizationElement.hidden, !e.interceptDirectionArcVisualizationElement.hidden,
        !e.interpolatedInterceptDirectionArcVisualizationElement.hidden, !e.averagedInterceptDirectionArcVisualizationElement.hidden,
        !e.lineOfSightArcVisualizationElement.hidden,
    ];

    /// <summary>
    /// Fills every reading except an averaged intercept direction, which is why the tenth flag
    /// stays false in the tests that use it.
    /// </summary>
    static MissileStateInspectionValue fullInspection() => new()
    {
        velocity = new Vector3(0f, 0f, 300f), acceleration = new Vector3(0f, 20f, 10f), liftForce = new Vector3(0f, 1000f, 0f), totalMassKg = 100f,
        dragAcceleration = new Vector3(0f, 0f, -5f), thrustAcceleration = new Vector3(0f, 0f, 30f),
        guidanceInspectionValue = new MissileGuidanceInspectionValue
        {
            interceptDirection = Vector3.UnitZ, interpolatedInterceptDirection = Vector3.UnitZ, lineOfSightWithDistance = new Vector3(0f, 0f, 2000f),
        },
    };

    [Fact]
    public void AMissileWithoutInspectionShowsVelocityAndGravityOnly()
    {
        var arrows = missileArrows(null);
        arrows.update(0.02f);
        // Velocity comes from the missile's state and gravity is a constant, so these two need no
        // reading.
        Assert.Equal([true, true, false, false, false, false, false, false, false, false, false], shown(arrows));
        // The velocity arc is ten times as long as the speed: 300 gives 3000.
        Assert.Equal(new Vector3(5f, 5f, 3000f), arrows.velocityArcVisualizationElement.transform!.localScale);
        Assert.Equal(PhysicsGlobals.gravityMagnitude, arrows.gravityAccelerationArcVisualizationElement.transform!.localScale.Z);
    }

    [Fact]
    public void WithItsReadingsEveryArcButTheAveragedInterceptShowsAndTheLateralPartLeavesTheVelocityOut()
    {
        var arrows = missileArrows(fullInspection());
        arrows.update(0.02f);
        Assert.Equal([true, true, true, true, true, true, true, true, true, false, true], shown(arrows));
        // Of the acceleration (0, 20, 10) along a velocity on z, 20 is lateral; the lift is 1000 / 100.
        Assert.Equal(20f, arrows.lateralAccelerationArcVisualizationElement.transform!.localScale.Z, 4);
        Assert.Equal(10f, arrows.liftAccelerationArcVisualizationElement.transform!.localScale.Z, 4);
        // A line of sight 2000 m long is 2000 / 1000 x 3 + 0.25 wide.
        Assert.Equal(new Vector3(6.25f, 6.25f, 2000f), arrows.lineOfSightArcVisualizationElement.transform!.localScale);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), arrows.velocityArcVisualizationElement.arcVisualization.meshRenderer!.material.color);
    }

    [Fact]
    public void HidingThePhysicsLeavesVelocityInterceptAndLineOfSight()
    {
        // Set before the element is built and updated, with full readings present, so an arc that
        // is missing below is hidden by the setting and not for want of data.
        SkyrendClientSettings.current.hideMissilePhysicsInspectionArrows = true;
        var arrows = missileArrows(fullInspection());
        arrows.update(0.02f);
        // Gravity, lateral, lift, drag, thrust and total acceleration go. The averaged intercept
        // is false here for lack of a reading, as without the setting.
        Assert.Equal([true, false, false, false, false, false, false, true, true, false, true], shown(arrows));
        // Hidden arcs remain children: the eleven listed in shown(), one more child and the flare
        // arcs are all still there.
        Assert.Equal(12 + MissileInspectionArrowsElement.flareArcCount, arrows.children.Count);
    }
}
