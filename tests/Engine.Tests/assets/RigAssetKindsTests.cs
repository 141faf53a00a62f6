/*
 * Checks that AssetStore turns small asset files into materials, physics materials and templates
 * whose components refer to them by path. The constructor writes the files to a temporary
 * directory and points the static AssetStore at it, so the tests load by relative paths such as
 * m/cone.mat. xUnit makes a new instance for each test, so each one gets a directory of its own,
 * which Dispose deletes.
 */
namespace Engine.Tests;

/// <summary>The asset kinds vehicle rigs use: named materials, physics materials, material arrays and animators in templates.</summary>
public sealed class RigAssetKindsTests : EngineTestBase
{
    readonly string root = Directory.CreateTempSubdirectory("rig-assets").FullName;

    public RigAssetKindsTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "m"));
        // Has no name of its own, so the material must be called after the file, without the
        // extension.
        File.WriteAllText(Path.Combine(root, "m", "material_collision_visible.mat"), """{ "color": [1, 0, 0] }""");
        File.WriteAllText(Path.Combine(root, "m", "cone.mat"), """{ "name": "Engine Cone", "shader": "Skyrend/Engine-Cone", "floats": { "_Emission": 2 } }""");
        // Leaves out staticFriction, so the expected 0.6 can come from the default alone.
        File.WriteAllText(Path.Combine(root, "m", "wheel.physicMaterial"), """{ "dynamicFriction": 0.9, "bounciness": 0.25 }""");
        // Materials are given by path from the content root; the animator controller is a bare
        // name with no file behind it.
        File.WriteAllText(Path.Combine(root, "m", "rig.prefab"), """
            { "name": "p_engine", "components": [
                { "type": "MeshRenderer", "sharedMaterials": ["m/cone.mat", "m/material_collision_visible.mat"], "shadowCastingMode": "Off" },
                { "type": "BoxCollider", "sharedMaterial": "m/wheel.physicMaterial" },
                { "type": "Animator", "runtimeAnimatorController": "nozzle", "speed": 0 } ] }
            """);
        AssetStore.contentRoot = root;
        AssetStore.strict = true;
    }

    public override void Dispose()
    {
        // The base clean-up runs first, while the content root still exists.
        base.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void MaterialsAreNamedByTheirOwnNameElseTheirFile()
    {
        Assert.Equal("material_collision_visible", AssetStore.load<Material>("m/material_collision_visible.mat").name);
        Material cone = AssetStore.load<Material>("m/cone.mat");
        Assert.Equal(("Engine Cone", "Skyrend/Engine-Cone", 2f), (cone.name, cone.shader.name, cone.GetFloat("_Emission")));
    }

    [Fact]
    public void PhysicsMaterialsLoadByKindOrExtensionAndKeepDefaultsForWhatTheyLeaveOut()
    {
        var wheel = AssetStore.load<PhysicsMaterial>("m/wheel.physicMaterial");
        Assert.Equal(("wheel", 0.9f, 0.6f, 0.25f), (wheel.name, wheel.dynamicFriction, wheel.staticFriction, wheel.bounciness));
        // Loading by the kind's name must give the same instance, not an equal second one.
        Assert.Same(wheel, AssetStore.loadOfKind("m/wheel.physicMaterial", "Engine.PhysicsMaterial"));
        // The requested type says nothing here, so the extension has to decide the kind.
        Assert.IsType<PhysicsMaterial>(AssetStore.load<object>("m/wheel.physicMaterial"));
        // A string where a number belongs: the error must name the kind and the path, and the rest
        // of the message is left open.
        File.WriteAllText(Path.Combine(root, "m", "broken.physicMaterial"), "{ \"bounciness\": \"high\" }");
        Assert.StartsWith("Physics material m/broken.physicMaterial: ",
            Assert.Throws<InvalidDataException>(() => AssetStore.load<PhysicsMaterial>("m/broken.physicMaterial")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATemplateNamesMaterialArraysPhysicsMaterialsShadowModesAndAnimators()
    {
        GameObject copy = EngineObject.Instantiate(AssetStore.load<GameObject>("m/rig.prefab"));
        var renderer = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal(["Engine Cone", "material_collision_visible"], renderer.sharedMaterials.Select(m => m.name));
        Assert.Equal(ShadowCastingMode.Off, renderer.shadowCastingMode);
        Assert.Equal("wheel", copy.GetComponent<BoxCollider>()!.sharedMaterial!.name);
        Animator animator = copy.GetComponent<Animator>()!;
        Assert.Equal(("nozzle", 0f), (animator.runtimeAnimatorController!.name, animator.speed));
    }
}
