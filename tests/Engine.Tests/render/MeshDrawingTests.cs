/*
 * Builds small scenes of cameras and renderers and checks the two lists CameraDrawList.build
 * fills: items, what the camera draws, and casters, what throws shadows. The helpers twoQuads,
 * camera, renderer and named make the scene, and drawn builds a new list and reduces each entry to
 * object, sub-mesh and material names. Order is settled by queue first; opaque draws are then
 * grouped by shader, material and property block, transparent ones go back to front. Materials
 * sort by age, so the order in which a test creates them is part of what it expects.
 */
namespace Engine.Tests;

/// <summary>Sub-meshes, their materials and the order a camera draws them in: the draw list every back-end follows.</summary>
public sealed class MeshDrawingTests : EngineTestBase
{
    /// <summary>
    /// Sub-mesh 0 is a unit square of two triangles and sub-mesh 1 a single triangle that shares
    /// vertices 2 and 3 with it. There are six vertices, so the highest valid index is 5.
    /// </summary>
    static Mesh twoQuads()
    {
        var mesh = new Mesh();
        mesh.vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(2, 1, 0), new(2, 0, 0)];
        // The count is set first so that sub-mesh 1 exists when its triangles are given.
        mesh.subMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([3, 2, 4], 1);
        return mesh;
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTrianglesAndTheWholeListJoinsThem()
    {
        Mesh mesh = twoQuads();
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal([3, 2, 4], mesh.GetTriangles(1));
        Assert.Equal([0, 1, 2, 0, 2, 3, 3, 2, 4], mesh.triangles);
        Assert.Equal(new Vector3(2, 1, 0), mesh.bounds.max);
        Assert.Equal([3, 2, 4], mesh.Copy().GetTriangles(1));

        // Changing the number of sub-meshes alone must raise the version, so that whoever compares
        // versions notices it.
        int version = mesh.version;
        mesh.subMeshCount = 3;
        Assert.Empty(mesh.GetTriangles(2));
        Assert.True(mesh.version > version);

        // Index 6 is one past the last vertex; the two indices on the next line do not make up a
        // triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 6], 2));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 2));
        // With three sub-meshes the valid indices are 0 to 2, and a mesh cannot go below one
        // sub-mesh.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.subMeshCount = 0);

        // Setting the whole list makes one sub-mesh again.
        mesh.triangles = [0, 1, 2];
        Assert.Equal(1, mesh.subMeshCount);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
    }

