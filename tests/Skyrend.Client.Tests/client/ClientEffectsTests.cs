/*
 * Checks what a client shows, plays and pulses for combat events. Tests that need a running client
 * use started, set the clock with advance and then read the tracked effect elements or the
 * recorded haptic pulses; the others call static calculations for volumes and intervals, or a
 * surface component on its own. Small effect lists built by list replace shipped ones, so their
 * names and radii are known. The haptic listener, the haptic setting and the cached globals are
 * shared state, set up per test and undone in Dispose.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The client's effects of combat events: effect motion and lifetime, the explosion's lists and sounds, cannon-impact thinning, pulses.</summary>
public sealed class ClientEffectsTests : SharedSimulationTestBase
{
    readonly List<HapticLevel> pulses = new();
    readonly bool savedHaptics = ClientSettings.current.allowHapticFeedback;

    /// <summary>
    /// Pulses are reported only while haptic feedback is allowed, so it is switched on here and
    /// each pulse level is recorded in order.
    /// </summary>
    public ClientEffectsTests()
    {
        ClientSettings.current.allowHapticFeedback = true;
        Haptics.pulseListener = pulses.Add;
    }

    public override void Dispose()
    {
        // The listener is static and would keep feeding this instance's list. The cached globals
        // are cleared so that a later lookup does not return the object built by a test.
        Haptics.pulseListener = null;
        ClientSettings.current.allowHapticFeedback = savedHaptics;
        SkyrendUnityGlobals.cachedGlobals = null;
        base.Dispose();
    }

    SkyrendNativeClientRealtimeSimulation started()
    {
        var built = client();
        built.onStart();
        return built;
    }

    static void advance(SkyrendNativeClientRealtimeSimulation client, float time)
    {
        // The time is set on the client and on its state context, so that both agree before the
        // update. The update gets a step of 0: effects move by the change in simulation time, not
        // by the step.
        client.simulationTime = time;
        client.simulationStateContext.simulationTime = time;
        client.skyrendSharedSimulation.update(0f);
    }

    /// <summary>An effect list of one prepared effect of the given radius and lifetime.</summary>
    static EffectList list(string name, float radius, float lifetime = 2f)
    {
        // The template's name matters, because it becomes part of the name of each spawned scene
        // object and the tests recognise effects by it.
        var template = new GameObject(name);
        var effect = template.AddComponent<EffectProperties>();
        (effect.radius, effect.lifetime, effect.alignment) = (radius, lifetime, EffectAlignment.WorldUp);
        var holder = new GameObject(name + "-list").AddComponent<EffectList>();
        holder.effects.Add(effect);
        return holder;
    }

    [Fact]
    public void AnEffectMovesWithItsDragAndEndsWithItsLifetime()
    {
        var built = started();
        advance(built, 1f);
        bool ended = false;
        // Both effects are spawned at time 1 with a lifetime of 2, so they end at 3.
        var coasting = built.spawnEffect(new EffectSpawn { location = Vector3.Zero, initialVelocity = new Vector3(10f, 0f, 0f), drag = 0f, lifeTimeOverride = 2f });
        var braked = built.spawnEffect(new EffectSpawn
        {
            location = Vector3.Zero, initialVelocity = new Vector3(10f, 0f, 0f), drag = 100f, effectDestroyedCallback = () => ended = true, lifeTimeOverride = 2f,
        });

        // After 0.5 s the free effect is at 10 x 0.5 = 5. For the other, 100 x 10 x 0.5 = 500 is
        // far above 1, so it loses all its speed before it moves.
        advance(built, 1.5f);
        // Without drag it keeps its speed; with drag x speed x time above 1 it stops in the first step.
        Assert.Equal(new Vector3(5f, 0f, 0f), coasting.transform!.localPosition);
        Assert.Equal(Vector3.Zero, braked.transform!.localPosition);
        Assert.Equal(2, built.trackedEffectElementsById.Count);

        advance(built, 3f);
        // An effect is gone at exactly the end of its lifetime, not a step later, and the callback
        // has run by then.
        Assert.True(coasting.isDestroyed && braked.isDestroyed && ended);
        Assert.Empty(built.trackedEffectElementsById);
    }

    /// <summary>
    /// Water has its own splash, so a missile there shows no ground list, while a nuclear explosion
    /// shows its list as well as the surface's. Air has no surface and shows only the air list. The
    /// expected names are in ordinal order, like the sorted result.
    /// </summary>
    [Theory]
    [InlineData(ExplosionType.Missile, SurfaceType.Water, new[] { "surface" })]
    [InlineData(ExplosionType.Nuclear, SurfaceType.Water, new[] { "nuclear", "surface" })]
    [InlineData(ExplosionType.Missile, SurfaceType.Air, new[] { "air" })]
    [InlineData(ExplosionType.Missile, SurfaceType.Dirt, new[] { "ground", "surface" })]
    [InlineData(ExplosionType.Bullet, SurfaceType.Aircraft, new[] { "bullet", "surface" })]
    public void AnExplosionShowsTheListOfItsKindAndItsSurfacesEffect(ExplosionType type, SurfaceType surface, string[] shown)
    {
        var built = started();
        var globals = new GameObject("globals").AddComponent<SkyrendUnityGlobals>();
        (globals.explosionAirEffectsList, globals.explosionGroundEffectsList, globals.explosionNuclearEffectsList, globals.bulletExplosionEffectsList) =
            (list("air", 10f), list("ground", 10f), list("nuclear", 10f), list("bullet", 10f));
        globals.surfaceImpactEffects = new GameObject("impacts").AddComponent<SurfaceImpactEffects>();
        // One list serves water, dirt and aircraft, so the name "surface" shows that a surface
        // effect was chosen but not which one.
        var surfaceList = list("surface", 15f);
        globals.surfaceImpactEffects.surfaceTypeEffects = new SurfaceTypeEffects { water = surfaceList, dirt = surfaceList, aircraft = surfaceList };
        SkyrendUnityGlobals.cachedGlobals = globals;
        // Sound is off so that the tracked elements come from the visual effects alone.
        SkyrendClientSettings.current.disableExplosionAudio = true;

        built.visualizeExplosion(new ExplosionEvent { explosionType = type, surfaceType = surface, explosionRadius = 10f }, null, 0.03f, null);

        // An element's scene object is named after its template: "game-object-element:<template>:<id>".
        var names = built.trackedEffectElementsById.Values.Select(effect => effect.effectElement.gameObject!.name.Split(':')[1]).Order(StringComparer.Ordinal);
        Assert.Equal(shown, names);
    }

    /// <summary>
    /// A normal explosion is heard to radius x 100 + 500, so 1500 m for a radius of 10. At 375 m
    /// the share is 0.25: the near sound plays at the root of 0.75 and the far one at the root of
    /// 0.25. A very near sound holds the others to 0.75 of that. Without a far sound both stay at 1
    /// even beyond the range.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, float, (float near, float far, float veryNear, float maxDistance)> volumes => new()
    {
        // radius, small, very near, far, distance -> volumes (explosionAudioDistanceMultiplier 100, addition 500)
        { 10f, false, false, true, 0f, (1f, 0f, 0f, 1500f) },
        { 10f, false, false, true, 375f, (MathF.Sqrt(0.75f), 0.5f, 0f, 1500f) },
        { 10f, false, true, true, 500f, (MathF.Sqrt(2f / 3f) * 0.75f, MathF.Sqrt(1f / 3f) * 0.75f, 0.5f, 1500f) },
        { 10f, false, false, false, 3000f, (1f, 1f, 0f, 1500f) },
        // Small: heard to 1250 m, at 0.5 - 0.3 x root of the share of it.
        { 2f, true, false, false, 312.5f, (0.35f, 0.5f * 0.35f, 0f, 1250f) },
    };

    [Theory]
    [MemberData(nameof(volumes))]
    public void ExplosionSoundsFadeByDistanceAndTheVeryNearOneTakesOver(float radius, bool small, bool veryNear, bool far, float distance,
        (float near, float far, float veryNear, float maxDistance) expected)
    {
        (SkyrendClientGlobals.current.explosionAudioDistanceMultiplier, SkyrendClientGlobals.current.explosionAudioDistanceAddition) = (100f, 500f);
        // The small case does not use that sum, which would be 700. At 312.5 of 1250 m the root of
        // the share is 0.5, so the volume is 0.5 - 0.3 x 0.5 = 0.35.
        var actual = SkyrendNativeClientRealtimeSimulation.explosionVolumes(radius, small, veryNear, far, distance);
        Assert.Equal(expected.near, actual.near, 4);
        Assert.Equal(expected.far, actual.far, 4);
        Assert.Equal(expected.veryNear, actual.veryNear, 4);
        Assert.Equal(expected.maxDistance, actual.maxDistance, 4);
    }

    /// <summary>
    /// -1 means no limit, for hits on vehicles. For the own shooter the first 10 effects are free;
    /// 20 are 10 over, half of the worst count of 20, so half of 0.1 s. 40 are clamped to the full
    /// 0.1 s, and far away the halved rate doubles it to 0.2.
    /// </summary>
    public static TheoryData<bool, bool, int, float, float> intervals => new()
    {
        // impacts, own shooter, effects showing, distance -> least interval
        { true, true, 50, 5000f, -1f },
        { false, true, 10, 0f, 0f },
        { false, true, 20, 0f, 0.05f },
        { false, true, 40, 0f, 0.1f },
        { false, true, 40, 1000f, 0.2f },
        { false, false, 0, 0f, 0.1f },
        { false, false, 0, 1000f, 0.3f },
        { false, false, 0, 4000f, 0.5f },
    };

    /// <summary>
    /// For other shooters the interval, not the rate, is interpolated over distance: from 1 / 10 =
    /// 0.1 s to 1 / 2 = 0.5 s at 2000 m. Halfway that gives 0.3, and beyond it the value stays at
    /// 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(intervals))]
    public void CannonImpactsThinOutWithTheirCountAndDistanceButHitsOnVehiclesAlwaysShow(bool impacts, bool own, int existing, float distance, float expected)
    {
        (SkyrendClientGlobals.current.cannonImpactVisualReduction_initialBurst, SkyrendClientGlobals.current.cannonImpactVisualReduction_aboveInitialBurstWorstRate,
            SkyrendClientGlobals.current.cannonImpactVisualReduction_aboveInitialBurstWorstCount) = (10f, 10f, 20f);
        (SkyrendClientGlobals.current.cannonImpactVisualReduction_nearDistance, SkyrendClientGlobals.current.cannonImpactVisualReduction_farDistance,
            SkyrendClientGlobals.current.cannonImpactVisualReduction_farDistanceRateMultiplier) = (500f, 1000f, 0.5f);
        (SkyrendClientGlobals.current.cannonImpactVisualReduction_otherVehicle_nearDistanceRate, SkyrendClientGlobals.current.cannonImpactVisualReduction_otherVehicle_farDistance,
            SkyrendClientGlobals.current.cannonImpactVisualReduction_otherVehicle_farDistanceRate) = (10f, 2000f, 2f);
        // The reduction settings are fixed above, so the expected intervals do not depend on the
        // shipped ones.
        Assert.Equal(expected, SkyrendNativeClientRealtimeSimulation.cannonImpactInterval(impacts, own, existing, distance), 4);
    }

    [Fact]
    public void HiddenCannonExplosionsStillPulseAndCount()
    {
        var built = started();
        ClientVehicles.arrives(bridge, built, 5, "b1");
        ClientVehicles.arrives(bridge, built, 6, "a1");
        // Vehicle 6, the one that is hit, is the perspective vehicle; pulses and the inbound tally
        // are kept from its point of view.
        built.perspectiveVehicleData = new PerspectiveVehicleData(built.vehicleControllerElementsById[6].combinedVehicleState!, new(), null);
        SkyrendClientSettings.current.hideCannonExplosions = true;
        advance(built, 2f);

        var hit = new CannonHitEvent
        {
            simulationTime = 2f, firingVehicleId = 5,
            explosionEvent = new ExplosionEvent { impactsByTargetVehicleId = { [6] = new ExplosionImpact { coreDamage = 3 } } },
        };
        // Hiding the explosions must skip only the visuals. The pulse and the tally come from the
        // hit itself.
        built.handleCannonHitEvent(hit);

        Assert.Equal([HapticLevel.Medium], pulses);
        Assert.Equal([hit], built.perspectiveVehicleData.inboundCannonHitTally.getTalliedEventsAtTime(2f));
        Assert.Empty(built.trackedEffectElementsById);
        // The firing vehicle's count thins out later impacts, so an impact that showed no effect
        // must not add to it.
        Assert.Equal(0, built.vehicleControllerElementsById[5].existingFiredCannonImpactEffects);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void ACollisionJustAfterThePerspectiveVehicleDiedStillPulses(float afterDeath, bool pulsed)
    {
        var built = started();
        ClientVehicles.arrives(bridge, built, 6, "a1");
        var combined = built.vehicleControllerElementsById[6].combinedVehicleState!;
        built.perspectiveVehicleData = new PerspectiveVehicleData(combined, new(), null);
        // The death time is 10, and the two cases fall on either side of a short grace period: 0.4
        // s after death still pulses, 0.6 s does not.
        combined.modifyReliableState(state => state.explodedAtTime = 10f);
        advance(built, 10f + afterDeath);

        built.handleVehicleCollisionDamageEvent(new VehicleCollisionDamageUdpMessage { vehicleId = 6, damage = 45f, partDamageReports = new() });

        Assert.Equal(pulsed ? [HapticLevel.Medium] : [], pulses);
    }

    /// <summary>
    /// The energy effect grows with the square of speed: 1.25 / 0.5 = 2.5 and 2.5 x 2.5 = 6.25, so
    /// 12 becomes 75. The cap on speed is what keeps 10000 m/s from giving a huge radius. Explosive
    /// force alone counts directly, 15 for 15.
    /// </summary>
    public static TheoryData<SurfaceType, float, float, float, float?> impacts => new()
    {
        // surface, speed, mass, explosive force -> wanted radius (none for no effect)
        { SurfaceType.Dirt, 0f, 0f, 15f, 15f },
        { SurfaceType.Air, 0f, 0f, 15f, null },
        // Far below the energy of 12000 at half the speed of sound: no puff.
        { SurfaceType.Dirt, 50f, 1000f, 0f, null },
        // 12000 at half the speed of sound is 12; a speed beyond 1.25 of it counts as 1.25: 12 x 6.25 = 75.
        { SurfaceType.Dirt, 10000f, 12000f, 0f, 75f },
        // What is not a number gives no effect rather than one of any size.
        { SurfaceType.Dirt, float.NaN, 12000f, 0f, null },
        { SurfaceType.Dirt, 300f, float.PositiveInfinity, 0f, null },
        { SurfaceType.Dirt, 0f, 0f, float.NaN, null },
    };

    [Theory]
    [MemberData(nameof(impacts))]
    public void AnImpactAsksItsSurfaceForAnEffectOfItsEnergy(SurfaceType surface, float speed, float mass, float force, float? radius)
    {
        var effects = new GameObject("impacts").AddComponent<SurfaceImpactEffects>();
        // Only dirt has a list, with an effect of radius 15; air has none to offer.
        effects.surfaceTypeEffects = new SurfaceTypeEffects { dirt = list("dirt", 15f) };
        var result = effects.getImpactEffect(surface, speed, mass, force);
        // A null result reads as a null radius here, so the same check covers the cases that must
        // give no effect.
        Assert.Equal(radius, result?.desiredRadius);
        // The scale is the wanted radius over the template's own, so 75 / 15 enlarges the effect
        // five times and 15 / 15 leaves it as it is.
        if (result != null) Assert.Equal(radius!.Value / 15f, result.scale, 4);
    }
}
