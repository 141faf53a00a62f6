/*
 * Drives a shown vehicle's client-side element directly and reads back the scene objects,
 * particles and bodies it leaves behind. Each test gets a client and puts a falcon into it through
 * shownFalcon; two of the damage tests go through coreWithPlainDamageEffects, which adds a library
 * of bare particle effects. firingFrame supplies the timing for cannon updates, and RecordingHost
 * keeps delayed work until a test runs it, so nothing waits for real time. The real-time clock and
 * the graphics source are static, so the tests that replace them restore them in a finally block.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>A shown vehicle's scene element: what it builds, its switches, its cannons' tracers against the server's bullets, parts that come off.</summary>
public sealed class VehicleElementTests : ServerCombatTestBase
{
    /// <summary>
    /// The vehicle enters through the client's own arrival path and is then looked up by id, so the
    /// element is the one the client built. The id must match the one used on the server when a
    /// test compares both sides, as the tracer test does with 7.
    /// </summary>
    VehicleElement shownFalcon(SkyrendNativeClientRealtimeSimulation client, int id = 5, Vector3 location = default, Quaternion? rotation = null)
    {
        ClientVehicles.arrives(bridge, client, id, "p", location: location, rotation: rotation);
        return client.vehicleControllerElementsById[id].vehicleElement!;
    }

    /// <summary>A running frame of another player's aircraft, for the cannons alone.</summary>
    static VehicleElementFrame firingFrame(SubFrameBulletsMode mode, float deltaTimeSeconds, Quaternion rotation, float now) => new()
    {
        subFrameBulletsMode = mode, deltaTimeSeconds = deltaTimeSeconds, unscaledDeltaTimeSeconds = deltaTimeSeconds, vehicleRotation = rotation,
        simulationTime = now, resolvedTimeScale = 1f,
    };

    [Fact]
    public void TheElementHoldsTheRigInANamedContainerWithAPartElementPerPartAndACannonStatePerCannon()
    {
        // The call needs "this." because the local variable of the same name hides the method
        // within this scope.
        var client = track(this.client());
        var element = shownFalcon(client, location: new Vector3(0f, 500f, 0f));

        Assert.Equal("client-vehicle:aircraft-falcon:5", element.containerTransform.gameObject.name);
        Assert.Same(element.containerTransform, element.vehicleObject.transform.parent);
        // Checked by reference: the component on the root must lead to the very state object the
        // element uses, since an equal copy would miss later modifyState calls.
        Assert.Same(element.combinedVehicleState, element.containerTransform.root.GetComponent<VehicleInfoComponent>()!.combinedVehicleState);
        // Sequence equality also compares order, so part elements must stand in the same order as
        // the locators' parts. The next check asks the same of cannon states and equipped modules.
        Assert.Equal(element.locators.parts, element.partElements.Select(part => part.part));
        Assert.Equal(element.vehicleInfo.cannonEquippedModuleInfos, element.cannonClientStates.Select(cannon => cannon.equippedModuleInfo));
        Assert.NotEmpty(element.cannonClientStates[0].bulletsParticleSystems);
        // Each cannon carries two sorts of flash: one with a burst and a chance of 0.333, and one
        // with neither burst nor chance. Contains leaves the order and number of the configs free.
        Assert.Contains(element.cannonClientStates[0].muzzleFlashConfigs, flash => flash is { burst: not null, randomChance: 0.333f });
        Assert.Contains(element.cannonClientStates[0].muzzleFlashConfigs, flash => flash is { burst: null, randomChance: 0f });

        // One smoke emitter for the whole aircraft, at its engine, not emitting until the parts are configured.
        var engine = element.locators.engineParts.Single().rootTransform.position;
        var smoke = element.combinedEngineSmokeParticleSystemCache!;
        Assert.True(Vector3.Distance(engine, smoke.transform.position) < 1e-3f);
        Assert.False(smoke.emission.enabled);
    }

    [Fact]
    public void TheShippedFalconWearsItsFamilysSkinOnItsBodyInAPaintedCopy()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        // The element's own skin inputs are the reference here: the renderer's override list must
        // hold exactly the "main" collection's fuselage material.
        var main = element.locators.visuals().skinMaterialInputs.skinMaterialCollectionsById["main"];
        var fuselage = element.locators.visuals(element.locators.parts.Single(part => part.partType == VehiclePartType.Fuselage));
        var renderer = fuselage.levelsOfDetail[0].renderersForXRayAndNormal[0];

        Assert.Equal([main.baseFuselageMaterial], fuselage.levelsOfDetail[0].overrideMaterialsByRenderer[renderer]);
        // Compared by reference with what the asset loader returns for the same path. The colour
        // checked next therefore sits on a material of the element's own, not on that loaded one.
        Assert.NotSame(UnityIntegration.assetLoader.loadAsset<Material>("materials/aircraft/skin-fighter.mat"), main.baseFuselageMaterial);
        Assert.Equal(new Color(0.4f, 0.42f, 0.45f, 1f), main.baseFuselageMaterial.GetColor("_PaintColor_2"));
    }

    /// <summary>
    /// Follows one clock through three states: switch off, switch on in an odd five-second window,
    /// switch on in an even one. The static function is then checked alone at the window edges.
    /// </summary>
    [Fact]
    public void TheTextureStreamingTestDropsThePackedTexturesFiveLevelsInEveryOddFiveSecondsOfRealTime()
    {
        var client = track(this.client());
        client.onStart();
        var element = shownFalcon(client);
        // Hangs a textured renderer below the vehicle object, where the element can find it. The
        // shader is what tells a packed texture from a plain one, and an inactive holder shows
        // that hidden renderers count too.
        Texture2D textured(string shaderName, bool active)
        {
            var texture = new Texture2D(64, 64) { hasMipMaps = true };
            var holder = new GameObject(shaderName);
            holder.transform.SetParent(element.vehicleObject.transform, false);
            holder.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(shaderName)) { mainTexture = texture };
            holder.SetActive(active);
            return texture;
        }

        var packed = textured("Skyrend/vehicle-packed", true);
        var hiddenPacked = textured("Skyrend/vehicle-packed", false);
        var plain = textured("Standard", true);
        Func<double>? savedClock = Time.realtimeSource;
        // 7.5 s lies in the window from 5 to 10, number 1 counting from 0, so it is odd and
        // textures drop. The lambda captures the variable itself, so assigning it later moves the
        // clock without replacing the source.
        double now = 7.5;
        Time.realtimeSource = () => now;
        try
        {
            // Switched off, nothing is touched.
            client.update(0.05f, 0.05f, 0.05f);
            Assert.Equal((0, 0, 0), (packed.minimumMipmapLevel, hiddenPacked.minimumMipmapLevel, plain.minimumMipmapLevel));

            SkyrendClientSettings.current.perfTest_minimumMipmapLevels = true;
            client.update(0.05f, 0.05f, 0.05f);
            // The hidden packed texture drops along with the visible one, while the Standard
            // texture keeps level 0 although it hangs under the same vehicle.
            Assert.Equal((5, 5, 0), (packed.minimumMipmapLevel, hiddenPacked.minimumMipmapLevel, plain.minimumMipmapLevel));
            // 10.0 s opens window number 2, which is even, so the next update must put level 0
            // back instead of merely ceasing to lower it.
            now = 10.0;
            client.update(0.05f, 0.05f, 0.05f);
            Assert.Equal((0, 0), (packed.minimumMipmapLevel, hiddenPacked.minimumMipmapLevel));
        }
        finally
        {
            Time.realtimeSource = savedClock;
        }

        // A window includes its start and excludes its end: 4.99 still gives 0, 5.0 and 9.99 give
        // 5, 10.0 gives 0 again and 15.0 gives 5.
        Assert.Equal([0, 0, 5, 5, 0, 5], new[] { 0.0, 4.99, 5.0, 9.99, 10.0, 15.0 }.Select(VehicleElement.textureStreamingTestMipmapLevel));
    }

    [Fact]
    public void EachSwitchAppliesOnlyWhenItsValueChangesAndABodyExistsOnlyWhilePhysicsIsOn()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        var collider = element.locators.parts.First(part => !part.shouldIgnoreColliders && part.colliders.Count > 0).colliders[0];

        element.setCollidersEnabled(false);
        Assert.False(collider.enabled);
        // The collider is switched on behind the element's back. The repeated call with false then
        // changes nothing, which shows that the element compares with the value it was last given
        // and not with the collider's present state.
        collider.enabled = true;
        element.setCollidersEnabled(false);
        Assert.True(collider.enabled);

        element.setPhysicsEnabled(true);
        // Held in a local because the element's own reference is null once physics is off, and the
        // test still has to look at the old body.
        var body = element.rigidbody!;
        Assert.False(body.isKinematic);
        element.setPhysicsEnabled(true);
        Assert.Same(body, element.rigidbody);
        element.setPhysicsEnabled(false);
        Assert.Null(element.rigidbody);
        // Destruction is only pending at this point, so the body object still exists although the
        // element has already let go of it.
        Assert.True(body.isDestroyPending);
    }

    /// <summary>
    /// Runs a server gunner and a shown vehicle in step, with the same pose, cannon slot, seed
    /// index and frame times, then compares shot directions one by one. Any difference in those
    /// inputs would break the match.
    /// </summary>
    [Fact]
    public void TracersOfABurstFlyAlongTheServersBulletsShotForShot()
    {
        var server = defaultServerSimulation;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.1f, 0.3f);
        var gunner = armed(server, 7, location: new Vector3(0f, 800f, 0f), rotation: rotation);
        var module = cannonOf(gunner);
        // Both sides start at index 250, so a short burst is enough to carry the index over its
        // wrap; the later check for more than six bullets makes sure that it got there.
        gunner.combinedVehicleState.modifyState(state => state.cannonStatesBySlotIndex = new() { [module.slotIndex] = new CannonVehicleState { randomSeedShotIndex = 250 } });

        var client = track(this.client());
        var element = shownFalcon(client, 7, new Vector3(0f, 800f, 0f), rotation);
        var shown = element.combinedVehicleState;
        shown.modifyState(state =>
        {
            state.cannonStatesBySlotIndex = new() { [module.slotIndex] = new CannonVehicleState { randomSeedShotIndex = 250 } };
            state.controls = new VehicleControls { wantsCannonsFiring = true };
        });

        // Thirty frames of 0.05 s make 1.5 s of fire, from time 5 to 6.45. In each one the server
        // and the element get the same time, step and rotation.
        for (int frame = 0; frame < 30; frame++)
        {
            float now = 5f + frame * 0.05f;
            setClock(server, now);
            fire(server, gunner, 0.05f);
            element.updateCannonFiring(firingFrame(SubFrameBulletsMode.AllVehicles, 0.05f, rotation, now), shown.state, shown.reliableState, 100f,
                client.skyrendSharedSimulation);
        }

        var tracerSystem = element.cannonClientStates.Single().bulletsParticleSystems[0];
        var particles = new Particle[tracerSystem.particleCount];
        tracerSystem.GetParticles(particles);
        // Only directions are compared, so velocities are normalised. Bullets and particles are
        // paired by position in their lists, which means both sides must keep the shots in firing
        // order.
        var bullets = server.inFlightBullets.Select(bullet => Vector3.Normalize(bullet.velocity)).ToList();
        Assert.True(bullets.Count > 6, "the burst wraps the index");
        Assert.Equal(bullets.Count, particles.Length);
        for (int i = 0; i < bullets.Count; i++)
        {
            var tracer = Vector3.Normalize(particles[i].velocity);
            Assert.True(Vector3.Distance(bullets[i], tracer) < 1e-4f, $"shot {i}: {bullets[i]} against {tracer}");
        }

        // Equal directions alone would not show that the index was stored; equal end values mean
        // the next burst would also start in step.
        Assert.Equal(cannonState(gunner).randomSeedShotIndex, element.cannonClientStates[0].randomSeedShotIndex);
    }

    [Fact]
    public void ACannonOnABrokenPartDoesNotFireAndAnUnknownTracerModeIsRefused()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        var shown = element.combinedVehicleState;
        var cannon = element.cannonClientStates.Single();
        // The part that carries the cannon is found through the cannon's slot index, and damage
        // equal to that part's maxHp is what makes it broken.
        var carrier = element.locators.getEquippedModuleLocatorForSlotIndexOrNull(cannon.equippedModuleInfo.slotIndex)!.childOfPart;
        shown.modifyState(state => state.controls = new VehicleControls { wantsCannonsFiring = true });
        shown.modifyReliableState(state => state.partStatesByIndex = new() { [carrier.index] = new PartState { damage = carrier.maxHp } });

        element.updateCannonFiring(firingFrame(SubFrameBulletsMode.AllVehicles, 0.1f, Quaternion.Identity, 3f), shown.state, shown.reliableState, 100f,
            client.skyrendSharedSimulation);
        // The trigger is held for the whole frame, so the broken part is the reason that no firing
        // is recorded and no tracer appears.
        Assert.False(cannon.wasFiring);
        Assert.Equal(0, cannon.bulletsParticleSystems[0].particleCount);

        // The carrier is still broken here, yet the call throws: an unknown mode is refused even
        // when no cannon could fire.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => element.updateCannonFiring(firingFrame((SubFrameBulletsMode)7, 0.1f, Quaternion.Identity, 3f),
            shown.state, shown.reliableState, 100f, client.skyrendSharedSimulation));
        Assert.Equal("subFrameBulletsMode", error.ParamName);
    }

    [Fact]
    public void ATracerWhoseRayMeetsAWallLivesUntilTheWall()
    {
        var client = track(this.client());
        var element = shownFalcon(client, location: new Vector3(0f, 500f, 0f));
        var cannon = element.cannonClientStates.Single();
        var stats = cannon.equippedModuleInfo.cannonStats!;
        var locator = element.locators.getEquippedModuleLocatorForSlotIndexOrNull(cannon.equippedModuleInfo.slotIndex);
        var gun = locator!.locatorTransform.position;
        var wall = new GameObject("wall");
        // The wall is 10 m deep, so its centre goes 5 m further than the distance wanted: the near
        // face lies at 305 - 5 = 300 m from the gun.
        wall.transform.position = gun + new Vector3(0f, 0f, 300f + 5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(400f, 400f, 10f);

        // A cannon without scatter, so the ray runs straight ahead.
        var exact = new CannonStats { speed = stats.speed, accuracyAngle = 0f, range = 10f * stats.speed };
        // The range is ten times the speed, so a wall at 300 m is within it for any speed above
        // 30. The tracer's lifetime must then be 300 divided by the speed, not the ten seconds the
        // range would give.
        element.emitBullet(element.combinedVehicleState.state, 0f, Quaternion.Identity,
            new CannonTracerGun(exact, cannon.equippedModuleInfo.moduleConfig.cannonConfig!, locator, cannon.bulletsParticleSystems), 0f, null);

        var particles = new Particle[1];
        Assert.Equal(1, cannon.bulletsParticleSystems[0].GetParticles(particles));
        Assert.Equal(300f / exact.speed, particles[0].startLifetime, 3);
        EngineObject.DestroyImmediate(wall);
    }

    [Fact]
    public void APartThatFallsOffBecomesABodyOnceKeepingTheVelocityItFellWith()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        // A wing tip without children is chosen so that no other part leaves with it, which keeps
        // the expected mass to that single part's share.
        var tip = element.partElements.First(part => part.part.partType == VehiclePartType.WingTip && part.part.children.Count == 0);
        var velocity = new Vector3(3f, -20f, 150f);

        element.removePart(tip, true, velocity);
        var body = tip.part.rootSceneObject.GetComponent<Rigidbody>()!;
        Assert.True(tip.part.hasBeenRemoved);
        // With no parent left, the part's transform no longer follows the aircraft and its body
        // alone moves it.
        Assert.Null(tip.part.rootTransform.parent);
        Assert.Equal(velocity, body.velocity);
        Assert.Equal(0.01f, body.drag);
        // The tip alone: 0.2 of the falcon's kinds' mass weights, 3.24 in all (fuselage 1, wings 0.8, tail 0.3, engine 0.2,
        // wing tips 0.4, seat, stabilisers, fin and cannon 0.5, canopy and rudder 0.04).
        Assert.Equal(element.vehicleInfo.vehicleStats.massKg * 0.2f / 3.24f, body.mass, 2);

        // The velocity is zeroed between the two calls so that a second removal which gave the
        // part its falling velocity again would show up.
        body.velocity = Vector3.Zero;
        element.removePart(tip, false, null);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    /// <summary>
    /// The first row sits on the limit and depends on rounding: in float, 10.01f - 10f is about
    /// 0.0100002, slightly above 0.01f, whereas 10.01f - 0.01f rounds back to 10. Rearranging the
    /// comparison in the element can therefore flip this row.
    /// </summary>
    [Theory]
    [InlineData(10f, 10.01f, false)]
    [InlineData(10f, 10.02f, true)]
    [InlineData(10.5f, 10f, false)]
    public void OnlyAReplayJumpingBackMoreThanAHundredthOfASecondClearsTheTrails(float newTime, float previousTime, bool cleared)
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        var smoke = element.combinedEngineSmokeParticleSystemCache!.particleSystem;
        // Three particles are emitted by hand so that there is something to clear; the count
        // afterwards is either 0 or still 3.
        smoke.Emit(3);

        element.onReplayTimeChanged(newTime, previousTime);

        Assert.Equal(cleared ? 0 : 3, smoke.particleCount);
    }

    [Fact]
    public void AFlareDropEmitsOnceAtEachPointNowAndSchedulesTheRestButATinyVehicleShowsNone()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        // Starting from the default value leaves every setting not named here at zero or false, so
        // the result does not depend on the current graphics settings.
        VehiclePresentationSources.current.graphicsSource = () => default(VehicleElementGraphics) with
        {
            flareFOVPercentThresholdTier1 = 40f,
            flareFOVPercentThresholdTier2 = 30f,
            flareFOVPercentThresholdTier3 = 20f,
            flareFOVPercentThresholdTier4 = 10f,
        };
        try
        {
            var flare = element.flareEffects[0].particleSystem;
            float time = MathF.Max(element.combinedVehicleState.getFlareDisruptionTime(), element.combinedVehicleState.combinedVehicleOnlyStats.flareLockingPauseTime());
            // The expected number comes from the element's own counting function, so this test
            // pins how emissions are split between now and later, not how many there are.
            int expected = VehicleElement.flareEmissionCount(time, element.flareEffects.Count);
            // The run loop is shared, so it is emptied first; otherwise work scheduled earlier
            // would be counted with the flares.
            RunLoop.reset();

            element.oneMeterRadiusFovPercent = 1f;
            element.emitFlares(false);
            Assert.Equal(1, flare.particleCount);
            // One emission has already happened, so the remaining expected - 1 must be waiting in
            // the run loop.
            Assert.Equal(expected - 1, RunLoop.count);
            Assert.Single(element.hasPlayedCountermeasureAudioClipThisFrame);

            // Below the lowest tier nothing is drawn or heard.
            element.hasPlayedCountermeasureAudioClipThisFrame.Clear();
            element.oneMeterRadiusFovPercent = 0.0005f;
            // The played-clip set was emptied by hand just before, so finding it empty shows that
            // this call added nothing. The particle count of 1 is the earlier flare.
            element.emitCountermeasureEffect(false, false);
            Assert.Equal(1, flare.particleCount);
            Assert.Empty(element.hasPlayedCountermeasureAudioClipThisFrame);
        }
        finally
        {
            // Drops the flare emissions that are still scheduled, since they hold on to this
            // test's element and would otherwise run in a later test.
            RunLoop.reset();
            VehiclePresentationSources.current.graphicsSource = SkyrendGraphicsSettings.current.forVehicleElements;
        }
    }

    /// <summary>
    /// Stands in for the element's owner. Delayed work is recorded with its delay and not run, so a
    /// test can look at the state before and after it; the other members do nothing or return null.
    /// </summary>
    sealed class RecordingHost : VehicleElementDelegate
    {
        public readonly List<(float delay, Action logic)> delayed = new();
        public void cameraShakeForCannon() { }
        public void callAfterSimulationDelay(float delay, Action logic) => delayed.Add((delay, logic));
        public int? getClientCollisionLayerMask() => null;
    }

    [Fact]
    public void ADamagedCoreSmokesAndBurnsAndHealedItsEffectsFadeOutBeforeTheyAreDestroyed()
    {
        var (element, library, core) = coreWithPlainDamageEffects();
        var host = new RecordingHost();
        var p = new ConfigurePartTypeParams { vehicleState = element.combinedVehicleState.state, cameraDistance = 100f, speed = 200f, partState = PartState.defaultValue };

        p.coreHpPercent = 0.01f;
        core.configureDamageEffects(p, library, element.containerElement, host, Quaternion.Identity, 1f);
        // The filter keeps types with exactly one effect. The comparison is ordered, so it also
        // relies on the order in which the dictionary yields its entries.
        Assert.Equal([DamageEffectType.FireFromDamage, DamageEffectType.EmbersFromDamage, DamageEffectType.SmokeFromDamage],
            core.damageEffectListsByType.Where(entry => entry.Value.Count == 1).Select(entry => entry.Key));
        // Taken before healing, because the lists are emptied at once and the effect could not be
        // reached through them afterwards.
        var smoke = core.damageEffectListsByType[DamageEffectType.SmokeFromDamage][0];
        Assert.True(smoke.particleSystems[0].emission.enabled);

        // The same damage again keeps the same effects; healed, they stop and are destroyed 2 s later.
        core.configureDamageEffects(p, library, element.containerElement, host, Quaternion.Identity, 1f);
        Assert.Same(smoke, core.damageEffectListsByType[DamageEffectType.SmokeFromDamage][0]);
        p.coreHpPercent = 1f;
        core.configureDamageEffects(p, library, element.containerElement, host, Quaternion.Identity, 1f);
        Assert.All(core.damageEffectListsByType.Values, list => Assert.Empty(list));
        // Healing works in two stages: emission stops and the lists empty immediately, while the
        // game object stays alive so that particles already in the air can fade.
        Assert.False(smoke.particleSystems[0].emission.enabled);
        Assert.Equal([2f, 2f, 2f], host.delayed.Select(entry => entry.delay));
        Assert.False(smoke.gameObjectElement.isDestroyed);
        // Running the recorded actions by hand takes the place of the two seconds passing.
        foreach (var (_, logic) in host.delayed) logic();
        Assert.True(smoke.gameObjectElement.isDestroyed);
    }

    /// <summary>A shown aircraft's core and a library of smoke, embers and fuel fire, each a bare particle system.</summary>
    (VehicleElement element, DamageModelEffects library, VehiclePartElement core) coreWithPlainDamageEffects()
    {
        // Each effect prefab gets a single particle system with no settings of its own, which is
        // why tests can call Single() on an effect's systems and compare against default values.
        var element = shownFalcon(track(client()));
        var library = new GameObject("library").AddComponent<DamageModelEffects>();
        library.smoke = new GameObject("smoke");
        library.smoke.AddComponent<ParticleSystem>();
        library.embers = new GameObject("embers");
        library.embers.AddComponent<ParticleSystem>();
        library.fuelFire = new GameObject("fuel-fire");
        library.fuelFire.AddComponent<ParticleSystem>();
        return (element, library, element.partElements.Single(part => part.part == element.locators.corePart));
    }

    [Fact]
    public void ACarriedEffectsStartValuesAreRewrittenInCurvesOfItsOwnWithoutAllocating()
    {
        var (element, library, core) = coreWithPlainDamageEffects();
        var host = new RecordingHost();
        var p = new ConfigurePartTypeParams
        {
            vehicleState = element.combinedVehicleState.state, cameraDistance = 100f, speed = 200f, partState = PartState.defaultValue, coreHpPercent = 0.01f,
        };
        // The first pass creates the effects and may allocate; only the second pass, on effects
        // that already exist, is measured.
        core.configureDamageEffects(p, library, element.containerElement, host, Quaternion.Identity, 1f);
        ParticleSystem system(DamageEffectType type) => core.damageEffectListsByType[type][0].particleSystems.Single();
        var smoke = system(DamageEffectType.SmokeFromDamage).main;
        // These are the curve objects themselves, kept so that the later reference checks can tell
        // rewriting in place from replacement.
        var (smokeSize, smokeSpeed) = (smoke.startSize, smoke.startSpeed);
        // Someone else's curve set on a carried effect is replaced by the effect's own on the next pass, and left as it was.
        var foreign = new MinMaxCurve(9f);
        smoke.startLifetime = foreign;

        // The measured pass also has to replace the foreign lifetime curve. With zero bytes
        // allowed, the effect's own curve must already exist and be put back, not newly made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        core.configureDamageEffects(p, library, element.containerElement, host, Quaternion.Identity, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Turns a curve into text so that curves are compared by value: mode, both constants,
        // multiplier, and whether it has no animation curves at all.
        string form(MinMaxCurve c) => $"{c.mode} {c.constantMin} {c.constantMax} x{c.curveMultiplier} {c.curveMin is null && c.curveMax is null}";
        Assert.Same(smokeSize, smoke.startSize);
        Assert.Same(smokeSpeed, smoke.startSpeed);
        Assert.NotSame(foreign, smoke.startLifetime);
        Assert.Equal(form(new MinMaxCurve(9f)), form(foreign));
        // The values new curves of each kind's start values would hold; the embers keep the size and lifetime they had.
        var template = new ParticleSystem.MainModule();
        // Each row is one effect type, in the order smoke, fire, embers, and gives size, lifetime
        // and speed. The template is a new main module, so the embers' first two entries are the
        // defaults their bare system started with.
        Assert.Equal(
        [
            form(new MinMaxCurve(2.4f, 4f)), form(new MinMaxCurve(0.25f, 0.35f)), form(new MinMaxCurve(0f)),
            form(new MinMaxCurve(1.25f, 2.5f)), form(new MinMaxCurve(0.03f, 0.075f)), form(new MinMaxCurve(0f)),
            form(template.startSize), form(template.startLifetime), form(new MinMaxCurve(0f)),
        ],
        new[] { DamageEffectType.SmokeFromDamage, DamageEffectType.FireFromDamage, DamageEffectType.EmbersFromDamage }
            .SelectMany(type => new[] { system(type).main.startSize, system(type).main.startLifetime, system(type).main.startSpeed }).Select(form));
    }

    [Fact]
    public void AnEffectsOwnLowestEmissionRateIsTheFloorAndSevenWithoutOne()
    {
        var client = track(this.client());
        var element = shownFalcon(client);
        SkyrendUnityGlobals.registerTemplateComponents();
        var library = new GameObject("library").AddComponent<DamageModelEffects>();
        // The shipped fuel fire keeps 40 particles a second however slowly it flies; the smoke here carries no rate of its own.
        library.fuelFire = AssetStore.load<GameObject>("effects/damage/fuel-fire.prefab");
        // Embers are left unset in this library, as only the fire and smoke rates are examined.
        library.smoke = new GameObject("smoke");
        library.smoke.AddComponent<ParticleSystem>();
        var core = element.partElements.Single(part => part.part == element.locators.corePart);
        var p = new ConfigurePartTypeParams
        {
            vehicleState = element.combinedVehicleState.state, cameraDistance = 0f, speed = 0f, partState = PartState.defaultValue, coreHpPercent = 0.01f,
        };

        // At speed 0 the share taken from speed is 0 as well, so the rates read next are the
        // floors alone: 40 from the prefab and 7 for the bare smoke.
        core.configureDamageEffects(p, library, element.containerElement, new RecordingHost(), Quaternion.Identity, 1f);
        float rate(DamageEffectType type) => core.damageEffectListsByType[type][0].particleSystems.Single().emission.rateOverTimeMultiplier;
        Assert.Equal((40f, 7f), (rate(DamageEffectType.FireFromDamage), rate(DamageEffectType.SmokeFromDamage)));

        // Fast enough, the share of the speed wins over the floor: 0.75 x 400 m/s.
        p.speed = 400f;
        // Works on the effects created above with only the speed changed, so the rate has to be
        // worked out again on each pass and not fixed at creation.
        core.configureDamageEffects(p, library, element.containerElement, new RecordingHost(), Quaternion.Identity, 1f);
        Assert.Equal(300f, rate(DamageEffectType.FireFromDamage), 3);
    }
}
