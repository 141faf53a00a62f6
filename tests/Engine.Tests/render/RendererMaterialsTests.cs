/*
 * Checks how a mesh renderer's shared material, its material array and its own material follow one
 * another, each test on a fresh renderer.
 */
namespace Engine.Tests;

public sealed class RendererMaterialsTests : EngineTestBase
{
    readonly Material a = new(Color.red), b = new(Color.green), c = new(Color.blue);

    [Fact]
    public void TheSharedMaterialIsTheFirstOfTheArray()
    {
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        Assert.Equal((null, 0), (renderer.sharedMaterial, renderer.sharedMaterials.Length));

        renderer.sharedMaterials = [a, b];
        Assert.Same(a, renderer.sharedMaterial);
        renderer.sharedMaterial = c;
        Assert.Equal([c, b], renderer.sharedMaterials);
        // Null with [c, b] set must clear the whole array, b included, not leave a null in front.
        renderer.sharedMaterial = null;
        Assert.Empty(renderer.sharedMaterials);
    }

    [Fact]
    public void TheArraysGoInAndOutAsCopies()
    {
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        Material[] given = [a, b];
        renderer.sharedMaterials = given;
        given[0] = c;
        Material[] read = renderer.sharedMaterials;
        // If the renderer kept or handed out its own array, this write or the one to given would
        // put c in the comparison below.
        read[1] = c;
        Assert.Equal([a, b], renderer.sharedMaterials);
    }

    [Fact]
    public void AnOwnMaterialReplacesOnlyTheFirst()
    {
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [a, b];
        Material own = renderer.material;
        Assert.NotSame(a, own);
        Assert.Equal((Color.red, b), (own.color, renderer.sharedMaterials[1]));
        // A second read must return the same instance, not another copy.
        Assert.Same(own, renderer.material);
    }
}
