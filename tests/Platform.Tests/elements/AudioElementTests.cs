using System.Numerics;
using Engine;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class AudioElementTests : ElementsTestBase
{
    static AudioClip clip(float seconds, string name = "boom") => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    static SpatialAudioElement spatial(float distance, bool loop = false, float seconds = 0.5f) =>
        new(null, new Sound3dSettings(loop, 1f, 3000f), clip(seconds), null, initialSimulationLocation: new Vector3(0, 0, distance));

    [Theory]
    [InlineData(500f, 1)]
    [InlineData(800f, 1)]
    // (2500 - 800) / 1700 = 1 s: not at an age of exactly 1 s (update 4 in steps of 0.25 s), but at 1.25 s.
    [InlineData(2500f, 5)]
    [InlineData(4200f, 9)]
    public void A_spatial_sound_starts_once_its_travel_time_to_the_listener_has_passed(float distance, int startingUpdate)
    {
        SpatialAudioElement element = spatial(distance, loop: true);
        int update = 0;
        while (!element.hasTriggered && update < 50)
        {
            update++;
            Audio.update(0.25f, Vector3.Zero, Vector3.Zero);
        }

        Assert.Equal(startingUpdate, update);
        Assert.True(element.audioSource.isPlaying);
        Assert.Equal(new Vector3(0, 0, distance), element.gameObjectElement.transform!.position);
    }

    [Fact]
    public void A_finished_one_shot_destroys_itself_and_leaves_the_map_while_a_loop_stays()
    {
        EngineLoop.start(new HeadlessBackend());
        SpatialAudioElement once = spatial(100f, seconds: 0.05f), looping = spatial(100f, loop: true, seconds: 0.05f);
        Assert.True(once.autoDestroy);
        Assert.False(looping.autoDestroy);
        Audio.update(0.016f, Vector3.Zero, Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            frames();
            Audio.update(1f / 60f, Vector3.Zero, Vector3.Zero);
        }

        Assert.True(once.isDestroyed);
        Assert.False(looping.isDestroyed);
        Assert.Equal([looping.id], Audio.spatialElements.Keys);

        Audio.clearCache();
        Assert.Equal(0, spatial(10f).id);
    }

    [Fact]
    public void Driving_the_spatial_sounds_allocates_nothing()
    {
        for (int i = 0; i < 20; i++) spatial(100f * i, loop: true);
        Audio.update(1f, Vector3.Zero, Vector3.Zero); // all have started: what follows is the steady walk
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Audio.update(0.01f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_3d_source_gets_its_priority_curves_and_play_state()
    {
        var owner = new GameObjectElement(null, name: "owner");
        AudioSource source = Audio.create3dAudioSource(null, owner, new Sound3dSettings(loop: true, minDistance: 5f, maxDistance: 1500f, volume: 0.5f), play: true,
            audioClip: clip(1f, "engine"), relativePriority: 10, rolloffMode: AudioRolloffMode.Custom);
        Assert.Equal(90, source.priority);
        Assert.Equal((1f, 0f, true, 0.5f), (source.spatialBlend, source.dopplerLevel, source.isPlaying, source.volume));
        Assert.Equal("3d-audio-source:engine", source.gameObject.name);
        Assert.Same(owner.transform, source.transform.parent);
        AnimationCurve cutoff = source.GetComponent<AudioLowPassFilter>()!.customCutoffCurve!;
        Assert.Equal((0.5f, 0.25f), (cutoff.Evaluate(0f), cutoff.Evaluate(1f)));
        Assert.Equal(0f, Audio.cutoffCurve(6000f).Evaluate(1f));

        var e = Assert.Throws<InvalidOperationException>(() => Audio.create3dAudioSource(null, owner, new Sound3dSettings(false, 1f, 10f), false));
        Assert.Equal("create3dAudioSource: clipPath and audioClip are both null", e.Message);
        var s = Assert.Throws<InvalidOperationException>(() => new SpatialAudioElement(null, new Sound3dSettings(false, 1f, 10f), null, null));
        Assert.Equal("SpatialAudioElement: clipPath and audioClip are both null", s.Message);
    }

    [Fact]
    public void The_3d_sources_of_a_world_share_one_rolloff_and_one_cutoff_curve_a_distance_with_a_new_curves_values()
    {
        var owner = new GameObjectElement(null, name: "owner");
        AudioSource near = Audio.create3dAudioSource(null, owner, new Sound3dSettings(false, 1f, 600f), false, audioClip: clip(1f));
        AudioSource far = Audio.create3dAudioSource(null, owner, new Sound3dSettings(true, 5f, 1500f), false, audioClip: clip(1f, "engine"));
        AudioSource farAgain = Audio.create3dAudioSource(null, owner, new Sound3dSettings(false, 1f, 1500f), false, audioClip: clip(1f));

        AnimationCurve cutoff(AudioSource source) => source.GetComponent<AudioLowPassFilter>()!.customCutoffCurve!;
        AnimationCurve rolloff(AudioSource source) => source.GetCustomCurve(AudioSourceCurveType.CustomRolloff)!;
        Assert.Same(rolloff(near), rolloff(far));
        Assert.Same(rolloff(near), rolloff(farAgain));
        Assert.Same(cutoff(far), cutoff(farAgain));
        Assert.NotSame(cutoff(near), cutoff(far));
        foreach (float at in new[] { 0f, 0.25f, 0.5f, 1f })
        {
            Assert.Equal(Audio.cutoffCurve(600f).Evaluate(at), cutoff(near).Evaluate(at));
            Assert.Equal(Audio.cutoffCurve(1500f).Evaluate(at), cutoff(far).Evaluate(at));
            Assert.Equal(new AnimationCurve(new Keyframe(0f, 1f, 1f, -3f), new Keyframe(1f, 0f, 0f, 0f)).Evaluate(at), rolloff(far).Evaluate(at));
        }
    }

    [Fact]
    public void A_2d_sound_without_a_clip_path_logs_and_plays_nothing()
    {
        Audio.play2dSound(null, 1f, 1f);
        string error = Assert.Single(errors);
        Assert.StartsWith("play2dSound got exception: : ", error, StringComparison.Ordinal);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioSource>());
        Assert.Throws<ArgumentNullException>(() => Audio.create2dAudioSourceElement(null, null));
    }
}
