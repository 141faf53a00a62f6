/*
 * Checks the effect assets on disk against the code that uses them. One test asks the globals for
 * their effect lists, sounds and impact table; another gathers component names from the raw JSON
 * of the asset files and also loads those files through the asset store; the last reads a small
 * inline template and checks the resulting fields. The tests change static state, the strict flag
 * and the cached globals, so the class sits in a named collection, whose tests xUnit does not run
 * in parallel with each other.
 */
using System.Text.Json;
using Engine;

namespace Skyrend.Tests;

/// <summary>The shipped effect content: the globals asset's lists, sounds and impact table, and the components templates name.</summary>
[Collection("Process-wide state")]
public sealed class ShippedEffectsTests : SharedSimulationTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so this runs between
    /// tests and keeps one test's strict flag or loaded globals from reaching the next.
    /// </summary>
    public override void Dispose()
    {
        SkyrendUnityGlobals.cachedGlobals = null;
        AssetStore.strict = false;
        base.Dispose();
    }

    /// <summary>
    /// Fails on a null list as well as an empty one, and uses the label to say which list it was.
    /// The particle search passes true so that systems on inactive children count too.
    /// </summary>
    static void assertEffects(EffectList? list, string what)
    {
        Assert.True(list is { effects.Count: > 0 }, what + " has no effects");
        foreach (var effect in list!.effects)
        {
            Assert.True(effect is { radius: > 0f, lifetime: > 0f }, what + ": an effect without a radius or a lifetime");
            Assert.NotEmpty(effect!.gameObject.GetComponentsInChildren<ParticleSystem>(true));
        }
    }

    [Fact]
    public void TheGlobalsHoldAnEffectAndASoundForEveryKindOfExplosionAndSurface()
    {
        AssetStore.strict = true;
        var globals = SkyrendUnityGlobals.getIfAvailable();
        Assert.NotNull(globals);
        assertEffects(globals!.bulletExplosionEffectsList, "bullet");
        assertEffects(globals.explosionAirEffectsList, "air");
        assertEffects(globals.highQualityExplosionAirEffectsList, "high-quality air");
        assertEffects(globals.explosionGroundEffectsList, "ground");
        assertEffects(globals.highQualityExplosionGroundEffectsList, "high-quality ground");
        assertEffects(globals.explosionNuclearEffectsList, "nuclear");
        assertEffects(globals.missileImpactEffectList, "missile impact");
        // The property pattern does not match null, so a missing clip fails here just as one of
        // 0.1 or shorter does.
        foreach (var clip in new[] { globals.missileImpactAudioClip, globals.smallExplosionAudioClip, globals.smallExplosionOnVehicleAudioClip, globals.nuclearExplosionAudioClip })
        {
            Assert.True(clip is { length: > 0.1f });
        }

        Assert.All(new[] { globals.defaultExplosionAudioClips_veryNear, globals.defaultExplosionAudioClips_near, globals.defaultExplosionAudioClips_far }, Assert.NotEmpty);

        // Every surface but the air shows an impact, small and large; a missile's blast on the sea picks the large splash.
        var table = globals.surfaceImpactEffects!;
        // Goes through the enum itself, so a newly added surface fails here until the table has
        // effects for it.
        foreach (var surface in Enum.GetValues<SurfaceType>().Where(surface => surface != SurfaceType.Air))
        {
            assertEffects(table.getListForSurfaceType(surface), surface.ToString());
        }

        // The size asked for is 20 × 1.5 = 30, and the expected scale of 2 is that 30 over the 15
        // in the effect's name.
        var splash = table.getImpactEffect(SurfaceType.Water, 0f, 0f, 20f * 1.5f);
        Assert.Equal("impact-water-15m", splash!.sceneObject.name);
        Assert.Equal(2f, splash.scale);
        Assert.Null(table.getImpactEffect(SurfaceType.Air, 0f, 0f, 30f));
    }

    [Fact]
    public void EveryShippedTemplateLoadsAndTheGamesComponentsItNamesAreInTheHostsList()
    {
        var listed = SkyrendTemplateComponents.shared.Concat(SkyrendUnityGlobals.templateComponents).Select(type => type.Name).ToHashSet();
        // The three types only point at their assemblies; if two share one, the set drops the
        // repeats. Names are compared without namespace, as templates give them.
        var gameComponents = new[] { typeof(SkyrendTemplateComponents), typeof(SkyrendUnityGlobals), typeof(SkyrendNativeServerRealtimeSimulation) }
            .SelectMany(type => type.Assembly.GetTypes())
            .Where(type => typeof(Component).IsAssignableFrom(type))
            .Select(type => type.Name)
            .ToHashSet();
        var named = new SortedSet<string>(StringComparer.Ordinal);
        // Adds the node's component names to the set, then recurses into its children. Either
        // property may be absent, but a component without a type throws.
        void collect(JsonElement node)
        {
            if (node.TryGetProperty("components", out var components))
            {
                foreach (var component in components.EnumerateArray()) named.Add(component.GetProperty("type").GetString()!);
            }

            if (node.TryGetProperty("children", out var children))
            {
                foreach (var child in children.EnumerateArray()) collect(child);
            }
        }

        SkyrendUnityGlobals.registerTemplateComponents();
        AssetStore.strict = true;
        // The fonts filter looks only at the immediate parent folder, so an asset in a subfolder
        // of fonts would still be loaded.
        var files = Directory.EnumerateFiles(AssetStore.contentRoot, "*.*", SearchOption.AllDirectories)
            .Where(file => file.EndsWith(".prefab", StringComparison.Ordinal) || file.EndsWith(".asset", StringComparison.Ordinal))
            // The fonts folder's assets describe fonts, not templates.
            .Where(file => Path.GetFileName(Path.GetDirectoryName(file)) != "fonts")
            .ToList();
        // Without a known file in the list, a wrong root or filter could leave the loop empty and
        // the test passing.
        Assert.Contains(files, file => file.EndsWith("engineGlobalSettingsPath.asset", StringComparison.Ordinal));
        foreach (string file in files)
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            collect(document.RootElement);
            // The result is dropped: only an exception from the load fails the test here.
            // Separators become forward slashes so that paths look the same on Windows.
            AssetStore.load<GameObject>(Path.GetRelativePath(AssetStore.contentRoot, file).Replace('\\', '/'));
        }

        // Only names declared in the game assemblies must be listed; others pass. The next check
        // proves that names were collected at all.
        Assert.DoesNotContain(named, name => gameComponents.Contains(name) && !listed.Contains(name));
        Assert.Contains("WarheadProperties", named);
    }

    [Fact]
    public void TheClientsSceneUtilityComponentsAreReadFromATemplateWithTheirFields()
    {
        SkyrendUnityGlobals.registerTemplateComponents();
        var template = TemplateReader.read("""
            {
              "name": "rig",
              "components": [
                { "type": "CustomParticleEmission", "minimumEmitRate": 12.5 },
                { "type": "Blit" },
                { "type": "PostProcessingRigHudCameraComponent" },
                { "type": "PostProcessingRigSceneCameraComponent" },
                { "type": "TeamIntroMockupTextComponent", "text": "Pilot 7", "fontSize": 14 }
              ]
            }
            """u8, "fixtures/scene-utilities.prefab");

        Assert.Equal(12.5f, template.GetComponent<CustomParticleEmission>()!.minimumEmitRate);
        Assert.NotNull(template.GetComponent<Blit>());
        Assert.NotNull(template.GetComponent<PostProcessingRigHudCameraComponent>());
        Assert.NotNull(template.GetComponent<PostProcessingRigSceneCameraComponent>());
        var label = template.GetComponent<TeamIntroMockupTextComponent>()!;
        // The template gives no scale, so 0.05 is the value the component has when the field is
        // left out.
        Assert.Equal(("Pilot 7", 14, 0.05f), (label.text, label.fontSize, label.scale));
    }
}
