/*
 * Checks values that the vehicle state and its nested records compute on request, with no
 * serialization involved. The states are built by hand with only the fields a query needs, which
 * also shows what each query falls back to when the aircraft state or controls are missing. Motion
 * tests go through `moving`, where forward is +z in the vehicle's own frame. The input test covers
 * the step in which a state takes over new controls and keeps everything else.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The vehicle state's accessors and input hand-over, and the derived queries of its nested records.</summary>
public sealed class VehicleStateTests
{
    /// <summary>
    /// With the identity rotation the nose points along the world's +z, so a test can read the
    /// velocity's z as the forward part.
    /// </summary>
    static VehicleState moving(Vector3 velocity, Quaternion rotation) =>
        new() { controls = new VehicleControls(), rotation = rotation, aircraftState = new AircraftState { velocity = velocity } };

    /// <summary>
    /// With no aircraft state the motion queries give zero and do not throw. The load acceleration
    /// is the delicate one, since there is no velocity to build its frame from.
    /// </summary>
    [Fact]
    public void AStateWithoutAircraftStateStandsStill()
    {
        var state = new VehicleState { controls = new VehicleControls() };
        Assert.Equal((Vector3.Zero, 0f, 0f, 0f), (state.velocity, state.speed, state.airSpeed, state.ejectionProgressPercent));
        Assert.Equal(Vector3.Zero, state.localLoadAcceleration);
    }

    /// <summary>
    /// For (3, 0, 4) the speed is 5 but only 4 of it lies along the nose. The last row does tell
    /// the cases apart: rounded to five decimals, 0.00001 is not 0, so the result must really be
    /// cut to zero at the bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 20f)] // along the nose
    [InlineData(0f, 0f, -20f, -20f)] // backwards
    [InlineData(3f, 0f, 4f, 4f)] // the nose's share of the speed
    [InlineData(0f, 0f, 1e-5f, 0f)] // at the standing bound there is no direction of motion
    public void AirSpeedIsTheSpeedAlongTheNose(float x, float y, float z, float expected) =>
        Assert.Equal(expected, moving(new Vector3(x, y, z), Quaternion.Identity).airSpeed, 5);

    [Fact]
    public void AccelerationsTurnIntoTheVehicleAndTheFlightFrames()
    {
        // Yawed 90° to the right: the world's +x is the vehicle's forward.
        var state = moving(new Vector3(0f, 0f, 10f), Rotations.Euler(0f, 90f, 0f));
        state.aircraftState!.totalAcceleration = new Vector3(5f, 0f, 0f);
        Vector3 local = state.localPilotExperiencedAcceleration;
        // Rounding to four decimals removes the float error left by the rotation, so the vectors
        // can be compared exactly.
        Assert.Equal(new Vector3(0f, 0f, 5f), new Vector3(MathF.Round(local.X, 4), MathF.Round(local.Y, 4), MathF.Round(local.Z, 4)));

        // Along the velocity (+z) with the vehicle's up: the same push is sideways to the right.
        Vector3 load = state.localLoadAcceleration;
        Assert.Equal(new Vector3(5f, 0f, 0f), new Vector3(MathF.Round(load.X, 4), MathF.Round(load.Y, 4), MathF.Round(load.Z, 4)));
    }

    [Fact]
    public void ControlReadingsDefaultWithoutAircraftControls()
    {
        // Without aircraft controls the engines count as on, while the canopy, the gear and the
        // brakes read 0.
        var state = new VehicleState { controls = new VehicleControls() };
        Assert.Equal((1f, 0f, 0f, 0f), (state.engineOnPercent, state.canopyOpenPercent, state.landingGearDeployedPercent, state.brakesPercent));

        state.controls = new VehicleControls { aircraftControls = new AircraftControls { wantsEnginesOn = false, wantsCanopyOpen = true, wantsLandingGearDeployed = true, desiredBrakesPercent = 0.4f } };
        Assert.Equal((0f, 1f, 1f, 0.4f), (state.engineOnPercent, state.canopyOpenPercent, state.landingGearDeployedPercent, state.brakesPercent));
        // The active ability input has no such default, so asking for it without aircraft controls
        // throws.
        Assert.Throws<InvalidOperationException>(() => new VehicleControls().wantsActiveAbility);
    }

    [Fact]
    public void TheViewDirectionFallsBackToTheDesiredDirection()
    {
        // Three steps are checked in order: an explicit view direction wins, then the desired
        // direction, and with no aircraft controls the result is null.
        var controls = new VehicleControls { aircraftControls = new AircraftControls { desiredDirection = Vector3.UnitX } };
        Assert.Equal(Vector3.UnitX, controls.viewDirection);
        controls.aircraftControls.viewDirection = Vector3.UnitY;
        Assert.Equal(Vector3.UnitY, controls.viewDirection);
        Assert.Null(new VehicleControls().viewDirection);
    }

    /// <summary>
    /// The bound itself is excluded: a blend of exactly 0.5 does not count as overheating.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    public void TheCannonOverheatsAboveHalfTheBlend(float blend, bool overheating) =>
        Assert.Equal(overheating, new VehicleState { isCannonOverheatingBlend = blend }.isCannonOverheating);

    [Fact]
    public void CannonAndBayLookUps()
    {
        var cannon = new CannonVehicleState { cannonAmmo = 5f };
        var state = new VehicleState { cannonStatesBySlotIndex = new() { [3] = cannon }, moduleBayStates = new() { new ModuleBayState { openPercent = 1f } } };
        Assert.Same(cannon, state.getCannonState(3));
        Assert.Same(cannon, state.getCannonState((byte)3));
        Assert.Same(CannonVehicleState.defaultState, state.getCannonState(4));
        // 259 is 3 modulo 256, so a lookup that simply cut the index down to a byte would wrongly
        // return the cannon in slot 3.
        Assert.Same(CannonVehicleState.defaultState, state.getCannonState(259));
        Assert.True(state.getModuleBayState(0).isOpen);
        // Unlike the cannon lookup, a bay index outside the list, on either side, throws and
        // reports the index and the count.
        Assert.Equal("moduleBayState is null for index: 1, count = 1", Assert.Throws<InvalidOperationException>(() => state.getModuleBayState(1)).Message);
        Assert.Equal("moduleBayState is null for index: -1, count = 1", Assert.Throws<InvalidOperationException>(() => state.getModuleBayState(-1)).Message);
    }

    [Fact]
    public void ConsumingInputTakesOnlyTheControls()
    {
        var state = moving(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        // The input leaves its location at the default, so a result that took more than the
        // controls would lose (7, 8, 9).
        state.location = new Vector3(7f, 8f, 9f);
        var input = new VehicleState { controls = new VehicleControls { wantsCannonsFiring = true } };

        var result = (VehicleState)state.consumeInput(input);
        Assert.NotSame(state, result);
        // Controls, aircraft state and cannon map are passed on by reference. The result is a new
        // state that shares them with its sources, so changing one of them in place affects both.
        Assert.Same(input.controls, result.controls);
        Assert.Same(state.aircraftState, result.aircraftState);
        Assert.Same(state.cannonStatesBySlotIndex, result.cannonStatesBySlotIndex);
        Assert.Equal(state.location, result.location);
        Assert.Same(VehicleStateArtifact.defaultArtifact, state.buildDefaultArtifact());
    }

    /// <summary>
    /// The threshold is a fraction of the hit points: 0.25 of 100 is 25, so 30 is damaged and 20 is
    /// not. Damage equal to the hit points is already broken.
    /// </summary>
    [Theory]
    [InlineData(30, 0.25f, true, false)] // damaged but not broken
    [InlineData(100, 0.25f, true, true)]
    [InlineData(20, 0.25f, false, false)]
    public void APartIsDamagedFromItsThresholdAndBrokenAtItsHitPoints(int damage, float threshold, bool damaged, bool broken)
    {
        var part = new PartState { damage = damage };
        Assert.Equal((damaged, broken, broken), (part.isDamaged(100, threshold), part.isBroken(100), part.isBrokenOrFallenOff(100)));
    }

    [Fact]
    public void PartsWithoutHitPointsAndFallenParts()
    {
        // Without hit points the threshold would be 0, which a damage of 0 reaches, yet such a
        // part must not count as damaged.
        Assert.False(new PartState().isDamaged(0, 0.25f));
        Assert.True(new PartState { hasFallenOff = true }.isBrokenOrFallenOff(100));
        Assert.True(new PartState { parentHasFallenOff = true }.isBrokenOrFallenOff(100));
        // A broken parent alone does not count; the part or its parent must have fallen off.
        Assert.False(new PartState { parentIsBroken = true }.isBrokenOrFallenOff(100));
    }

    /// <summary>
    /// The lock does not wait for a progress of exactly 1: 0.999 is enough, bound included.
    /// </summary>
    [Theory]
    [InlineData(0.999f, true)]
    [InlineData(1f, true)]
    [InlineData(0.99f, false)]
    public void ALockHoldsFrom0_999(float progress, bool locked) =>
        Assert.Equal(locked, new MissileLockState { lockProgress = progress }.isLocked);

    [Fact]
    public void AnAbilityCopyHasMapsOfItsOwn()
    {
        // The braces add an entry to the map the constructor made and do not assign a new one, so
        // this line relies on the map existing in a new state.
        var ability = new ActiveAbilityState { conditionActiveByIndex = { [0] = true }, usesThisLife = 2, serverIsActiveConditionMet = false };
        var copy = ability.copy();
        Assert.NotSame(ability.conditionActiveByIndex, copy.conditionActiveByIndex);
        Assert.NotSame(ability.passiveConditionActiveByIndex, copy.passiveConditionActiveByIndex);
        Assert.Equal((true, 2, (bool?)false), (copy.conditionActiveByIndex[0], copy.usesThisLife, copy.serverIsActiveConditionMet));
        Assert.Equal((-9999f, -1, -9999f), (new ActiveAbilityState().lastActivationTime, new ActiveAbilityState().lastConfirmedActivationAttemptIndex, new ActiveAbilityState().lastDeactivationTime));
    }
}
