/*
 * Checks how an LODGroup picks one of three child renderers from its height on a camera's screen,
 * and what happens when levels are forced, replaced, switched off or cloned. Each test starts from
 * scene, which builds the group and a camera, and then runs frames so that levels are chosen. What
 * shows is read by drawn, which builds a CameraDrawList for one camera; the choice belongs to a
 * camera, so two cameras can get different answers from the same group.
 */
namespace Engine.Tests;

public sealed class LODGroupTests : EngineTestBase
{
    // Size 2 under a 60-degree view: the screen height at distance d is 2 / (2 d tan 30°) = 1.732 / d.
    static (LODGroup group, MeshRenderer[] levels, Camera camera) scene()
    {
        var root = new GameObject("aircraft");
        LODGroup group = root.AddComponent<LODGroup>();
        var levels = new MeshRenderer[3];
        for (int i = 0; i < levels.Length; i++)
        {
            var child = new GameObject("lod" + i);
            // Children are parented in level order, so child index i is level i; the cloning test
            // relies on this.
            child.transform.SetParent(root.transform, false);
            child.AddComponent<MeshFilter>().sharedMesh = Primitives.unitMesh(PrimitiveType.Box);
            levels[i] = child.AddComponent<MeshRenderer>();
            levels[i].sharedMaterial = new Material(Color.white);
        }

        group.size = 2f;
        // With height 1.732 / d at scale 1, the levels end at d = 3.46 (0.5), 8.66 (0.2) and 34.6
        // (0.05), and beyond the last nothing is drawn.
        group.SetLODs([new LOD(0.5f, [levels[0]]), new LOD(0.2f, [levels[1]]), new LOD(0.05f, [levels[2]])]);
        Camera camera = new GameObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        return (group, levels, camera);
    }

    /// <summary>
    /// Returns the names of the objects in draw order from a newly built list, so it shows the
    /// state at the moment of the call.
    /// </summary>
    static List<string> drawn(Camera camera)
    {
        var list = new CameraDrawList();
        list.build(camera);
        return list.items.Select(d => d.renderer.gameObject.name).ToList();
    }

    [Theory]
    [InlineData(2f, 1f, 0)]   // 0.866 of the view
    [InlineData(3.4f, 1f, 0)] // 0.509
    [InlineData(3.6f, 1f, 1)] // 0.481
    [InlineData(5f, 1f, 1)]   // 0.346
    [InlineData(20f, 1f, 2)]  // 0.087
    [InlineData(50f, 1f, -1)] // 0.035: below the last level nothing shows
    [InlineData(50f, 2f, 2)]  // twice the scale, twice the height: 0.069
    public void TheLevelFollowsTheHeightOnScreen(float distance, float scale, int level)
    {
        var (group, levels, camera) = scene();
        group.transform.localScale = new Vector3(scale);
        // The group sits at the origin and the camera looks down +z, so this offset is the
        // distance itself.
        camera.transform.position = new Vector3(0f, 0f, -distance);
        frames();

        // A level of -1 means that no level is tall enough, and the draw list must then be empty.
        Assert.Equal(level, group.currentLevel);
        Assert.Equal(level < 0 ? [] : new[] { levels[level].gameObject.name }, drawn(camera));
    }

    [Fact]
    public void EachCameraPicksItsOwnLevelAndAStoppedGroupShowsAll()
    {
        var (group, levels, near) = scene();
        near.transform.position = new Vector3(0f, 0f, -2f);
        Camera far = new GameObject("far").AddComponent<Camera>();
        far.transform.position = new Vector3(0f, 0f, -20f);
        // The greater depth makes this camera render second, which fixes the order of the entries
        // in seen.
        far.depth = 1f;
        var seen = new List<string>();
        // The list is built inside the pre-render callback, when the level for the camera about to
        // render has been picked; after the frame, one camera's choice could not be told from the
        // other's.
        Camera.onPreRender += c => seen.Add(c.gameObject.name + ": " + string.Join(", ", drawn(c)));
        frames();
        Assert.Equal(["camera: lod0", "far: lod2"], seen);

        // A forced level overrides the height for both cameras, though one is at 2 units and the
        // other at 20.
        group.ForceLOD(1);
        seen.Clear();
        frames();
        Assert.Equal(["camera: lod1", "far: lod1"], seen);

        // A renderer left out of new levels shows again.
        group.SetLODs([new LOD(0.5f, [levels[0]]), new LOD(0.2f, [levels[1]])]);
        Assert.Equal(["lod0", "lod1", "lod2"], drawn(far));
        group.enabled = false;
        Assert.Equal(["lod0", "lod1", "lod2"], drawn(far));
        // Transition heights must fall from one level to the next; 0.1 followed by 0.3 rises and
        // is refused.
        Assert.Throws<ArgumentException>(() => group.SetLODs([new LOD(0.1f, [levels[0]]), new LOD(0.3f, [levels[1]])]));
    }

    [Fact]
    public void AnInstantiatedGroupPointsAtItsOwnRenderers()
    {
        var (group, levels, _) = scene();
        GameObject copy = EngineObject.Instantiate(group.gameObject);
        LOD[] copied = copy.GetComponent<LODGroup>()!.GetLODs();
        Assert.Equal(3, copied.Length);
        // The clone's levels must point at the clone's own child, or switching its levels would
        // show and hide the source's renderers.
        Assert.Same(copy.transform.GetChild(1).GetComponent<MeshRenderer>(), copied[1].renderers[0]);
        Assert.NotSame(levels[1], copied[1].renderers[0]);
        Assert.Equal(0.2f, copied[1].screenRelativeTransitionHeight);
    }
}
