/*
 * Checks how a PostProcessLayer mixes the settings of the scene's volumes into its own bloom and
 * colorGrading values, and how a template's JSON becomes a profile. The helpers build a camera
 * object with a layer and a volume whose Bloom overrides one value; the blending tests adjust
 * these, blend, and read the result off the layer. The first test leaves the blend to the rendered
 * frames, while the next three call blend() themselves. The template test needs no layer and
 * inspects the profile directly.
 */
namespace Engine.Tests.postprocessing;

public class PostProcessVolumeTests : EngineTestBase
{
    static PostProcessLayer layerAt(Vector3 position)
    {
        var go = new GameObject("camera", typeof(Camera));
        go.transform.position = position;
        return go.AddComponent<PostProcessLayer>();
    }

    /// <summary>
    /// Each call makes its own profile, so a test can switch off or remove settings on one volume
    /// without touching another. The values are set after the component is added, so a blend has to
    /// go by what the volume holds at that moment.
    /// </summary>
    static PostProcessVolume volume(string name, bool global, float priority, float weight, float bloomIntensity)
    {
        var profile = new PostProcessProfile { name = name };
        profile.AddSettings<Bloom>().intensity.Override(bloomIntensity);
        PostProcessVolume v = new GameObject(name).AddComponent<PostProcessVolume>();
        (v.isGlobal, v.priority, v.weight, v.profile) = (global, priority, weight, profile);
        return v;
    }

