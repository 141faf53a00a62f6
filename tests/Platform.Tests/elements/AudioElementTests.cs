/*
 * Checks when 3D sounds start and end, how their sources are set up, and how the game object of an
 * ended sound is reused. The tests drive `Audio.update` by hand with a time step, so travel time
 * and age follow from the numbers in each test. `clip` and `spatial` build the sounds; `fields`
 * and `assertSameFields` serve the reuse test, which compares a reused source with a new one
 * through reflection.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they read
/// static state such as `Audio.spatialElements`.
/// </summary>
[Collection("Process-wide state")]
public sealed class AudioElementTests : ElementsTestBase
{
    /// <summary>
    /// At 1000 samples a second, 0.05 s makes 50 samples, all of them silent.
    /// </summary>
    static AudioClip clip(float seconds, string name = "boom") => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The sound lies on the z axis, so its distance from the origin, which the tests pass to
    /// `Audio.update`, is exactly `distance`.
    /// </summary>
    static SpatialAudioElement spatial(float distance, bool loop = false, float seconds = 0.5f) =>
        new(null, new Sound3dSettings(loop, 1f, 3000f), clip(seconds), null, initialSimulationLocation: new Vector3(0, 0, distance));

    /// <summary>
    /// 500 and 800 give a travel time of zero or less, so the first update starts them. 4200 gives
    /// (4200 - 800) / 1700 = 2 s: update 8 reaches exactly 2 s, which is not enough, and update 9
    /// starts the sound.
    /// </summary>
    [Theory]
    [InlineData(500f, 1)]
    [InlineData(800f, 1)]
    // (2500 - 800) / 1700 = 1 s: not at an age of exactly 1 s (update 4 in steps of 0.25 s), but at 1.25 s.
    [InlineData(2500f, 5)]
    [InlineData(4200f, 9)]
    public void A_spatial_sound_starts_once_its_travel_time_to_the_listener_has_passed(float distance, int startingUpdate)
    {
        // A loop does not destroy itself when its clip ends, so its source can still be read
        // afterwards.
        SpatialAudioElement element = spatial(distance, loop: true);
        int update = 0;
        // The cap of 50 updates makes a sound that never starts fail the count below instead of
        // hanging.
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
        // The flag follows from the settings: a one-shot cleans up after itself, a loop waits for
        // its owner.
        Assert.True(once.autoDestroy);
        Assert.False(looping.autoDestroy);
        Audio.update(0.016f, Vector3.Zero, Vector3.Zero);
        // Ten steps of 1/60 s come to about 0.17 s, more than three times the clip's 0.05 s.
        // Engine frames and audio updates take turns, as the one does not run the other here.
        for (int i = 0; i < 10; i++)
        {
            frames();
            Audio.update(1f / 60f, Vector3.Zero, Vector3.Zero);
        }

        Assert.True(once.isDestroyed);
        Assert.False(looping.isDestroyed);
        // The map is keyed by element id, so only the loop's id may be left.
        Assert.Equal([looping.id], Audio.spatialElements.Keys);

        Audio.clearCache();
        // Clearing the cache also starts the ids over, so the next sound gets 0.
        Assert.Equal(0, spatial(10f).id);
    }

    [Fact]
    public void Driving_the_spatial_sounds_allocates_nothing()
    {
        // The farthest sound is at 1900, a travel time of (1900 - 800) / 1700, about 0.65 s, so
        // the single update of 1 s below starts them all.
        for (int i = 0; i < 20; i++) spatial(100f * i, loop: true);
        Audio.update(1f, Vector3.Zero, Vector3.Zero); // all have started: what follows is the steady walk
        // The counter covers this thread only, so work on other threads cannot disturb the result.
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
        // The source sits on a game object of its own, placed under the owner's transform.
        Assert.Same(owner.transform, source.transform.parent);
        AnimationCurve cutoff = source.GetComponent<AudioLowPassFilter>()!.customCutoffCurve!;
        // The cutoff curve depends on the maximum distance: for 1500 it runs from 0.5 to 0.25, and
        // for 6000 it ends at 0.
        Assert.Equal((0.5f, 0.25f), (cutoff.Evaluate(0f), cutoff.Evaluate(1f)));
        Assert.Equal(0f, Audio.cutoffCurve(6000f).Evaluate(1f));

        // With neither a path nor a clip there is nothing to play, so both ways of making a 3D
        // sound refuse it, each naming itself in the message.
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
        // `far` differs from `farAgain` in loop, minimum distance and clip but has the same
        // maximum of 1500, which alone decides whether the cutoff curve is shared.
        AudioSource far = Audio.create3dAudioSource(null, owner, new Sound3dSettings(true, 5f, 1500f), false, audioClip: clip(1f, "engine"));
        AudioSource farAgain = Audio.create3dAudioSource(null, owner, new Sound3dSettings(false, 1f, 1500f), false, audioClip: clip(1f));

        AnimationCurve cutoff(AudioSource source) => source.GetComponent<AudioLowPassFilter>()!.customCutoffCurve!;
        AnimationCurve rolloff(AudioSource source) => source.GetCustomCurve(AudioSourceCurveType.CustomRolloff)!;
        Assert.Same(rolloff(near), rolloff(far));
        Assert.Same(rolloff(near), rolloff(farAgain));
        Assert.Same(cutoff(far), cutoff(farAgain));
        Assert.NotSame(cutoff(near), cutoff(far));
        // Sharing must not change the sound, so the shared curves are sampled at four points
        // against curves built on the spot.
        foreach (float at in new[] { 0f, 0.25f, 0.5f, 1f })
        {
            Assert.Equal(Audio.cutoffCurve(600f).Evaluate(at), cutoff(near).Evaluate(at));
            Assert.Equal(Audio.cutoffCurve(1500f).Evaluate(at), cutoff(far).Evaluate(at));
            Assert.Equal(new AnimationCurve(new Keyframe(0f, 1f, 1f, -3f), new Keyframe(1f, 0f, 0f, 0f)).Evaluate(at), rolloff(far).Evaluate(at));
        }
    }

    /// <summary>Every field of the object, of each kind up to the engine's base, by name; identities and the owner left out.</summary>
    static Dictionary<string, object?> fields(object o)
    {
        var values = new Dictionary<string, object?>();
        // Reflection leaves out the private fields of base types, so the walk visits each type and
        // asks only for what it declares. The type name in the key keeps fields of the same name
        // apart.
        for (Type? t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                         | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (f.Name.Contains("instanceId", StringComparison.OrdinalIgnoreCase) || f.FieldType == typeof(GameObject)) continue;
                values[t.Name + "." + f.Name] = f.GetValue(o);
            }
        }

        return values;
    }

    /// <summary>
    /// Null, value types and strings compare by value, sequences item by item, and other references
    /// by identity, so an equal but separate object fails. The expected object's fields lead the
    /// loop; a field the actual object lacks throws on the lookup.
    /// </summary>
    static void assertSameFields(object expected, object actual)
    {
        foreach ((string name, object? value) in fields(expected))
        {
            object? other = fields(actual)[name];
            if (value is null || value.GetType().IsValueType || value is string) Assert.True(Equals(value, other), $"{name}: {value} and {other}");
            else if (value is System.Collections.IEnumerable own) Assert.Equal(own.Cast<object>(), ((System.Collections.IEnumerable)other!).Cast<object>());
            else Assert.True(ReferenceEquals(value, other), $"{name}: not the same object");
        }
    }

    [Fact]
    public void A_carrier_an_ended_sound_left_is_handed_out_again_as_a_new_carrier_would_be_field_by_field()
    {
        var owner = new GameObjectElement(null, name: "owner");
        var settings = new Sound3dSettings(true, 5f, 1500f, 0.5f);
        AudioClip boom = clip(1f), other = clip(2f, "other");
        // The same settings, priority, rolloff and clip are used for all three sources compared
        // here, so a difference later can only be something left over from this use.
        AudioSource used = Audio.create3dAudioSourceOnReusedCarrier(null, owner, settings, true, 10, AudioRolloffMode.Custom, boom);
        GameObject carrier = used.gameObject;

        // Its owner changes everything a source, its filter and its object let it change.
        var filter = carrier.GetComponent<AudioLowPassFilter>()!;
        (used.pitch, used.volume, used.loop, used.clip, used.playOnAwake, used.priority) = (1.7f, 0.2f, false, other, true, 3);
        (used.spatialBlend, used.dopplerLevel, used.minDistance, used.maxDistance, used.rolloffMode) = (0.3f, 2f, 9f, 90f, AudioRolloffMode.Linear);
        used.SetCustomCurve(AudioSourceCurveType.CustomRolloff, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        used.enabled = false;
        used.enabled = true;
        // The source is playing when its element is destroyed, so the hand-back must stop it too.
        used.Play();
        (filter.cutoffFrequency, filter.customCutoffCurve, filter.enabled) = (700f, AnimationCurve.Linear(0f, 1f, 1f, 0f), false);
        (carrier.layer, carrier.tag) = (5, "Player");
        (carrier.transform.localPosition, carrier.transform.localScale) = (new Vector3(1f, 2f, 3f), new Vector3(2f));
        carrier.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        // Destroying the element gives the carrier back: it is inactive and silent, but not
        // destroyed.
        owner.children.OfType<AudioSourceElement>().Single().destroy();
        Assert.False(carrier.activeSelf || used.isPlaying);

        AudioSource again = Audio.create3dAudioSourceOnReusedCarrier(null, owner, settings, true, 10, AudioRolloffMode.Custom, boom);
        AudioSource fresh = Audio.create3dAudioSource(null, owner, settings, true, audioClip: boom, relativePriority: 10, rolloffMode: AudioRolloffMode.Custom);
        // Without this check the comparisons below could pass on a carrier that was simply new.
        Assert.Same(carrier, again.gameObject);
        assertSameFields(fresh, again);
        assertSameFields(fresh.GetComponent<AudioLowPassFilter>()!, again.GetComponent<AudioLowPassFilter>()!);
        // A transform's other fields are its caches and change stamps, which differ between any two.
        (Vector3, Quaternion, Vector3, Transform?, Vector3, Quaternion, int, bool) pose(Transform t) =>
            (t.localPosition, t.localRotation, t.localScale, t.parent, t.position, t.rotation, t.childCount, t.hasChanged);
        Assert.Equal(pose(fresh.transform), pose(again.transform));
        Assert.Equal((fresh.gameObject.name, fresh.gameObject.layer, fresh.gameObject.tag, fresh.gameObject.activeInHierarchy, fresh.gameObject.scene),
            (again.gameObject.name, again.gameObject.layer, again.gameObject.tag, again.gameObject.activeInHierarchy, again.gameObject.scene));
        // Compares component types in order, so one that is missing, added or moved shows up.
        Assert.Equal(fresh.gameObject.GetComponents<Component>().Select(c => c.GetType()), again.gameObject.GetComponents<Component>().Select(c => c.GetType()));
        Assert.True(again.isPlaying);

        // A carrier something was added to goes as a plain element's carrier goes; an element made after takes a new one.
        again.gameObject.AddComponent<AudioListener>();
        // Found by its source, since the owner can hold more than one such element by now.
        owner.children.OfType<AudioSourceElement>().First(e => e.audioSource == again).destroy();
        // A destroyed game object may still be waiting for its destruction to be carried out, so
        // either state will do.
        Assert.True(carrier.isDestroyPending || carrier.isDestroyed);
        Assert.NotSame(carrier, Audio.create3dAudioSourceOnReusedCarrier(null, owner, settings, false, 0, AudioRolloffMode.Custom, boom).gameObject);
    }

    [Fact]
    public void A_2d_sound_without_a_clip_path_logs_and_plays_nothing()
    {
        // The missing path shows as nothing between the two colons of the message. Playing logs
        // the error, while creating an element below throws it to the caller.
        Audio.play2dSound(null, 1f, 1f);
        string error = Assert.Single(errors);
        Assert.StartsWith("play2dSound got exception: : ", error, StringComparison.Ordinal);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioSource>());
        Assert.Throws<ArgumentNullException>(() => Audio.create2dAudioSourceElement(null, null));
    }
}
