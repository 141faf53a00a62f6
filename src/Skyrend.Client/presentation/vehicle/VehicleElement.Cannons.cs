/*
 * Builds the sounds, muzzle flashes and tracer systems of a vehicle's cannons and drives them each
 * frame. createCannonClientState prepares one CannonClientState per module, which carries what
 * must last between frames, such as whether the cannon was firing. updateCannonFiring walks these
 * states, asks cannonFires, plays or fades the sounds, takes the shots due and passes them to
 * countShots with emitShotAction. The context of a shot travels in the firing fields, filled just
 * before that call and cleared after it, and emitShot hands it on to emitBullet, which emits the
 * tracers.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// The cannons as the client shows them: their sounds, muzzle flashes and tracers. Tracers are only a picture of the server's
// bullets, but they are scattered as the server scatters them: each shot seeds the generator with the vehicle id and the cannon's
// shot index, and the draws come in the server's order.
public partial class VehicleElement
{
    readonly Action<float> emitShotAction;

    // The shot being drawn, for emitShotAction (a cached delegate, so that a frame of fire makes no closure).
    VehicleState? firingState;
    /// <summary>
    /// This and the rotation are not cleared after the shots; they count only while firingState and
    /// firingCannon are set, which emitShot checks first.
    /// </summary>
    float firingDeltaTimeSeconds;
    Quaternion firingVehicleRotation;
    CannonClientState? firingCannon;
    CombinedVehicleState? firingAutoTarget;

    /// <summary>Sounds, flashes and tracers of one cannon module, made under the container and following the module's locator.</summary>
    CannonClientState createCannonClientState(EquippedModuleInfo module)
    {
        var cannon = new CannonClientState(module);
        var config = module.moduleConfig.cannonConfig;
        // A module without a cannon config gets a bare state with no sounds or particle systems,
        // and updateCannonFiring skips it.
        if (config == null) return cannon;
        var locator = locators.getEquippedModuleLocatorForSlotIndexOrNull(module.slotIndex);

        // The zero pitch range has no effect here, since playFiringSounds sets the pitch of the
        // chosen shooting sound only.
        setUpVariant(cannon.heatDamageAudioSource, ClientGameplayAssetPaths.current.heatDamageAudioPrefabPath, config.audioVolume, 0f, 0f);
        setUpVariant(cannon.shootAudioSource, config.shootAudioSourcePrefabPath, config.audioVolume, config.minAudioPitch, config.maxAudioPitch);
        if (config.shootAudioSourcePrefabPath_medium is { } medium) setUpVariant(cannon.shootAudioSource_medium = new CannonAudioSourceVariant(), medium, 0f, 0f, 0f);
        if (config.shootAudioSourcePrefabPath_slow is { } slow) setUpVariant(cannon.shootAudioSource_slow = new CannonAudioSourceVariant(), slow, 0f, 0f, 0f);

        var gunTransform = locator?.locatorTransform;
        var bullets = new GameObjectElement(containerElement, prefabPath: config.bulletsPrefabPath, name: "bullets",
            allowGameObjectReturn: allowVehicleObjectReturn, placement: new GameObjectPlacement { layer = Layers.NameToLayer("default-and-reflection") });
        if (gunTransform != null) follow(bullets, gunTransform);
        foreach (var system in bullets.gameObject!.GetComponentsInChildren<ParticleSystem>(true))
        {
            // The system must not emit by itself: tracers come from the Emit calls in emitBullet,
            // one per shot drawn.
            system.emission.enabled = false;
            var limit = system.limitVelocityOverLifetime;
            limit.enabled = true;
            // Damping and drag are zeroed because emitBullet works out a tracer's lifetime as
            // range / speed, which would be too short for a tracer slowed on its way.
            limit.dampen = 0f;
            limit.multiplyDragByParticleVelocity = true;
            limit.multiplyDragByParticleSize = false;
            limit.dragMultiplier = 0f;
            system.main.gravityModifierMultiplier = 1f;
            cannon.bulletsParticleSystems.Add(system);
        }

        // The flash sits at a descendant named "muzzle" if the gun has one, else at the gun
        // itself; without a locator it stays under the container.
        var muzzle = gunTransform == null ? null : findNamed(gunTransform, "muzzle") ?? gunTransform;
        var flash = new GameObjectElement(containerElement, prefabPath: config.muzzleFlashPrefabPath, name: "muzzle-flash", allowGameObjectReturn: allowVehicleObjectReturn);
        if (muzzle != null) follow(flash, muzzle);
        foreach (var system in flash.gameObject!.GetComponentsInChildren<ParticleSystem>(true))
        {
            system.transform.localScale *= config.muzzleFlashScale;
            system.emission.enabled = false;
            var flashConfig = new MuzzleFlashConfig { particleSystem = system };
            // Having a burst decides who drives the system: with one, emitMuzzleFlashBursts emits
            // it by hand when shots are due; without one, burst stays null and
            // showContinuousMuzzleFlashes switches its emission on and off.
            if (system.emission.burstCount > 0)
            {
                var burst = system.emission.GetBurst(0);
                flashConfig.burst = (burst.minCount, burst.maxCount);
                // Sparks appear on about one in three of the frames that have shots, other bursts
                // on each of them.
                flashConfig.randomChance = system.gameObject.name == "sparks" ? 0.333f : 1f;
            }

            cannon.muzzleFlashConfigs.Add(flashConfig);
        }

        return cannon;
    }

    /// <summary>
    /// The volume and pitch range are stored even when no sound can be made; audioSource is then
    /// left unset, and the code that plays or fades a variant checks for that. A new source starts
    /// at volume 0, and updateCannonFiring or playFiringSounds raises it.
    /// </summary>
    void setUpVariant(CannonAudioSourceVariant variant, string? path, float volume, float minPitch, float maxPitch)
    {
        variant.volume = volume;
        variant.minAudioPitch = minPitch;
        variant.maxAudioPitch = maxPitch;
        if (path == null) return;
        var element = new GameObjectElement(containerElement, prefabPath: path, name: "cannon-audio", allowGameObjectReturn: allowVehicleObjectReturn);
        if (element.gameObject!.GetComponentInChildren<AudioSource>(true) is not { } source) return;
        source.playOnAwake = false;
        source.volume = 0f;
        source.dopplerLevel = SkyrendClientSettings.current.dopplerLevel;
        variant.audioSource = source;
    }

    /// <summary>An effect that sits at a locator of the rig: it hangs under the container, so it is placed there each frame.</summary>
    static void follow(GameObjectElement element, Transform target)
    {
        var transform = element.transform!;
        // Parenting with a zero local pose is done once, and from then on the element moves with
        // the target without further calls. The local scale is left as it is.
        transform.SetParent(target, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Searches depth first, so a match deep under the first child wins over a later sibling of
    /// that child. The root's own name is not tested, and null means that no descendant matched.
    /// </summary>
    static Transform? findNamed(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.gameObject.name == name) return child;
            if (findNamed(child, name) is { } found) return found;
        }

        return null;
    }

    /// <summary>
    /// Each cannon in turn: whether it fires, its sounds by spin-up and heat, the shots due at its rate since the last accounted shot,
    /// and a tracer per shot (or one standing for all of the frame's shots), seeded as the server seeds its bullets.
    /// </summary>
    public void updateCannonFiring(in VehicleElementFrame frame, VehicleState V, VehicleReliableState R, float effectiveCameraDistanceForQuality,
        SkyrendSharedRealtimeSimulation? sharedSimulation)
    {
        bool perShotTracers = frame.subFrameBulletsMode switch
        {
            SubFrameBulletsMode.Off => false,
            SubFrameBulletsMode.AllVehicles => true,
            SubFrameBulletsMode.CurrentVehicleOnly => frame.isPerspectiveVehicle,
            _ => throw new ArgumentOutOfRangeException("subFrameBulletsMode", frame.subFrameBulletsMode, null),
        };
        bool muzzleFlashesAllowed = effectiveCameraDistanceForQuality < 2000f && !SkyrendClientSettings.current.perfTest_disableBullets;
        // A halted or almost frozen game counts as not firing, so the first frame after it goes
        // through startFiring again.
        bool timeRuns = frame.resolvedTimeScale > 0.0001f && !frame.isHalted;

        foreach (var cannon in cannonClientStates)
        {
            var module = cannon.equippedModuleInfo;
            var stats = module.cannonStats;
            if (module.moduleConfig.cannonConfig is not { } config || stats == null) continue;
            // Slots come from the replicated state: a missing one is a cannon at rest.
            var cannonState = V.cannonStatesBySlotIndex.GetValueOrDefault(module.slotIndex) ?? CannonVehicleState.defaultState;
            bool fires = cannonFires(cannon, config, cannonState, V, R) && timeRuns;

            // Read before it is overwritten, because the start of a burst of fire is recognised
            // below by the old value.
            bool wasFiring = cannon.wasFiring;
            cannon.wasFiring = fires;
            // Comes before the early exit for a resting cannon, so that its continuous flashes are
            // also switched off on the frame it stops.
            showContinuousMuzzleFlashes(cannon, fires && muzzleFlashesAllowed);

            if (!fires)
            {
                silenceCannon(cannon, frame.isHalted, frame.unscaledDeltaTimeSeconds);
                continue;
            }

            if (frame.isPerspectiveVehicle) vehicleElementDelegate.cameraShakeForCannon();
            // The rate runs in a line from fireRate to spunUpFireRate: with 10 and 50 at half
            // spin-up it is 30. It is never below 1.
            float rate = MathF.Max(stats.fireRate + (stats.spunUpFireRate - stats.fireRate) * cannonState.spinUpPercent, 1f);
            var sound = playFiringSounds(cannon, cannonState.spinUpPercent, V, in frame);
            float target = sound.volume * VehicleAudioGlobals.cannonVolume;
            // On the first firing frame the volume jumps to its target instead of easing in, and a
            // looping sound starts from its beginning. A sound that does not loop is restarted
            // below, once shots are due.
            if (!wasFiring)
            {
                if (sound.audioSource is { } first)
                {
                    first.volume = target;
                    if (first.loop) restart(first);
                }

                cannon.startFiring(frame.simulationTime, rate, module.orderedModuleConfigInfo.equippedModuleInfos.Count, module.moduleIndexWithinOrderedModuleConfig);
            }

            // Closes part of the gap to the target each frame: at 0.02 s it is 6 percent. This
            // smooths the change to another spin-up sound; on the first firing frame the gap is
            // already zero. Unscaled time keeps the pace independent of the game's time scale.
            if (sound.audioSource is { } playing) playing.volume += (target - playing.volume) * Math.Clamp(frame.unscaledDeltaTimeSeconds * 3f, 0f, 1f);

            int count = cannon.takeShotsDue(frame.simulationTime, rate);
            // The rate may leave a frame without a shot; the sound and the continuous flashes then
            // go on, but nothing below runs.
            if (count <= 0) continue;

            bool debugGuns = developerConfig?.debugGuns == true;
            byte startIndex = cannon.startingShotIndex(cannonState.randomSeedShotIndex, combinedVehicleState.stateAccess.lastServerUpdateSimulationTime, debugGuns,
                debugGuns ? Debug.Log : null);
            // Restarted once per frame with shots, however many of them fell due in it.
            if (sound.audioSource is { loop: false } oneShot) restart(oneShot);
            if (muzzleFlashesAllowed) emitMuzzleFlashBursts(cannon);

            // The auto target is an id from the replicated state: an unknown one is no target.
            firingAutoTarget = combinedVehicleState.uncontrolledState.cannonAutoTargetAbilityVehicleId is { } targetId
                ? sharedSimulation?.getCombinedVehicleStateOrNull(targetId)
                : null;
            // These fields must be set before countShots, which draws the shots through the
            // delegate, and are cleared afterwards so that no state is held on to and a stray call
            // of emitShot returns at once.
            firingState = V;
            firingDeltaTimeSeconds = frame.deltaTimeSeconds;
            firingVehicleRotation = frame.vehicleRotation;
            firingCannon = cannon;
            cannon.countShots(combinedVehicleState.id, startIndex, count, rate, perShotTracers, frame.simulationTime, Engine.Random.generator, emitShotAction);
            firingState = null;
            firingCannon = null;
            firingAutoTarget = null;
        }
    }

    /// <summary>Whether the cannon wants to fire and can: ammunition (or, for a built-in gun, no overheating), a living vehicle, and
    /// the part that carries it still whole and attached.</summary>
    bool cannonFires(CannonClientState cannon, CannonConfig config, CannonVehicleState cannonState, VehicleState V, VehicleReliableState R)
    {
        var module = cannon.equippedModuleInfo;
        // Automatic fire counts even for a cannon that ignores the fire controls; the player's
        // trigger counts only for one that does not.
        bool wants = cannonState.isAutoFiring || (V.controls.wantsCannonsFiring && !config.ignoresFireControls);
        // Overheating stops only a gun with infinite ammunition; any other needs ammunition left
        // in its slot.
        bool hasAmmo = module.hasInfiniteCannonAmmo ? !V.isCannonOverheating : combinedVehicleState.getSlotAmmo(module.slotIndex) > 0;
        var part = locators.getEquippedModuleLocatorForSlotIndexOrNull(module.slotIndex)?.childOfPart;
        // A cannon without a carrying part, or whose part has no recorded state, counts as held:
        // only a part known to be broken or fallen off stops it.
        bool partHolds = part == null || !(R.partStatesByIndex.GetValueOrDefault(part.index) is { } partState
                                          && (partState.isBroken(part.maxHp) || partState.hasFallenOff));
        return wants && hasAmmo && !R.isDead && partHolds;
    }

    /// <summary>The muzzle flashes that emit continuously are switched only when the cannon starts or stops flashing.</summary>
    static void showContinuousMuzzleFlashes(CannonClientState cannon, bool flashing)
    {
        if (flashing == cannon.wasEmittingMuzzleFlash) return;
        cannon.wasEmittingMuzzleFlash = flashing;
        foreach (var flash in cannon.muzzleFlashConfigs)
        {
            if (flash.burst == null && flash.particleSystem != null) flash.particleSystem.emission.enabled = flashing;
        }
    }

    static void emitMuzzleFlashBursts(CannonClientState cannon)
    {
        foreach (var flash in cannon.muzzleFlashConfigs)
        {
            if (flash.burst is not { } burst || flash.particleSystem == null) continue;
            // A chance of 1 passes whatever the draw. The + 1 makes up for the excluded upper
            // bound of an integer Range, so a burst of 3 to 5 can emit 3, 4 or 5.
            if (flash.randomChance >= Engine.Random.value) flash.particleSystem.Emit(Engine.Random.Range(burst.min, burst.max + 1));
        }
    }

    static void silenceCannon(CannonClientState cannon, bool isHalted, float unscaledDeltaTimeSeconds)
    {
        // A cannon that stops fades at rate 5, twice as fast as the 2.5 used when one sound gives
        // way to another during fire.
        silence(cannon.shootAudioSource, 5f, isHalted, unscaledDeltaTimeSeconds);
        silence(cannon.shootAudioSource_medium, 5f, isHalted, unscaledDeltaTimeSeconds);
        silence(cannon.shootAudioSource_slow, 5f, isHalted, unscaledDeltaTimeSeconds);
        silence(cannon.heatDamageAudioSource, 5f, isHalted, unscaledDeltaTimeSeconds);
    }

    /// <summary>The heat warning near the self-damage threshold and the shooting sound for the spin-up, pitched by it.</summary>
    CannonAudioSourceVariant playFiringSounds(CannonClientState cannon, float spinUpPercent, VehicleState V, in VehicleElementFrame frame)
    {
        float threshold = combinedVehicleState.cannonHeatSelfDamageThreshold;
        // A threshold of zero or less turns the warning off. Otherwise it starts 0.03 early: with
        // a threshold of 0.8 it sounds once the heat is above 0.77.
        if (threshold > 0f && threshold < V.builtinCannonHeat + 0.03f)
        {
            play(cannon.heatDamageAudioSource);
            if (cannon.heatDamageAudioSource.audioSource is { } heat) heat.volume = cannon.heatDamageAudioSource.volume * VehicleAudioGlobals.cannonVolume;
        }
        else
        {
            silence(cannon.heatDamageAudioSource, 2.5f, frame.isHalted, frame.unscaledDeltaTimeSeconds);
        }

        var sound = chooseShootingSound(cannon, spinUpPercent, frame.isHalted, frame.unscaledDeltaTimeSeconds);
        play(sound);
        if (sound.audioSource is { } source)
        {
            // With a range of 0.8 to 1.2, half spin-up gives a pitch of 1.0; the clamp keeps it
            // within the range.
            source.pitch = sound.minAudioPitch + Math.Clamp(spinUpPercent, 0f, 1f) * (sound.maxAudioPitch - sound.minAudioPitch);
        }

        return sound;
    }

    void emitShot(float shareOfFrame)
    {
        if (firingCannon is not { } cannon || firingState is not { } state) return;
        if (developerConfig?.debugGuns == true) Debug.Log("(Client) Applying random seed: " + cannon.randomSeedShotIndex.ToString(CultureInfo.InvariantCulture));
        var module = cannon.equippedModuleInfo;
        // Neither stats nor config can be null here, as updateCannonFiring skips cannons lacking
        // either before it sets the firing fields.
        var gun = new CannonTracerGun(module.cannonStats!, module.moduleConfig.cannonConfig!, locators.getEquippedModuleLocatorForSlotIndexOrNull(module.slotIndex),
            cannon.bulletsParticleSystems);
        // The share of the frame becomes seconds: a share of 0.25 in a frame of 0.02 s is an
        // offset of 0.005 s.
        emitBullet(state, firingDeltaTimeSeconds, firingVehicleRotation, in gun, shareOfFrame * firingDeltaTimeSeconds, firingAutoTarget);
    }

    /// <summary>The shooting sound for the spin-up: full when spun up, medium past half and slow below, the others fading out.</summary>
    static CannonAudioSourceVariant chooseShootingSound(CannonClientState cannon, float spinUp, bool isHalted, float unscaledDeltaTimeSeconds)
    {
        CannonAudioSourceVariant chosen = cannon.shootAudioSource;
        if (spinUp < 0.999f)
        {
            var preferred = spinUp > 0.5f ? cannon.shootAudioSource_medium : cannon.shootAudioSource_slow;
            // A variant that the config does not provide falls back to the full sound: at a
            // spin-up of 0.7 without a medium sound, shootAudioSource plays.
            if (preferred != null) chosen = preferred;
        }

        // All variants but the chosen one are faded, whichever played before; silence returns at
        // once for a missing one.
        if (!ReferenceEquals(chosen, cannon.shootAudioSource)) silence(cannon.shootAudioSource, 2.5f, isHalted, unscaledDeltaTimeSeconds);
        if (!ReferenceEquals(chosen, cannon.shootAudioSource_medium)) silence(cannon.shootAudioSource_medium, 2.5f, isHalted, unscaledDeltaTimeSeconds);
        if (!ReferenceEquals(chosen, cannon.shootAudioSource_slow)) silence(cannon.shootAudioSource_slow, 2.5f, isHalted, unscaledDeltaTimeSeconds);
        return chosen;
    }

    static void play(CannonAudioSourceVariant variant)
    {
        // A sound already playing is left to run on, so this may be called each frame without
        // starting it over.
        if (variant.audioSource is not { } source || source.isPlaying) return;
        restart(source);
        // silence acts only on variants with this flag, so a sound started without it would not be
        // faded out.
        variant.wasPlayingSound = true;
    }

    static void restart(AudioSource source)
    {
        source.Stop();
        source.Play();
    }

    /// <summary>Fades a sound out at the rate and stops it once quiet; a halted game silences it at once.</summary>
    static void silence(CannonAudioSourceVariant? variant, float rate, bool isHalted, float unscaledDeltaTimeSeconds)
    {
        if (variant?.audioSource is not { } source || !variant.wasPlayingSound) return;
        if (isHalted) source.volume = 0f;
        if (source.volume > 0.05f)
        {
            // Each frame takes off a share of what is left: at rate 5 and 0.02 s it is a tenth, so
            // 0.8 becomes 0.72. Such a fade would never quite reach zero, hence the cut-off at
            // 0.05.
            source.volume += (0f - source.volume) * Math.Clamp(unscaledDeltaTimeSeconds * rate, 0f, 1f);
            return;
        }

        source.volume = 0f;
        if (source.isPlaying) source.Stop();
        // With the flag down, later calls return early until play starts the sound again.
        variant.wasPlayingSound = false;
    }

    /// <summary>
    /// One tracer per tracer system along the shot's direction: the aim turned towards the auto target within the tracking angle,
    /// then the seeded roll and cone of the server's scatter; it lives until it would reach the first thing the ray hits.
    /// </summary>
    public void emitBullet(VehicleState V, float deltaTimeSeconds, Quaternion vehicleRotation, in CannonTracerGun tracerGun, float shotTimeOffset,
        CombinedVehicleState? autoTarget)
    {
        CannonStats cannonStats = tracerGun.stats;
        CannonConfig cannonConfig = tracerGun.config;
        List<ParticleSystem> bulletsParticleSystems = tracerGun.tracerSystems;
        if (bulletsParticleSystems.Count == 0 || SkyrendClientSettings.current.perfTest_disableBullets) return;
        var gun = tracerGun.locator?.locatorTransform;
        // A cannon that uses its own rotation fires along its locator; any other, or one without a
        // locator, fires along the vehicle's heading.
        var baseRotation = cannonConfig.usesRotationForCannonDirection && gun != null ? gun.rotation : vehicleRotation;
        var gunPosition = gun?.position ?? containerTransform.position;
        float trackingAngle = combinedVehicleState.getCannonAbilityAutoFireInfo()?.maxTrackingAngle ?? 0f;
        var correction = Quaternion.Identity;
        // Without a living target in the simulation the correction stays the identity and the shot
        // keeps its base aim.
        if (autoTarget is { exists: true } && !autoTarget.isDeadOrReturningToBase)
        {
            correction = CannonShotSpread.aimCorrection(combinedVehicleState, autoTarget, cannonStats, cannonConfig, baseRotation, gunPosition, trackingAngle, mutator);
        }

        // Draws from the generator that was seeded for this shot, so any other draw between the
        // seeding and this call would move the tracer away from the server's bullet. It is drawn
        // once, outside the loop, so that all tracer systems show the same shot.
        var rotation = CannonShotSpread.shotRotation(Engine.Random.generator, baseRotation, correction, cannonStats.accuracyAngle);
        // The vehicle's speed is added only when the shot follows the vehicle's heading: 1000 for
        // the cannon and 200 for the vehicle give 1200.
        float speed = cannonStats.speed + (cannonConfig.usesRotationForCannonDirection ? 0f : V.speed);
        var ray = Rotations.Rotate(rotation, Vectors.forward);
        var velocity = ray * speed;
        float range = speed * cannonStats.cannonBulletLifetime;
        int mask = vehicleElementDelegate.getClientCollisionLayerMask() ?? Physics.DefaultRaycastLayers;
        // Scenery in the way shortens the range, and with it the lifetime: at speed 1200 and a
        // bullet lifetime of 2 s the range is 2400, but a hit at 600 leaves a tracer of 0.5 s.
        if (SkyrendSharedRealtimeSimulation.checkEngineSceneryDistance(range, gunPosition, ray, mask) is { } hit) range = hit;
        float lifetime = speed > 0f ? range / speed : 0f;
        // The start position shifts along the ray by two terms. At a total speed of 1200, an
        // offset of 0.005 s moves it 6 forward; with a cannon speed of 1000 and a frame of 0.02 s,
        // 1 - 0.65 * 1000 * 0.02 moves it 12 back.
        foreach (var system in bulletsParticleSystems)
        {
            // The emitted velocity already holds the whole motion, so the system's own start speed
            // is set to zero.
            system.main.startSpeed = zeroSpeed;
            var emit = new ParticleSystem.EmitParams
            {
                position = system.transform.position + velocity * shotTimeOffset + (1f - 0.65f * cannonStats.speed * deltaTimeSeconds) * ray,
                velocity = velocity,
                startLifetime = lifetime,
            };
            system.Emit(emit, 1);
        }
    }

    /// <summary>
    /// One curve serves the tracer systems of all vehicles, so it must not be changed in place.
    /// </summary>
    static readonly MinMaxCurve zeroSpeed = new(0f);
}
