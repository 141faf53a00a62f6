/*
 * Puts a player's aircraft and an enemy 800 m ahead of it into a started client, writes lock
 * states into the aircraft by hand and reads the lock rings and tones that follow. The constructor
 * prepares the client, both vehicles, the HUD and the chosen weapon. A test then sets a lock with
 * lockAt and calls frame, which rebuilds the perspective data before it updates the rings. Without
 * that call a changed state does not reach them.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The lock rings of a flown falcon's locking missile on a target ahead: the canopy, the inner ring's gap, the tones and the acquired sound.</summary>
public sealed class MissileLockProgressTests : CameraTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleControllerElement own;
    readonly VehicleControllerElement target;
    readonly MissileLockProgressHudElement rings;
    /// <summary>
    /// The aircraft's first lockable infrared weapon. Its slot ties the lock state to the selected
    /// weapon, and its missile stats give the expected cone.
    /// </summary>
    readonly OrderedModuleConfigInfo weapon;

    public MissileLockProgressTests()
    {
        built = started();
        own = falcon(built, 7, owner: built.accountId);
        target = falcon(built, 8, location: new Vector3(0f, 0f, 800f), teamIndex: 2);
        // Makes the player's aircraft the one being viewed; frame processes this data again on
        // each call.
        built.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        rings = built.hudElement!.attachVehicleHud(bridge).missileLockProgressElement;
        weapon = own.combinedVehicleState!.vehicleInfo.orderedModuleConfigInfos.First(info => info.moduleConfig.canLock && info.moduleConfig.sensorType == SensorType.IR);
        select(weapon);
        // Starts the clock at 10 s, so a lock can be dated slightly in the past, such as 9.8.
        setTime(10f);
    }

    public override void Dispose()
    {
        // The sound setting and the audio cache are shared beyond this test, so both are reset
        // before the base class tears down the rest.
        SkyrendClientSettings.current.disableHudSounds = false;
        Audio.clearCache();
        base.Dispose();
    }

    /// <summary>
    /// Sets the weapon index and the slot index together, so that both point at the same weapon.
    /// </summary>
    void select(OrderedModuleConfigInfo info) =>
        own.combinedVehicleState!.modifyReliableState(state =>
        {
            state.activeModuleConfigIndex = info.moduleConfigIndex;
            state.activeSlotIndex = info.firstEquippedModuleInfo.slotIndex;
        });

    /// <summary>
    /// The client and its state context each hold a time, and the two are kept equal because a
    /// lock's progress is worked out from the current time.
    /// </summary>
    void setTime(float time)
    {
        built.simulationTime = time;
        built.simulationStateContext.simulationTime = time;
    }

    /// <summary>
    /// Replaces the whole lock table with a single entry for vehicle 8, the target. The slot is the
    /// selected weapon's, so that the lock counts for it.
    /// </summary>
    void lockAt(float progress, float changeRate, float updatedAt) =>
        own.combinedVehicleState!.modifyUncontrolledState(state =>
        {
            state.missileLockStateSlotIndex = weapon.firstEquippedModuleInfo.slotIndex;
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
            {
                [8] = new() { lockProgress = progress, changeRate = changeRate, lastUpdateSimulationTime = updatedAt },
            };
        });

    void frame(float seconds = 0.1f)
    {
        // The perspective data is derived from the vehicle's state, so it is processed again
        // before the rings read it. The launch target is set by hand.
        built.frameData.perspectiveVehicleFrameData = built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ);
        built.frameData.launchTarget = target.combinedVehicleState;
        rings.update(seconds, null);
    }

    /// <summary>
    /// Finds the cached source by its object's name. The result is null while no such source
    /// exists, hence the null check where it is first used.
    /// </summary>
    AudioSource? acquiredSound() =>
        EngineObject.FindObjectsOfType<AudioSource>().FirstOrDefault(source => source.gameObject.name == "cached-audio-source:" + HudAssetPaths.current.missileLockAcquiredSound);

    [Fact]
    public void TheInnerRingClosesWithTheLockExtrapolatedToNow()
    {
        // Half locked 0.2 s ago, gaining 0.5 a second: 0.6 now, so the gap is 0.4.
        lockAt(0.5f, 0.5f, 9.8f);
        frame();

        Assert.True(rings.lockProgressRing.visible);
        // The gap is what remains of the lock: 0.5 + 0.5 x 0.2 s = 0.6 done leaves 0.4.
        Assert.Equal(1f - 0.6f, rings.lockProgressRing.material!.GetFloat("_DashGapPercent"), 4);
        Assert.Equal(HudGlobals.defaultColor, rings.lockProgressRing.circle.color);
        Assert.True(rings.lockProgressAudioSource.isPlaying);
        Assert.False(rings.lockedAudioSource.isPlaying);
    }

    [Fact]
    public void TheAcquiredSoundPlaysOncePerLockAndTheLockedToneHolds()
    {
        lockAt(1f, 0f, 10f);
        frame();
        var sound = acquiredSound();
        Assert.True(sound?.isPlaying);
        // The sound is stopped by hand, so if it plays after the next frame it must have been
        // started again.
        sound!.Stop();
        Assert.True(rings.lockedAudioSource.isPlaying);
        Assert.Equal(HudGlobals.missileLockedColor, rings.lockProgressRing.circle.color);

        frame();
        Assert.False(sound.isPlaying);

        // Dropping to half ends the lock, so reaching full again counts as a new one and the same
        // cached source plays once more.
        lockAt(0.5f, 0f, 10f);
        frame();
        lockAt(1f, 0f, 10f);
        frame();
        Assert.True(sound.isPlaying);
    }

    [Fact]
    public void AnOpenCanopyHidesTheRingsAndSilencesBothTones()
    {
        lockAt(0.5f, 0f, 10f);
        frame();
        Assert.True(rings.visible && rings.lockProgressAudioSource.isPlaying);

        // The canopy wish in the controls is enough; the lock itself stays at half, so the silence
        // comes from the canopy.
        own.combinedVehicleState!.modifyState(state => state.controls = new VehicleControls { aircraftControls = new AircraftControls { wantsCanopyOpen = true } });
        frame();
        Assert.False(rings.visible || rings.baseTargetingRing.visible || rings.lockProgressAudioSource.isPlaying || rings.lockedAudioSource.isPlaying);
    }

    [Fact]
    public void ALockOnAfterLaunchWeaponShowsNoOuterRing()
    {
        ClientVehicles.arrives(bridge, built, 9, built.accountId, loadoutVariant: "seekers");
        var seeker = built.vehicleControllerElementsById[9];
        built.perspectiveVehicleData = new PerspectiveVehicleData(seeker.combinedVehicleState!, new(), seeker);
        // The HUD is attached again after the change of aircraft, and the rings it returns are
        // used in place of the constructor's.
        var seekerRings = built.hudElement!.attachVehicleHud(bridge).missileLockProgressElement;
        var loal = seeker.combinedVehicleState!.vehicleInfo.orderedModuleConfigInfos.Single(info => info.moduleConfig.sensorType == SensorType.LockOnAfterLaunch);
        seeker.combinedVehicleState.modifyReliableState(state => state.activeModuleConfigIndex = loal.moduleConfigIndex);
        built.frameData.perspectiveVehicleFrameData = built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ);
        seekerRings.update(0.1f, null);

        Assert.True(seekerRings.visible);
        Assert.False(seekerRings.baseTargetingRing.visible || seekerRings.lockProgressRing.visible);
    }

    [Fact]
    public void SwitchingWeaponsJumpsTheConeWhileAChangingLockEasesIt()
    {
        frame();
        float unlocked = rings.animatedFieldOfView;
        // The first frame already shows the exact cone for zero progress, so a newly selected
        // weapon does not ease in.
        Assert.Equal(own.combinedVehicleState!.getMissileFieldOfView(weapon.firstEquippedModuleInfo.missileStats!, 0f, SensorType.IR), unlocked, 4);

        // A lock grown to full moves the cone by a factor of 6 x 0.1 towards its locked size.
        lockAt(1f, 0f, 10f);
        float lockedAngle = own.combinedVehicleState.getMissileFieldOfView(weapon.firstEquippedModuleInfo.missileStats!, 1f, SensorType.IR);
        // The expected result depends on the weapon's stats: from a lock percentage after launch
        // of 0.0001 upwards the cone jumps, below that it eases.
        bool snaps = weapon.firstEquippedModuleInfo.missileStats!.lockPercentAfterLaunch >= 0.0001f;
        frame();
        // Easing covers 6 x 0.1 = 0.6 of the distance in one frame: a cone going from 10 to 5
        // degrees would stand at 7.
        Assert.Equal(snaps ? lockedAngle : unlocked + (lockedAngle - unlocked) * 0.6f, rings.animatedFieldOfView, 3);
    }
}
