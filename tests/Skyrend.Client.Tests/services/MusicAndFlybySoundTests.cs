/*
 * Drives a client's music simulation and stand-alone fly-by sound elements by hand, with fixed
 * time steps, and checks the volumes, pitches and mixes that come out. The music tests start a
 * client, set the wanted track through a mission state and then step the music simulation. The
 * fly-by tests need no client: they place an aircraft around a camera at the origin and update the
 * element directly. Volumes and sound distances depend on the static client settings, so a test
 * sets those it relies on before it steps anything.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The match music's cross-fades and an aircraft's fly-by sounds: the boom, the pitch, the mixes and the muted own aircraft.</summary>
public sealed class MusicAndFlybySoundTests : SharedSimulationTestBase
{
    SkyrendNativeClientRealtimeSimulation started()
    {
        var built = client();
        built.onStart();
        return built;
    }

    /// <summary>
    /// Passes a fresh mission state that carries only the track identifier; null asks for no music.
    /// The tests step the music simulation afterwards, and look at the audio only then.
    /// </summary>
    static void play(SkyrendNativeClientRealtimeSimulation client, string? identifier) =>
        client.missionSimulation!.refresh(new MissionState { activeMusicConfigIdentifier = identifier });

    [Fact]
    public void ANewTrackFadesInOnlyOnceEveryOlderOneIsSilent()
    {
        SkyrendClientSettings.current.gameplayMusicVolume = 1f;
        var built = started();
        var music = built.musicSimulation;

        // "match-start": volume 0.8, fades in over 2 s and out over 3 s.
        play(built, "match-start");
        music.update(1f);
        var first = music.activeAudioSourceElement!;
        // The fade moves the volume at a full-scale rate, with the track's 0.8 not multiplied in:
        // 1 s of a 2 s fade-in gives 0.5, not 0.4.
        Assert.Equal(0.5f, first.audioSource.volume, 4);

        // Two changes within the first track's fade: the second track, still silent, goes at once; the newest waits.
        play(built, "match-over-near");
        music.update(0.3f);
        var second = music.activeAudioSourceElement!;
        play(built, "victory");
        music.update(0.3f);
        var third = music.activeAudioSourceElement!;
        Assert.True(second.isDestroyed);
        // Two steps of 0.3 s at one third per second take 0.2 off the 0.5.
        Assert.Equal(0.3f, first.audioSource.volume, 4);
        Assert.Equal(0f, third.audioSource.volume);

        // The remaining 0.3 needs 0.9 s to fade. After 0.85 s about 0.017 is left, which still
        // holds the third track at zero.
        music.update(0.85f);
        Assert.False(first.isDestroyed);
        Assert.Equal(0f, third.audioSource.volume);
        music.update(0.1f);
        Assert.True(first.isDestroyed);
        Assert.Empty(music.fadingAudioSourcePairs);
        // The step that ends the old track already counts in full for the new one: 0.1 s raises it
        // to 0.2.
        Assert.Equal(0.2f, third.audioSource.volume, 4);

        // No music: the track fades out and nothing starts.
        play(built, null);
        music.update(0.1f);
        // A track on its way out is no longer the active one, though it stays audible until its
        // fade ends.
        Assert.Null(music.activeAudioSourceElement);
        Assert.Equal(0.15f, third.audioSource.volume, 4);
        music.update(1f);
        Assert.True(third.isDestroyed);
    }

    [Fact]
    public void AnUnknownMusicIdentifierIsLoggedOnceAndPlaysNothing()
    {
        var built = started();
        // Drops what starting the client logged, so the final check sees only errors from the two
        // requests.
        logs.Clear();
        play(built, "elevator");
        built.musicSimulation.update(0.1f);
        play(built, "elevator");
        built.musicSimulation.update(0.1f);
        Assert.Null(built.musicSimulation.activeAudioSourceElement);
        Assert.Equal(["Can't find music config: elevator"], messages(LogType.Error));
    }

    FlybySoundElement flyby(Element root) => new(root, null, "prefabs/audio/flyby-jet.prefab");

    static VehicleState flying(Vector3 velocity, float afterburner = 1f) =>
        new() { controls = new VehicleControls(), aircraftState = new AircraftState { velocity = velocity }, afterburnerPercent = afterburner };

    /// <summary>
    /// One 0.02 s update with the camera at the origin, so the location is also the offset from it.
    /// The velocity must not be zero, because its normalized direction is passed on.
    /// </summary>
    static void pass(FlybySoundElement element, Vector3 location, Vector3 velocity, bool isPerspective = false, bool halted = false) =>
        element.update(0.02f, halted, isPerspective, new FlybySource(location, location, Vector3.Normalize(velocity), flying(velocity)), Vector3.Zero, Vector3.Zero);

    [Fact]
    public void ASupersonicPassBoomsOnceEveryTwoSeconds()
    {
        var root = new Element(null, null, "root");
        var element = flyby(root);
        float now = 100f;
        // The element reads the time through this closure, so assigning now moves its clock; the
        // updates' own 0.02 s steps do not.
        element.engineTime = () => now;
        var velocity = new Vector3(0f, 0f, 1.2f * PhysicsGlobals.machAtSeaLevel);

        // 500 m to the side, 200 m before and after the camera: the closing rate goes from about +151 to -151 m/s.
        pass(element, new Vector3(500f, 0f, -200f), velocity);
        Assert.InRange(element.previousClosingRate, 140f, 160f);
        pass(element, new Vector3(500f, 0f, 200f), velocity);
        Assert.True(element.sonicBoomAudioSource.isPlaying);
        Assert.Equal(0.78125f, element.sonicBoomAudioSource.volume, 4);

        // A second pass within 2 s stays silent; one after 2 s booms again.
        element.sonicBoomAudioSource.Stop();
        now = 101.9f;
        pass(element, new Vector3(500f, 0f, -200f), velocity);
        pass(element, new Vector3(500f, 0f, 200f), velocity);
        Assert.False(element.sonicBoomAudioSource.isPlaying);
        // This is 2.1 s after the boom at 100 s but only 0.2 s after the silent pass, so a
        // suppressed pass does not restart the wait.
        now = 102.1f;
        pass(element, new Vector3(500f, 0f, -200f), velocity);
        pass(element, new Vector3(500f, 0f, 200f), velocity);
        Assert.True(element.sonicBoomAudioSource.isPlaying);

        // Just under 0.95 Mach nothing booms.
        element.sonicBoomAudioSource.Stop();
        // Nearly 8 s after the last boom, so the two-second wait cannot be what keeps this pass
        // silent.
        now = 110f;
        var subsonic = new Vector3(0f, 0f, 0.94f * PhysicsGlobals.machAtSeaLevel);
        pass(element, new Vector3(300f, 0f, -200f), subsonic);
        pass(element, new Vector3(300f, 0f, 200f), subsonic);
        Assert.False(element.sonicBoomAudioSource.isPlaying);
        root.destroy();
    }

    /// <summary>
    /// Two straight slopes meet at pitch 1: receding loses 0.2 over 300 m/s, approaching gains 0.35
    /// over the same span. Halfway, at -150 and 150, that gives 0.9 and 1.175.
    /// </summary>
    [Theory]
    [InlineData(-1000f, 0.8f)]
    [InlineData(-300f, 0.8f)]
    [InlineData(-150f, 0.9f)]
    [InlineData(0f, 1f)]
    [InlineData(150f, 1.175f)]
    [InlineData(300f, 1.35f)]
    [InlineData(1000f, 1.35f)]
    public void ThePitchFollowsTheClosingRateAndHoldsAtBothEnds(float closingRate, float pitch) =>
        Assert.Equal(pitch, AircraftFlybySoundPack.pitchForClosingRate(closingRate), 5);

    /// <summary>
    /// A side clip equal to the back clip counts as none. The mix then runs straight from back to
    /// front, neither falling below 0.1, so 90 degrees gives 0.55 for both. With its own clip, the
    /// side takes over fully at 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1f, 0f, 0f)]
    [InlineData(true, 45f, 0.5f, 0.5f, 0f)]
    [InlineData(true, 90f, 0f, 1f, 0f)]
    [InlineData(true, 180f, 0f, 0f, 1f)]
    [InlineData(false, 0f, 1f, 0f, 0.1f)]
    [InlineData(false, 90f, 0.55f, 0f, 0.55f)]
    [InlineData(false, 180f, 0.1f, 0f, 1f)]
    public void TheMixIsThreeWayOnlyWithASideClipOfItsOwn(bool ownSideClip, float aspect, float back, float side, float front)
    {
        var rear = AssetStore.load<AudioClip>("sounds/flyby/air-rush.wav");
        var group = new AircraftFlybySoundGroup();
        group.back.clip = rear;
        group.side.clip = ownSideClip ? AssetStore.load<AudioClip>("sounds/flyby/air-rush-front.wav") : rear;
        var mix = group.mix(aspect);
        // Tuples compare exactly, without a tolerance, hence the rounding.
        Assert.Equal((back, side, front), (MathF.Round(mix.back, 4), MathF.Round(mix.side, 4), MathF.Round(mix.front, 4)));
    }

    [Fact]
    public void TheOwnAircraftIsSilentWhenMutedAndAnotherOneIsHeard()
    {
        var root = new Element(null, null, "root");
        var velocity = new Vector3(0f, 0f, 200f);
        // Counts sources on inactive objects too, so zero means that none plays anywhere under the
        // sound pack.
        int playing(FlybySoundElement element) =>
            element.flybySoundPackSceneObjectElement.gameObject!.GetComponentsInChildren<AudioSource>(true).Count(source => source.isPlaying);

        SkyrendClientSettings.current.flySoundMaxDistanceMultiplier = 1f;
        SkyrendClientSettings.current.mutePerspectiveVehicle = true;
        var own = flyby(root);
        var other = flyby(root);
        // Both elements get the same ten updates, 0.2 s in all, and differ only in isPerspective,
        // so the silence comes from the mute setting and not from distance or speed.
        for (int i = 0; i < 10; i++)
        {
            pass(own, new Vector3(0f, 0f, -300f), velocity, isPerspective: true);
            pass(other, new Vector3(0f, 0f, -300f), velocity);
        }

        Assert.Equal(0, playing(own));
        Assert.True(playing(other) > 0);
        Assert.All(new[] { own.flybySoundPack!.engineIdleSoundGroup, own.flybySoundPack.afterburnerSoundGroup, own.flybySoundPack.speedSoundGroup },
            group => Assert.Equal(0f, group.onPercent));

        // A halted match silences the other one's loops too.
        for (int i = 0; i < 20; i++) pass(other, new Vector3(0f, 0f, -300f), velocity, halted: true);
        Assert.Equal(0, playing(other));
        root.destroy();
    }
}