    [Fact]
    public void GlobalVolumesApplyInRisingPriorityEachByItsWeightWhenTheCameraRenders()
    {
        EngineLoop.start(new HeadlessBackend());
        PostProcessLayer layer = layerAt(Vector3.Zero);
        volume("strong", true, 1f, 0.5f, 4f); // enabled first, applied last
        volume("base", true, 0f, 1f, 2f);

        // Nothing here calls blend(), so the values checked below must come from rendering.
        frames();

        // base: 0 -> 2 at share 1; strong: 2 -> 4 at share 0.5.
        Assert.Equal(3f, layer.bloom.intensity.value, 5);
        Assert.True(layer.bloom.enabled.value);
        Assert.True(layer.bloom.intensity.overrideState);
        Assert.False(layer.bloom.threshold.overrideState);
        Assert.Equal(1f, layer.bloom.threshold.value); // not overridden: the default
        Assert.False(layer.colorGrading.enabled.value);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 0f)] // 9 m outside, beyond the 4 m blend distance: no share
    [InlineData(7f, 1f, 1f, 3f)] // 2 m outside: half the share
    [InlineData(7f, 0.5f, 1f, 1.5f)] // and half the weight
    [InlineData(10.5f, 0.5f, 1f, 3f)] // inside: the weight alone
    [InlineData(7f, 1f, 2f, 4.5f)] // the box doubled with its object: 1 m outside
    public void ABoxVolumeAppliesInsideItsColliderAndFadesLinearlyOverItsBlendDistance(float cameraX, float weight, float scale, float expected)
    {
        PostProcessLayer layer = layerAt(new Vector3(cameraX, 0f, 0f));
        PostProcessVolume box = volume("box", false, 0f, weight, 6f);
        // The box's near face is at x = 9, so a camera at 7 is 2 m away: share 1 - 2/4 = 0.5, and
        // 6 * 0.5 = 3.
        box.blendDistance = 4f;
        box.transform.position = new Vector3(10f, 0f, 0f);
        // Scale 2 moves the near face to x = 8, leaving 1 m: share 0.75, and 6 * 0.75 = 4.5. A gap
        // measured in the box's own units would be 0.5 and give 5.25.
        box.transform.localScale = new Vector3(scale);
        // A quarter turn maps the cube onto itself, so the expected distances hold only if the
        // rotation is handled consistently.
        box.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        box.gameObject.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);

        layer.blend();

        Assert.Equal(expected, layer.bloom.intensity.value, 4);
        Assert.Equal(expected > 0f, layer.bloom.enabled.value);
    }

    [Fact]
    public void VolumesOutsideTheLayerMaskInactiveSettingsAndBoxesWithoutAColliderAreLeftOut()
    {
        PostProcessLayer layer = layerAt(Vector3.Zero);
        PostProcessVolume masked = volume("masked", true, 0f, 1f, 5f);
        masked.gameObject.layer = 5;
        // Clears bit 5 alone, so only the volume on layer 5 is masked out.
        layer.volumeLayer = ~(1 << 5);
        PostProcessVolume inactive = volume("inactive", true, 0f, 1f, 7f);
        inactive.profile!.GetSetting<Bloom>()!.active = false;
        volume("no collider", false, 0f, 1f, 9f);
        PostProcessVolume grading = volume("grading", true, 2f, 0.25f, 0f);
        // The helper's Bloom has to go, or this global volume would switch bloom on and break the
        // first assertion below.
        grading.profile!.RemoveSettings<Bloom>();
        grading.profile.AddSettings<ColorGrading>().saturation.Override(-40f);

        layer.blend();

        Assert.False(layer.bloom.enabled.value);
        Assert.Equal(0f, layer.bloom.intensity.value);
        Assert.True(layer.colorGrading.enabled.value); // a switch takes any share above 0
        // A quarter of the way from the default 0 to -40.
        Assert.Equal(-10f, layer.colorGrading.saturation.value, 5);

        // All bits set lets layer 5 back in; the inactive settings and the box without a collider
        // must still add nothing, so the result is 5 and not 7 or 9.
        layer.volumeLayer = -1;
        layer.blend();
        Assert.Equal(5f, layer.bloom.intensity.value, 5);
    }

    [Fact]
    public void TheTriggerMeasuresBoxesInsteadOfTheCamera()
    {
        PostProcessLayer layer = layerAt(Vector3.Zero);
        PostProcessVolume box = volume("box", false, 0f, 1f, 6f);
        // The object stays at the origin with the camera and only the collider's centre is moved,
        // so the volume applies only if distance is taken from the trigger to the collider itself.
        box.gameObject.AddComponent<BoxCollider>().center = new Vector3(0f, 0f, 20f);
        layer.volumeTrigger = new GameObject("aircraft").transform;
        layer.volumeTrigger.position = new Vector3(0f, 0f, 20f);

        layer.blend();

        Assert.Equal(6f, layer.bloom.intensity.value, 5);
    }

    [Fact]
    public void A_template_describes_a_profile_by_its_effects_overriding_only_the_values_it_names()
    {
        GameObject read = TemplateReader.read("""
            { "name": "look", "components": [ { "type": "PostProcessVolume", "isGlobal": true, "profile": {
                "bloom": { "intensity": 1.5, "color": [1, 0.9, 0.8] },
                "colorGrading": { "saturation": 12, "enabled": false } } } ] }
            """u8, "maps/look.prefab");
        PostProcessProfile profile = read.GetComponent<PostProcessVolume>()!.profile!;

        Assert.Equal(["bloom", "colorGrading"], profile.settings.Select(s => s.effectName));
        Bloom bloom = profile.GetSetting<Bloom>()!;
        // Naming an effect is enough to enable it and mark that as overridden, and a colour given
        // as three numbers gets alpha 1.
        Assert.Equal((true, true, 1.5f, true, new Color(1f, 0.9f, 0.8f, 1f)), (bloom.enabled.value, bloom.enabled.overrideState, bloom.intensity.value,
            bloom.intensity.overrideState, bloom.color.value));
        Assert.Equal((1f, false), (bloom.threshold.value, bloom.threshold.overrideState));
        ColorGrading grading = profile.GetSetting<ColorGrading>()!;
        Assert.Equal((false, 12f, false), (grading.enabled.value, grading.saturation.value, grading.contrast.overrideState));

        foreach ((string profileJson, string error) in new[]
        {
            ("""{ "glow": {} }""", "a profile has no effect 'glow'"),
            ("""{ "bloom": { "radius": 2 } }""", "bloom has no value 'radius'"),
            ("""{ "bloom": {}, "bloom": {} }""", "a profile names 'bloom' twice"),
        })
        {
            string json = """{ "name": "bad", "components": [ { "type": "PostProcessVolume", "profile": """ + profileJson + " } ] }";
            var e = Assert.Throws<InvalidDataException>(() => TemplateReader.read(System.Text.Encoding.UTF8.GetBytes(json), "maps/bad.prefab"));
            // Looks for the text inside the message, which leaves room for other details around
            // it.
            Assert.Contains(error, e.Message, StringComparison.Ordinal);
        }
    }
}
