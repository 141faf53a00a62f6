/*
 * Checks how a missile's controller and scene element follow its simulation state, settings and
 * clock. The launch helper creates a config state and a missile state under one id on a started
 * client, which makes a controller in missileElementsById; the tests then drive that controller or
 * its element directly. Pure rules such as volume, level of detail and trail rate are compared
 * with worked numbers. The rest covers launch position, replay jumps, and the ways a missile ends,
 * with or without a notice.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The missile controller and its scene element on a started client of the shipped match.</summary>
public sealed class MissileElementTests : CameraTestBase
{
    static readonly Vector3 missileLocation = new(0f, 100f, 300f);

    /// <summary>
    /// Config and missile state are tied together by the shared id, and the controller is found
    /// under it afterwards. A test that launches several missiles on one client must give each its
    /// own id. Without a state argument the missile flies at 600 m/s from missileLocation.
    /// </summary>
    static MissileControllerElement launch(SkyrendNativeClientRealtimeSimulation client, int id, MissileConfigState? config = null, MissileState? state = null)
    {
        client.createLocalClientSimulationState(config ?? new MissileConfigState { moduleConfigId = "missile-ir" }, id);
        client.createLocalClientSimulationState(state ?? new MissileState { location = missileLocation, velocity = new Vector3(0f, 0f, 600f), rotation = Quaternion.Identity }, id);
        return client.missileElementsById[id];
    }

    /// <summary>
    /// An empty list counts as not emitting, so a missing effect cannot pass for a running one. A
    /// false result therefore means that the list is empty or that at least one system is off.
    /// </summary>
    static bool emitting(List<ParticleSystem> systems) => systems.Count > 0 && systems.All(system => system.emission.enabled);

    [Fact]
    public void TheInterpolationRateVolumePitchLevelTrailAndWobbleFollowTheirRules()
    {
        // 2 towards 8 at 4 per second: 40% of the way in 0.1 s, all of it (never past) in 0.5 s.
        Assert.Equal(4.4f, MissileControllerElement.nextInterpolationRate(2f, 8f, 4f, 0.1f), 4);
        Assert.Equal(8f, MissileControllerElement.nextInterpolationRate(2f, 8f, 4f, 0.5f), 4);
        Assert.Equal(0.45f, MissileElement.inFlightVolume(150f, 350f), 4);
        Assert.Equal(0.6f, MissileElement.inFlightVolume(-100f, 1400f), 4);
        // -200 is halfway between -400 and 0, so the result is halfway between 0.65 and 1. Past
        // the last point, as with 800 below, the value stays at 1.8.
        Assert.Equal(0.825f, UtilExtensions.interpolateMidpoint(-400f, 0f, 400f, 0.65f, 1f, 1.8f, -200f), 4);
        Assert.Equal(1.8f, UtilExtensions.interpolateMidpoint(-400f, 0f, 400f, 0.65f, 1f, 1.8f, 800f), 4);

        // At 60 degrees a 1 m radius covers 0.381 (twice) of the view at 10 m, 0.076 at 50 m, 0.038 at 100 m.
        SkyrendGraphicsSettings.current.forceHighestQualityLod = false;
        SkyrendGraphicsSettings.current.highGeometryDetail = true;
        Assert.Equal([0, 1, 2], new[] { 10f, 50f, 100f }.Select(d => MissileElement.levelOfDetailFor(d, 60f)));
        SkyrendGraphicsSettings.current.highGeometryDetail = false;
        // Lower geometry detail moves each choice one level coarser, but not past the last level,
        // so 0, 1, 2 becomes 1, 2, 2.
        Assert.Equal([1, 2, 2], new[] { 10f, 50f, 100f }.Select(d => MissileElement.levelOfDetailFor(d, 60f)));
        SkyrendGraphicsSettings.current.forceHighestQualityLod = true;
        // Forcing the highest quality wins over both the distance and the lower geometry detail
        // still set here.
        Assert.Equal(0, MissileElement.levelOfDetailFor(100f, 60f));

        Assert.Equal(1f, MissileElement.farSizeScale(0f, 3f, 1000f, 2f), 4);
        // The last argument acts as an exponent: 1 + (3 - 1) x 0.5^2 = 1.5 at half the distance.
        // Beyond the full distance the scale stays at 3.
        Assert.Equal(1.5f, MissileElement.farSizeScale(500f, 3f, 1000f, 2f), 4);
        Assert.Equal(3f, MissileElement.farSizeScale(4000f, 3f, 1000f, 2f), 4);

        // The wobble's two waves over the missiles' shared sine components at 0.5 s and 2 Hz.
        (float a, float b) = MissileElement.wobble(0.5f, 2f);
        Assert.Equal(0.682884f, a, 4);
        Assert.Equal(-0.396834f, b, 4);
    }

    [Fact]
    public void TheTrailThinsWithDistanceAndASalvo()
    {
        var client = started();
        var element = launch(client, 40).missileElement;
        (SkyrendGraphicsSettings.current.effects_particleDensity, SkyrendGraphicsSettings.current.effects_smokeTrailDensity, SkyrendGraphicsSettings.current.forceHighestQualityLod) = (1f, 1f, false);
        // ammo a = ammo / 20 thins the trail by 0.85 x a; 600 m/s over 3 m per particle gives 200 per second.
        float salvo = 1f - 0.85f * MathF.Min(element.moduleStats.ammo / 20f, 1f);
        Assert.Equal(200f * salvo, element.trailRate(0f, 600f), 2);
        // The distance factor here, 0.65, is halfway between the 1 of a close missile and the 0.3
        // reached by 20000.
        Assert.Equal(200f * salvo * 0.65f, element.trailRate(7500f, 600f), 2);
        // 6000 m/s over 3 m would be 2000 particles per second. The rate is capped at 300 before
        // the salvo and distance factors apply.
        Assert.Equal(300f * salvo * 0.3f, element.trailRate(20000f, 6000f), 2);
    }

    [Fact]
    public void AModelTakesItsEffectsAtTheExhaustAndItsSoundsStartOnce()
    {
        var client = started();
        var controller = launch(client, 41);
        var element = controller.missileElement;
        Assert.Equal(2, element.highestAvailableLodIndex);
        Assert.NotNull(element.missileFireElement);
        Assert.NotNull(element.missileSmokeElement);
        Assert.NotNull(element.rocketOffEffectElement);
        Assert.True(emitting(element.fireParticleSystems) && emitting(element.smokeParticleSystems));
        Assert.True(element.hasPlayedIgnitionSound);
        Assert.True(element.rocketMotorAudioSource!.isPlaying);
        // The motor is stopped by hand so that a restart would show. The next update must leave it
        // silent, or the sound would begin again on later frames.
        element.rocketMotorAudioSource.Stop();
        controller.update(client.frameData, 0.016f);
        Assert.False(element.rocketMotorAudioSource.isPlaying);
        Assert.Equal(missileLocation, element.containerGameObjectElement.transform!.localPosition);
    }

    [Fact]
    public void ADroppedMissileEmitsNothingAndAReplayBackClearsTheTrail()
    {
        var client = started();
        var controller = launch(client, 42, state: new MissileState { location = missileLocation, rotation = Quaternion.Identity, droppedMissile = true });
        var element = controller.missileElement;
        // Dropping silences the rocket-off effect as well as fire and smoke, so all three lists
        // are checked together.
        Assert.DoesNotContain(element.fireParticleSystems.Concat(element.smokeParticleSystems).Concat(element.rocketOffParticleSystems), s => s.emission.enabled);

        var smoke = element.smokeParticleSystems[0];
        smoke.Emit(5);
        // Going back 0.005 s keeps the hand-emitted particles, while the full second below counts
        // as a replay jump and clears them.
        element.onReplayTimeChanged(9.995f, 10f);
        Assert.Equal(5, smoke.particleCount);
        element.onReplayTimeChanged(9f, 10f);
        Assert.Equal(0, smoke.particleCount);
    }

    [Fact]
    public void AServerTriggeredLaunchSlidesOutOfItsLauncherOverItsFirstFifthOfASecond()
    {
        var client = started();
        // The shooter has to be on the client before the launch, because the missile's starting
        // point comes from the launcher in that vehicle's slot.
        var shooter = falcon(client, 7, location: new Vector3(0f, 100f, 0f));
        Vector3 launcher = shooter.locators!.getEquippedModuleLocatorForSlotIndex(0)!.locatorTransform.position;
        var config = new MissileConfigState
        {
            moduleConfigId = "missile-ir", serverTriggeredLaunch = true, firedFromSlotIndex = 0, startTime = 3f,
            firingAttackerInfo = new AttackerInfo { vehicleId = 7 },
        };
        var controller = launch(client, 43, config);
        MissileState state = controller.combinedMissileState!.state;
        // The slide is timed from the config's startTime of 3. At 3 the missile shows at the
        // launcher, at 3.1 it is 0.1 / 0.2 = half of the way out, and at 3.3 the slide is over and
        // the simulated position is used.
        Assert.Equal(launcher, controller.resolveSimulationLocationToShow(state, 3f));
        Assert.True(Vector3.Distance(Vector3.Lerp(launcher, missileLocation, 0.5f), controller.resolveSimulationLocationToShow(state, 3.1f)) < 0.001f);
        Assert.Equal(missileLocation, controller.resolveSimulationLocationToShow(state, 3.3f));

        // Any other missile shows at its simulated position from the first frame, and so does one from a slot the client does not know.
        var plain = launch(client, 44);
        Assert.Equal(missileLocation, plain.resolveSimulationLocationToShow(plain.combinedMissileState!.state, 0f));
        var unknownSlot = launch(client, 49, new MissileConfigState
        {
            moduleConfigId = "missile-ir", serverTriggeredLaunch = true, firedFromSlotIndex = 99, startTime = 3f, firingAttackerInfo = new AttackerInfo { vehicleId = 7 },
        });
        // With no launcher found for slot 99 there is no starting point to slide from, so the
        // override stays null.
        Assert.Null(unknownSlot.initialSimulationPositionOverride);
    }

    [Fact]
    public void TheDestructionNoticeHidesTheModelStopsTheTrailAndRemovesTheControllerAfterTheTrailFades()
    {
        var client = started();
        SkyrendGraphicsSettings.current.effects_smokeTrailLifetime = 0.5f;
        var controller = launch(client, 45);
        var element = controller.missileElement;
        GameObject model = element.missileGameObjectElement.gameObject!;
        controller.notifyMissileDestroyed();
        // The second notice must be harmless: the missile is already ended and its removal is
        // still pending.
        controller.notifyMissileDestroyed();
        Assert.False(model.activeSelf);
        Assert.False(emitting(element.smokeParticleSystems));
        Assert.False(controller.isDestroyed);

        // 0.5 x 10 s of simulation time later it goes, once, with its pooled objects back whole.
        client.simulationTime = 6f;
        // The clock is moved by hand on both the client and its context, past the 5 s wait. The
        // update of 0 s then adds no time and only lets the due removal run.
        client.simulationStateContext.simulationTime = 6f;
        client.skyrendSharedSimulation.update(0f);
        Assert.True(controller.isDestroyed);
        // The model's objects are pooled, so a collider left disabled would carry over to the next
        // missile that takes them.
        Assert.All(element.colliders, collider => Assert.True(collider.enabled));

        SkyrendGraphicsSettings.current.effects_smokeTrailLifetime = 0f;
        var quick = launch(client, 46);
        // With a trail lifetime of 0 there is nothing to wait for, so the controller goes within
        // the notice itself and no update is needed.
        quick.notifyMissileDestroyed();
        Assert.True(quick.isDestroyed);
    }

    [Fact]
    public void ALostStateEndsTheMissileAndTheArrowsFollowTheSetting()
    {
        var client = started();
        var controller = launch(client, 47);
        SkyrendClientSettings.current.showMissileInspectionArrows = true;
        controller.update(client.frameData, 0.016f);
        var arrows = controller.inspectionArrowsElement;
        Assert.NotNull(arrows);
        // The setting is read again on each update, so switching it off takes effect on the next
        // one. The local variable keeps the old arrows reachable after the controller has dropped
        // them.
        SkyrendClientSettings.current.showMissileInspectionArrows = false;
        controller.update(client.frameData, 0.016f);
        Assert.True(arrows!.isDestroyed);
        Assert.Null(controller.inspectionArrowsElement);

        client.destroyLocalClientSimulationState<MissileState>(47);
        var orphan = launch(client, 48);
        logs.Clear();
        // A state that vanished without its notice still ends.
        client.missileElementsById.Remove(48);
        // The controller was taken out of the client's map first, so removing the states does not
        // reach it that way. It has to find the loss in its own update, where it logs the error
        // and marks itself destroyed.
        destroyWithoutNotice(client, 48);
        orphan.update(client.frameData, 0.016f);
        Assert.True(orphan.missileIsDestroyed);
        Assert.Contains(MissileControllerElement.lostStateError, messages(LogType.Error));
    }

    /// <summary>Takes the missile's states away the way a lost update would, without the handler's notice.</summary>
    static void destroyWithoutNotice(SkyrendNativeClientRealtimeSimulation client, int id)
    {
        client.destroyLocalClientSimulationState<MissileState>(id);
        client.destroyLocalClientSimulationState<MissileConfigState>(id);
    }
}
