/*
 * Describes places in the world as records and checks the location and rotation the shared
 * simulation resolves them to. A record can take its place from an animation, a polar position, a
 * missile, a vehicle or one of its parts, or another record as anchor, with offsets and ground
 * heights applied to it. Most tests fill in one such record, resolve it and compare within a
 * tolerance, using a comparer that the flight tests share. Records built from Lua tables are
 * checked field by field, including nesting that never ends.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Scripted positions resolved by the shared simulation, and the ones built from Lua tables.</summary>
public sealed partial class SkyrendSharedRealtimeSimulationTests
{
    static ScriptedPosition at(float x, float y, float z) => new() { locationOverride = new Vector3(x, y, z) };

    /// <summary>
    /// Runs from simulation time 100 to 110, moving 100 m along X while turning 90 degrees, so one
    /// fraction describes both. The ease flags sit on the first key and shape the stretch from it
    /// to the second.
    /// </summary>
    static ScriptedPositionAnimation twoKeys(bool easeIn, bool easeOut) => new()
    {
        startScaledSimulationTime = 100f,
        keys =
        [
            new() { time = 0f, value = new ScriptedPosition { locationOverride = Vector3.Zero }, easeIn = easeIn, easeOut = easeOut },
            new() { time = 10f, value = new ScriptedPosition { locationOverride = new Vector3(100f, 0f, 0f), rotationOverride = Rotations.Euler(0f, 90f, 0f) } },
        ],
    };

    /// <summary>
    /// Time 104 is 4 s into 10 s, a plain fraction of 0.4. Easing in gives 0.4² = 0.16, easing out
    /// √0.4 ≈ 0.632, and both 4 × 0.4³ = 0.256. Times before the start or past the last key hold
    /// the end values 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 104f, 0.4f)]
    [InlineData(true, false, 104f, 0.16f)]
    [InlineData(true, true, 104f, 0.256f)]
    [InlineData(false, true, 104f, 0.6324555f)]
    [InlineData(false, false, 50f, 0f)]
    [InlineData(false, false, 130f, 1f)]
    public void AnimationsMoveByTheirEasedFraction(bool easeIn, bool easeOut, float time, float fraction)
    {
        var shared = simulation();
        shared.simulationStateContext.simulationTime = time;
        // The location override is there to show that the animation wins over it.
        var resolved = shared.resolveScriptedPosition(new ScriptedPosition { animation = twoKeys(easeIn, easeOut), locationOverride = new Vector3(5, 5, 5) });
        Assert.Equal(100f * fraction, resolved.location.X, 3);
        // An angle a hair below zero may read as nearly 360, so it is brought into the signed
        // range before comparing with 0.
        float angle = Rotations.eulerAngles(resolved.rotation).Y;
        Assert.Equal(90f * fraction, angle > 180f ? angle - 360f : angle, 2);
    }

    [Fact]
    public void CurrentKeyAndItsLength()
    {
        var shared = simulation();
        var animation = twoKeys(false, false);
        shared.simulationStateContext.simulationTime = 104f;
        Assert.Equal((0, 10f), (shared.getCurrentAnimationKeyIndex(animation), shared.getCurrentAnimationKeyLength(animation)));
        // The extra 7 s is added to the 4 s already elapsed. At 11 s the last key is current, and
        // with none after it its length is 0.
        Assert.Equal((1, 0f), (shared.getCurrentAnimationKeyIndex(animation, 7f), shared.getCurrentAnimationKeyLength(animation, 7f)));
        var oneKey = new ScriptedPositionAnimation { keys = [new() { value = new ScriptedPosition() }] };
        // A lone key stays current however late it is, while an empty list has no current key and
        // gives -1.
        Assert.Equal(0, shared.getCurrentAnimationKeyIndex(oneKey, 1000f));
        Assert.Equal(-1, shared.getCurrentAnimationKeyIndex(new ScriptedPositionAnimation { keys = [] }));
    }

    /// <summary>
    /// At 90 degrees the position lies on +X and looks back along -X. The view stays level although
    /// the position is 500 m up, so facing the origin sets the heading and not the pitch.
    /// </summary>
    [Fact]
    public void APolarPositionFacesTheOrigin()
    {
        var resolved = SkyrendSharedRealtimeSimulation.resolvePolarPosition(new PolarPosition { polarDegrees = 90f, polarRadius = 1000f, absoluteHeight = 500f });
        Assert.Equal(new Vector3(1000f, 500f, 0f), resolved.location, new Vector3Near(0.01f));
        Assert.Equal(new Vector3(-1f, 0f, 0f), Vector3.Transform(new Vector3(0f, 0f, 1f), resolved.rotation), new Vector3Near(0.0001f));
    }

    [Fact]
    public void AFollowedMissileStaysWhereItWasLastSeen()
    {
        var shared = simulation();
        var missile = this.missile(4, new MissileConfigState { moduleConfigId = "missile-ir" }, new MissileState { location = new Vector3(10f, 20f, 30f) });
        CombinedMissileState? live = missile;
        TestSimulationHost.of(shared).missile = id => id == 4 ? live : null;
        var following = new ScriptedPosition { missileId = 4, flattenVehicleRotationPercent = 0f };
        // This call must come while the missile is live, since it is what makes the last location
        // known for the next one.
        Assert.Equal(missile.state.location, shared.resolveScriptedPosition(following).location);
        live = null;
        Assert.Equal(missile.state.location, shared.resolveScriptedPosition(following).location);
        // Missile 5 was never found, so there is nothing to remember and the result is the origin.
        Assert.Equal(Vector3.Zero, shared.resolveScriptedPosition(new ScriptedPosition { missileId = 5 }).location);
    }

    [Fact]
    public void OrbitingFacesTheTargetFromTheOffsetSide()
    {
        var shared = simulation();
        spawn(shared, 1, location: new Vector3(0f, 999.5f, 0f)); // the centre sits 0.5 m above
        // The offset is turned into the direction from the anchor to the look-at point, here +X.
        // 100 m back along it puts the position at X = -100, with the vehicle between it and the
        // target.
        var resolved = shared.resolveScriptedPosition(new ScriptedPosition
        {
            vehicleId = 1, shouldOrbitAroundAnchor = true, anchoredLocationOffset = new Vector3(0f, 0f, -100f),
            lookAtPosition = at(1000f, 1000f, 0f),
        });
        Assert.Equal(new Vector3(-100f, 1000f, 0f), resolved.location, new Vector3Near(0.01f));
        Assert.Equal(new Vector3(1f, 0f, 0f), Vector3.Transform(new Vector3(0f, 0f, 1f), resolved.rotation), new Vector3Near(0.0001f));
    }

    [Fact]
    public void HeightsAboveTheGroundCountWater()
    {
        var shared = simulation();
        shared.waterCollisionSimulationHeight = 0f;
        // heightAboveGround replaces the given height, 50 becoming 200. The minimum in the next
        // two checks leaves 900 alone and lifts 10 to 200.
        Assert.Equal(200f, shared.resolveScriptedPosition(new ScriptedPosition { locationOverride = new Vector3(5f, 50f, 5f), heightAboveGround = 200f }).location.Y);
        Assert.Equal(900f, shared.resolveScriptedPosition(new ScriptedPosition { locationOverride = new Vector3(5f, 900f, 5f), minHeightAboveGround = 200f }).location.Y);
        Assert.Equal(200f, shared.resolveScriptedPosition(new ScriptedPosition { locationOverride = new Vector3(5f, 10f, 5f), minHeightAboveGround = 200f }).location.Y);
        shared.waterCollisionSimulationHeight = SkyrendSharedRealtimeSimulation.noWaterHeight;
        // With water switched off and no collider in the scene, the ground height falls back to 0.
        Assert.Equal(0f, shared.getGroundHeightAtLocation(new Vector3(5f, 10f, 5f)));
    }

    [Fact]
    public void AnAnchorPlacesThePositionInItsFrame()
    {
        var shared = simulation();
        // The anchor's 90 degree turn maps the local +Z offset onto world +X, so 10 + 5 = 15. The
        // world offset is not turned and simply adds 1 to the height.
        var resolved = shared.resolveScriptedPosition(new ScriptedPosition
        {
            anchor = new ScriptedPosition { locationOverride = new Vector3(10f, 0f, 0f), rotationOverride = Rotations.Euler(0f, 90f, 0f) },
            anchoredLocationOffset = new Vector3(0f, 0f, 5f), worldLocationOffset = new Vector3(0f, 1f, 0f),
        });
        Assert.Equal(new Vector3(15f, 1f, 0f), resolved.location, new Vector3Near(0.001f));
    }

    [Fact]
    public void LuaTablesBuildPositionsAndSelfContainingTablesAreRefused()
    {
        lua("""
            POSITION = { flattenVehicleRotationPercent = 0.5, locatorPath = { "carrier", "deck" }, useMapCenter = true,
              anchor = { flattenVehicleRotationPercent = 1, locationOverride = { 1, 2, 3 } },
              polarPosition = { polarDegrees = 90, polarRadius = 10, yawFromCenterDegrees = 0, pitch = 0 },
              animation = { speed = 1, keys = { { time = 2, easeIn = true, value = { flattenVehicleRotationPercent = 1 } } } } }
            LOOP = { flattenVehicleRotationPercent = 1 }
            LOOP.anchor = LOOP
            """);
        // Nested tables become nested records in one pass. Fields absent from Lua stay null, as
        // absoluteHeight does below.
        var built = new ScriptedPosition(table("POSITION"));
        Assert.Equal((0.5f, true), (built.flattenVehicleRotationPercent, built.useMapCenter));
        Assert.Equal(["carrier", "deck"], built.locatorPath!);
        Assert.Equal(new Vector3(1, 2, 3), built.anchor!.locationOverride);
        Assert.Equal((10f, null), (built.polarPosition!.polarRadius, built.polarPosition.absoluteHeight));
        Assert.Equal((2f, true), (built.animation!.keys[0].time, built.animation.keys[0].easeIn));

        // A table that contains itself would recurse without end; the depth limit turns that into
        // an error that can be caught.
        var error = Assert.Throws<InvalidOperationException>(() => new ScriptedPosition(table("LOOP")));
        Assert.StartsWith("ScriptedPosition: nests deeper than 64 records", error.Message, StringComparison.Ordinal);
        // The runtime appends the parameter name in parentheses to this exception's message, so
        // just the text before it is compared.
        Assert.Equal("ScriptedLocation: lua is null", Assert.Throws<ArgumentNullException>(() => new ScriptedPosition(null!)).Message.Split(" (")[0]);
    }

    /// <summary>
    /// Compares by straight-line distance, with the tolerance itself still counting as equal. A NaN
    /// component never matches, because the comparison with the tolerance is then false.
    /// </summary>
    sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Nearly equal vectors must share a hash code, and a constant is the simple way to ensure
        /// that.
        /// </summary>
        public int GetHashCode(Vector3 value) => 0;
    }

    [Fact]
    public void AVehiclePartIsFollowedWhereItsObjectIsInTheVehiclesRig()
    {
        var shared = simulation();
        var configContext = new Platform.ConfigContext(table("CONTEXT"), true);
        var info = RigVehicleInfos.shipped("aircraft-falcon", configContext, 4);
        var rig = VehicleLocators.build(info, new GameModeMutator(), Platform.UnityIntegration.assetLoader, configContext,
            new RigBuildOptions { forServer = true, useNoVisualPrefab = true, noModuleObjects = true });
        // The rig is placed far from where the vehicle is spawned below, so the result shows which
        // of the two a part follows.
        rig.vehicleSceneObject.transform.position = new Vector3(100f, 50f, 0f);
        rig.vehicleSceneObject.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        spawn(shared, 4, location: new Vector3(0f, 999.5f, 0f));
        // Asking for the rig of any other id throws, which would expose a lookup for the missing
        // vehicle 5 at the end.
        TestSimulationHost.of(shared).locators = id => id == 4 ? rig : throw new InvalidOperationException("no rig for " + id);

        // The right wing root sits 0.6 m right of the fuselage's centre; the vehicle faces +x, so its right is -z.
        var followed = new ScriptedPosition { vehicleId = 4, vehiclePartLookup = new VehiclePartLookup { partTypeShortName = "wing", partSubName = "r" } };
        Position resolved = shared.resolveScriptedPosition(followed);
        Assert.True(Vector3.Distance(new Vector3(100f, 50f, -0.6f), resolved.location) < 1e-4f, resolved.location.ToString());
        // The part takes on the vehicle's heading; a dot product near 1 means the two rotations
        // nearly coincide.
        Assert.True(Quaternion.Dot(Rotations.Euler(0f, 90f, 0f), resolved.rotation) > 0.99999f);

        // A missing part fails with the vehicle named; a vehicle that is gone gives the origin.
        followed.vehiclePartLookup = new VehiclePartLookup { partTypeShortName = "radar" };
        Assert.Equal("Can't find part for type on vehicle: partType=Radar, debugHint=ScriptedPosition: aircraft-falcon:4",
            Assert.Throws<InvalidOperationException>(() => shared.resolveScriptedPosition(followed)).Message);
        followed.vehicleId = 5;
        Assert.Equal(Vector3.Zero, shared.resolveScriptedPosition(followed).location);
    }
}
