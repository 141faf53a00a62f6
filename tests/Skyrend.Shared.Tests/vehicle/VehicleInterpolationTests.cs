/*
 * Tests how a VehicleState is shown between and beyond received states. interpolate blends a state
 * with a newer one by a fraction, and each part has its own rule: location, velocity, controls,
 * wing sweep, cannons and module bays. extrapolate moves a single state forward in time and needs
 * a realtime context, because match warm-up stops it. Results may share objects with the newer
 * state or be the input itself, so several tests check identity as well as values.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Realtime;

namespace Skyrend.Tests;

public sealed class VehicleInterpolationTests
{
    static VehicleState aircraft(Vector3 location, Vector3 velocity, AircraftControls? controls = null) => new()
    {
        location = location,
        controls = new VehicleControls { aircraftControls = controls },
        aircraftState = new AircraftState { velocity = velocity },
    };

    /// <summary>
    /// Controls blend at twice the given fraction: 0.5 already yields the newer input, and 0.25 is
    /// halfway, where the axis from −1 to 1 is 0. The blend goes into a new object, so neither
    /// source state is altered.
    /// </summary>
    [Fact]
    public void TheControlsReachTheNewerInputAtHalfTheInterval()
    {
        var from = aircraft(Vector3.Zero, Vector3.Zero, new AircraftControls { axis = new Vector3(-1f, 0f, 0f), desiredDirection = Vector3.UnitZ });
        var to = aircraft(Vector3.Zero, Vector3.Zero, new AircraftControls { axis = new Vector3(1f, 0f, 0f), desiredDirection = Vector3.UnitX });
        var half = (VehicleState)from.interpolate(0.5f, to);
        Assert.Equal(new Vector3(1f, 0f, 0f), half.controls.aircraftControls!.axis);
        Assert.Equal(Vector3.UnitX, half.controls.aircraftControls.desiredDirection);
        var quarter = (VehicleState)from.interpolate(0.25f, to);
        Assert.Equal(Vector3.Zero, quarter.controls.aircraftControls!.axis);
        Assert.NotSame(to.controls.aircraftControls, quarter.controls.aircraftControls);
        Assert.Equal(new Vector3(-1f, 0f, 0f), from.controls.aircraftControls!.axis);
    }

    /// <summary>
    /// Without the third argument this is a plain blend: half of 10 is 5, and the velocity is
    /// midway between 100 and 300.
    /// </summary>
    [Fact]
    public void TheStartIsPushedAlongThisVelocityOnlyWhenATimeIsGiven()
    {
        var from = aircraft(Vector3.Zero, new Vector3(0f, 0f, 100f));
        var to = aircraft(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 300f));
        var plain = (VehicleState)from.interpolate(0.5f, to);
        Assert.Equal(new Vector3(0f, 0f, 5f), plain.location);
        Assert.Equal(new Vector3(0f, 0f, 200f), plain.velocity);
        // Goal = lerp(0 + 100 × 0.2, 10, 0.5) = 15; halfway from 0 is 7.5.
        Assert.Equal(new Vector3(0f, 0f, 7.5f), ((VehicleState)from.interpolate(0.5f, to, 0.2f)).location);
    }

    /// <summary>
    /// A difference of 0.4 is blended, 0.2 to 0.6 giving 0.4 at half; differences of 0.6 and 1 jump
    /// straight to the newer value, in either direction. The target sweep is taken from the newer
    /// state without blending.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.2f, 0.6f, 0.4f)]
    [InlineData(0.9f, 0.3f, 0.3f)]
    public void ASweepThatJumpsFarIsShownAtOnce(float from, float to, float expected)
    {
        var result = new AircraftState { wingSweepPercent = from, vectorizedThrustPercent = from }
            .lerp(new AircraftState { wingSweepPercent = to, vectorizedThrustPercent = to, targetWingSweepPercent = 0.7f }, 0.5f);
        Assert.Equal((expected, expected, 0.7f), (result.wingSweepPercent, result.vectorizedThrustPercent, result.targetWingSweepPercent), new FloatTupleNear());
    }

    /// <summary>
    /// ThrowsAny also accepts exceptions derived from ArgumentException. NaN has its own row
    /// because it fails both &lt; and &gt; comparisons, so a simple range test would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    public void AnAircraftBlendOutsideItsRangeFails(float percent) =>
        Assert.ThrowsAny<ArgumentException>(() => new AircraftState().lerp(new AircraftState(), percent));

    /// <summary>
    /// The newer state decides which slots exist: slot 2, found only in the older one, disappears,
    /// and slot 3 is taken over as the same object. In slot 1 only the spin-up is blended, to 0.25,
    /// while the ammo is the newer 50. Bays are paired by list position in the same way.
    /// </summary>
    [Fact]
    public void CannonsFollowTheNewerSlotsAndBaysBlendWhereBothHaveThem()
    {
        var from = aircraft(Vector3.Zero, Vector3.Zero);
        from.cannonStatesBySlotIndex = new() { [1] = new CannonVehicleState { spinUpPercent = 0f }, [2] = new CannonVehicleState() };
        from.moduleBayStates = new() { new ModuleBayState { openPercent = 0f } };
        var to = aircraft(Vector3.Zero, Vector3.Zero);
        var newSlot = new CannonVehicleState { spinUpPercent = 1f };
        to.cannonStatesBySlotIndex = new() { [1] = new CannonVehicleState { spinUpPercent = 1f, cannonAmmo = 50f }, [3] = newSlot };
        var extraBay = new ModuleBayState { openPercent = 1f };
        to.moduleBayStates = new() { new ModuleBayState { openPercent = 1f, isManualOpening = true }, extraBay };

        var result = (VehicleState)from.interpolate(0.25f, to);
        // Sorted because a dictionary promises no key order; the cast lets the keys be compared
        // with int literals.
        Assert.Equal([1, 3], result.cannonStatesBySlotIndex.Keys.Select(k => (int)k).Order());
        Assert.Equal((0.25f, 50f), (result.cannonStatesBySlotIndex[1].spinUpPercent, result.cannonStatesBySlotIndex[1].cannonAmmo));
        Assert.Same(newSlot, result.cannonStatesBySlotIndex[3]);
        Assert.Equal((0.25f, true), (result.moduleBayStates[0].openPercent, result.moduleBayStates[0].isManualOpening));
        Assert.Same(extraBay, result.moduleBayStates[1]);
    }

    /// <summary>
    /// When blending changes no value, the result reuses the newer state's whole collection instead
    /// of building a copy. Cannons and bays decide this separately, as the last two rows show. A
    /// caller that modifies such a result would also modify the newer state.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0.5f, 1f)]
    public void CannonsAndBaysThatTheBlendLeavesAtTheNewerValuesAreTheNewerStatesOwn(float fromSpin, float toSpin, float fromOpen, float toOpen)
    {
        var from = aircraft(Vector3.Zero, Vector3.Zero);
        from.cannonStatesBySlotIndex = new() { [1] = new CannonVehicleState { spinUpPercent = fromSpin } };
        from.moduleBayStates = new() { new ModuleBayState { openPercent = fromOpen } };
        var to = aircraft(Vector3.Zero, Vector3.Zero);
        to.cannonStatesBySlotIndex = new() { [1] = new CannonVehicleState { spinUpPercent = toSpin, cannonAmmo = 50f }, [3] = new CannonVehicleState() };
        to.moduleBayStates = new() { new ModuleBayState { openPercent = toOpen, isManualOpening = true } };

        var result = (VehicleState)from.interpolate(0.25f, to);
        // Slot 3 exists only in the newer state, yet it does not prevent reuse: only the spin-up
        // of the shared slot matters here.
        Assert.Equal(fromSpin == toSpin, ReferenceEquals(to.cannonStatesBySlotIndex, result.cannonStatesBySlotIndex));
        Assert.Equal(fromOpen == toOpen, ReferenceEquals(to.moduleBayStates, result.moduleBayStates));
        Assert.Equal(UtilExtensions.lerp(fromSpin, toSpin, 0.25f), result.cannonStatesBySlotIndex[1].spinUpPercent);
        Assert.Equal(50f, result.cannonStatesBySlotIndex[1].cannonAmmo);
        Assert.Equal([1, 3], result.cannonStatesBySlotIndex.Keys.Select(k => (int)k).Order());
        Assert.Equal((UtilExtensions.lerp(fromOpen, toOpen, 0.25f), true), (result.moduleBayStates[0].openPercent, result.moduleBayStates[0].isManualOpening));
    }

    [Fact]
    public void ExtrapolationMovesAFlyingVehicleExceptDuringWarmUp()
    {
        using var fixture = new RealtimeFixture();
        var context = fixture.context();
        var state = aircraft(Vector3.Zero, new Vector3(0f, 0f, 100f));
        state.aircraftState!.angularVelocity = new Vector3(0f, 90f, 0f);
        var moved = (VehicleState)state.extrapolate(1, context, 0.5f);
        Assert.Equal(new Vector3(0f, 0f, 50f), moved.location);
        // Half a second at 90 degrees per second of yaw: the nose points 45 degrees right.
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)), Vector3.Transform(Vector3.UnitZ, moved.rotation), new Vector3Near(1e-5f));
        // A vehicle without aircraft state has nothing to move it, so the same object comes back.
        var ground = new VehicleState();
        Assert.Same(ground, ground.extrapolate(1, context, 0.5f));

        // With a warm-up start time in the match state, the aircraft that moved above is returned
        // unchanged, as the same object.
        fixture.host.add(-1, new GameModeMatchState { roundWarmupStartedAtSimulationTime = 3f });
        Assert.Same(state, state.extrapolate(1, context, 0.5f));
    }

    /// <summary>
    /// Allows for float rounding in blended values, comparing each item with its own tolerance.
    /// </summary>
    sealed class FloatTupleNear : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f && MathF.Abs(a.Item3 - b.Item3) < 1e-5f;

        /// <summary>
        /// Values within the tolerance count as equal but would hash differently, so a constant is
        /// the only hash that agrees with Equals.
        /// </summary>
        public int GetHashCode((float, float, float) value) => 0;
    }

    /// <summary>
    /// Compares by the distance between the two points, not by component, because the rotated
    /// direction carries rounding from the quaternion.
    /// </summary>
    sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 value) => 0;
    }
}