    /// <summary>
    /// The rotation is left alone, so the camera looks down +z: from z = -10 it sees the origin 10
    /// units ahead.
    /// </summary>
    static Camera camera(Vector3 position)
    {
        var go = new GameObject("camera");
        go.transform.position = position;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Called without materials, params gives an empty array and not null, which is how a test gets
    /// a renderer that falls back to the default material.
    /// </summary>
    static MeshRenderer renderer(string name, Mesh mesh, Vector3 position, params Material[] materials)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// One build fills both lists; casters only chooses which of them is returned. No frame has to
    /// run first.
    /// </summary>
    static List<(string name, int subMesh, string material)> drawn(Camera camera, bool casters = false)
    {
        var list = new CameraDrawList();
        list.build(camera);
        return (casters ? list.casters : list.items).Select(d => (d.renderer.gameObject.name, d.subMesh, d.material.name)).ToList();
    }

    /// <summary>
    /// Each call makes a separate material, even for a repeated name, so two "m" materials do not
    /// group as one.
    /// </summary>
    static Material named(string name, string shader = "Standard") => new(Shader.Find(shader)) { name = name };

    [Fact]
    public void SubMeshIDrawsWithMaterialI()
    {
        Camera cam = camera(new Vector3(0, 0, -10));
        renderer("both", twoQuads(), Vector3.Zero, named("red"), named("green"));
        renderer("one material", twoQuads(), Vector3.Zero, named("blue"));
        renderer("three materials", twoQuads(), Vector3.Zero, named("a"), named("b"), named("c"));
        renderer("none", twoQuads(), Vector3.Zero);

        // The fallback material is older than the test's, so its draw comes first among the Standard shader's.
        Assert.Equal(
        [
            ("none", 0, "Default"),
            ("both", 0, "red"), ("both", 1, "green"),
            ("one material", 0, "blue"),
            // A material past the sub-meshes draws the last one again.
            ("three materials", 0, "a"), ("three materials", 1, "b"), ("three materials", 1, "c"),
        ], drawn(cam));
    }

    [Fact]
    public void OpaqueQueuesDrawFirstThenTransparentOnesBackToFront()
    {
        Camera cam = camera(new Vector3(0, 0, -10));
        Mesh quad = twoQuads();
        // Setting the whole list leaves one sub-mesh, so each renderer with one material gives
        // exactly one draw.
        quad.triangles = [0, 1, 2];
        renderer("near glass", quad, new Vector3(0, 0, 0), named("glass", "Unlit/Transparent"));
        // The farthest of the transparent objects, yet expected last: queue 4000 outranks
        // distance.
        renderer("overlay", quad, new Vector3(0, 0, 50), new Material(Shader.Find("Unlit/Transparent")) { name = "overlay", renderQueue = 4000 });
        renderer("far glass", quad, new Vector3(0, 0, 5), named("glass", "Particles/Additive"));
        renderer("late opaque", quad, new Vector3(0, 0, 1), new Material(Color.white) { name = "late", renderQueue = 2450 });
        renderer("wall", quad, new Vector3(0, 0, 20), named("wall"));
        renderer("floor", quad, new Vector3(0, 0, 2), named("floor"));

        // The queues run 2000, 2450, 3000, 4000. Wall comes before floor because its material is
        // older, not because of depth. The far glass is 15 units away and the near one 10, so the
        // far one goes first although their shaders differ.
        Assert.Equal(["wall", "floor", "late opaque", "far glass", "near glass", "overlay"], drawn(cam).Select(d => d.name));
    }

    [Fact]
    public void OneQueueGroupsItsDrawsByShaderThenMaterial()
    {
        Camera cam = camera(new Vector3(0, 0, -10));
        Mesh quad = twoQuads();
        quad.triangles = [0, 1, 2];
        // The unlit material is created between the two lit ones, so sorting by age alone would
        // put its draw in the middle; grouping by shader must move it to the end.
        Material litA = named("lit a"), unlit = named("unlit", "Unlit/Color"), litB = named("lit b");
        renderer("1", quad, Vector3.Zero, litB);
        renderer("2", quad, Vector3.Zero, unlit);
        renderer("3", quad, Vector3.Zero, litA);
        renderer("4", quad, Vector3.Zero, litB);
        renderer("5", quad, Vector3.Zero, litA);

        // Standard's draws together, each material's together in renderer order (the older material first), then the
        // unlit shader's (by name).
        Assert.Equal(["3", "5", "1", "4", "2"], drawn(cam).Select(d => d.name));
    }

    [Fact]
    public void AMaterialsDrawsWithAPropertyBlockComeAfterItsPlainOnes()
    {
        Camera cam = camera(new Vector3(0, 0, -10));
        Mesh quad = twoQuads();
        quad.triangles = [0, 1, 2];
        // Skin is created before other, so all of skin's draws, with or without a block, come
        // before the rock's.
        Material skin = named("skin"), other = named("other");
        renderer("fuselage", quad, Vector3.Zero, skin);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_DecalSide", 0f);
        // The wings are added between plain parts of the same material, so the expected order can
        // come only from sorting on the block.
        renderer("left wing", quad, Vector3.Zero, skin).SetPropertyBlock(block);
        renderer("nose", quad, Vector3.Zero, skin);
        renderer("right wing", quad, Vector3.Zero, skin).SetPropertyBlock(block);
        renderer("tail", quad, Vector3.Zero, skin);
        renderer("rock", quad, Vector3.Zero, other);
        // Transparent draws keep their back-to-front order whatever their blocks.
        renderer("far glass", quad, new Vector3(0, 0, 5), named("glass", "Unlit/Transparent")).SetPropertyBlock(block);
        renderer("near glass", quad, Vector3.Zero, named("glass", "Unlit/Transparent"));

        // The block splits draws within one material only: both wings still come before the rock,
        // which has no block but a newer material.
        Assert.Equal(["fuselage", "nose", "tail", "left wing", "right wing", "rock", "far glass", "near glass"], drawn(cam).Select(d => d.name));
    }

    [Fact]
    public void WhatLiesOutsideTheViewIsNotDrawnButStillCastsItsShadow()
    {
        Camera cam = camera(new Vector3(0, 0, -10));
        // Set so that the object at z = 150, which is 160 units from the camera, lies beyond the
        // far plane.
        cam.farClipPlane = 100f;
        Mesh quad = twoQuads();
        renderer("ahead", quad, Vector3.Zero, named("m"));
        renderer("behind", quad, new Vector3(0, 0, -20), named("m"));
        renderer("past the far plane", quad, new Vector3(0, 0, 150), named("m"));
        renderer("off to the side", quad, new Vector3(200, 0, 0), named("m"));
        // The mesh runs from its origin to x + 2, so this one spans x = -6.7 to -4.7 and must be
        // kept.
        renderer("at the edge", quad, new Vector3(-6.7f, 0, 0), named("m"));
        renderer("behind, casting nothing", quad, new Vector3(0, 0, -20), named("m")).shadowCastingMode = ShadowCastingMode.Off;

        Assert.Equal(["ahead", "at the edge"], drawn(cam).Select(d => d.name).Distinct());
        // Casters are not culled by the view, since something off screen can still throw a shadow
        // into it; only the renderer with its shadow mode off is missing.
        Assert.Equal(["ahead", "behind", "past the far plane", "off to the side", "at the edge"], drawn(cam, casters: true).Select(d => d.name).Distinct());

        // A view turned round sees what was behind it.
        cam.transform.rotation = Rotations.Euler(0f, 180f, 0f);
        // Turned to face -z from z = -10, the camera has the objects at z = -20 ahead of it. The
        // one that casts nothing is drawn too: its shadow mode affects only the casters.
        Assert.Equal(["behind", "behind, casting nothing"], drawn(cam).Select(d => d.name).Distinct());
    }

    // Each renderer's filter is remembered between lists: taking it away, or giving the object a new one, shows in the next list.
    [Fact]
    public void TheListFollowsARenderersFilterAsItComesAndGoes()
    {
        Camera cam = camera(new Vector3(0, 0, -10));
        MeshRenderer r = renderer("box", twoQuads(), Vector3.Zero, named("m"), named("n"));
        Assert.Equal([("box", 0, "m"), ("box", 1, "n")], drawn(cam));

        // Destroyed at once and not at the end of a frame, because the next list is built with no
        // frame in between.
        EngineObject.DestroyImmediate(r.GetComponent<MeshFilter>());
        Assert.Empty(drawn(cam));

        Mesh one = twoQuads();
        one.triangles = [0, 1, 2];
        r.gameObject.AddComponent<MeshFilter>().sharedMesh = one;
        // One sub-mesh now: the second material draws it again.
        Assert.Equal([("box", 0, "m"), ("box", 0, "n")], drawn(cam));

        // Moved out of view by its mesh alone: the list takes the filter's mesh bounds as they are now.
        one.vertices = [.. one.vertices.Select(v => v + new Vector3(500f, 0f, 0f))];
        // Culling goes by the bounds, so they are recomputed after the vertices move.
        one.RecalculateBounds();
        Assert.Empty(drawn(cam));
    }

    [Fact]
    public void BuildingTheListAgainAllocatesNothing()
    {
        Camera cam = camera(new Vector3(10, 0, -40));
        // Twenty renderers with two materials each give 40 draws, 30 opaque and 10 transparent at
        // varying depths, so both ways of sorting are exercised.
        for (int i = 0; i < 20; i++) renderer("r" + i, twoQuads(), new Vector3(i, 0, i % 3), named("m", i % 2 == 0 ? "Standard" : "Unlit/Transparent"), named("n"));
        var list = new CameraDrawList();
        // Two builds come first so that buffers have grown and one-time costs are paid; only the
        // third is measured.
        list.build(cam);
        list.build(cam);
        // The counter covers this thread alone, so allocations made elsewhere in the process do
        // not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.build(cam);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a build that allocates nothing because it lists nothing.
        Assert.Equal(40, list.items.Count);
    }

    [Fact]
    public void TheCullingMaskAndTheShadowModesChooseWhatEachPassDraws()
    {
        Camera cam = camera(new Vector3(0, 0, -10));
        // Every layer but 5 stays visible to this camera.
        cam.cullingMask = ~(1 << 5);
        renderer("seen", twoQuads(), Vector3.Zero, named("m")).shadowCastingMode = ShadowCastingMode.Off;
        renderer("caster", twoQuads(), Vector3.Zero, named("m"));
        renderer("shadow only", twoQuads(), Vector3.Zero, named("m")).shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        renderer("other layer", twoQuads(), Vector3.Zero, named("m")).gameObject.layer = 5;

        Assert.Equal(["seen", "caster"], drawn(cam).Select(d => d.name).Distinct());
        // The object on the masked layer is missing here as well: unlike lying outside the view,
        // being masked out also takes away the shadow. ShadowsOnly is the reverse of Off, in this
        // list but not in the drawn one.
        Assert.Equal(["caster", "shadow only"], drawn(cam, casters: true).Select(d => d.name).Distinct());
    }
}
