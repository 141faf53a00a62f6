/*
 * Checks the water's planar reflection on a running app. The constructor launches the app and sets
 * the static settings so that the reflection is on; a test then changes the settings it studies.
 * Picture tests build a water surface, a camera and something to mirror, then either call
 * UpdateReflection directly or let frames run it through a WaterCameraComponent. The textures
 * already exist when water() returns, so a resolution meant for the first texture must be set
 * before that call. Results are read from the reflection camera, its textures, the sea material's
 * keyword and the log.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The water's planar reflection: its mirror maths, textures, camera and culling, and when it stays off.</summary>
public sealed class PlanarReflectionComponentTests : SkyrendLuaTestBase
{
    public PlanarReflectionComponentTests()
    {
        // Launching and running frames comes before the settings are written, so that values set
        // during start-up cannot replace the ones the tests rely on.
        launchShippedApp();
        frames();
        NativePostProcessingRig.delayCameraRenderHackCounter = 0;
        SkyrendGraphicsSettings.current.waterReflectionMode = "Planar";
        SkyrendGraphicsSettings.current.waterReflectionMode_hangar = "Planar";
        SkyrendGraphicsSettings.current.reflectionResolution = 512f;
        NativePostProcessingRig.isInGameplay = true;
    }

    /// <summary>
    /// The component is added last, when the surface already has its layer, height and renderer.
    /// The renderer is needed because its material carries the PLANAR_REFLECTION keyword.
    /// </summary>
    static PlanarReflectionComponent water(float height = 10f)
    {
        var surface = new GameObject("ocean_plane") { layer = Layers.NameToLayer("Water") };
        surface.transform.position = new Vector3(0f, height, 0f);
        surface.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        return surface.AddComponent<PlanarReflectionComponent>();
    }

    /// <summary>Something for the sea of a match to mirror: an island, on the scenery's layer.</summary>
    static GameObject island()
    {
        // "Default" is mirrored only in gameplay off mobile, which is the state the constructor
        // leaves. Without such an object the mirrored layers are empty and no picture is drawn, so
        // tests that expect one call this first.
        GameObject box = Primitives.createObject(PrimitiveType.Box, "island", Color.green);
        box.layer = Layers.NameToLayer("Default");
        return box;
    }

    [Fact]
    public void TheMirrorAndTheClipPlaneAreTheWaterPlanes()
    {
        // The plane y = 10, lifted 0.5: (3, 20, 4) mirrors to (3, 2 x 10.5 - 20, 4).
        Matrix4x4 mirror = default;
        // The vector holds the plane's normal and then minus its height, so a sign slip in the
        // last number would mirror about y = -10.5. The point starts 9.5 above the plane and ends
        // 9.5 below it, at y = 1.
        PlanarReflectionComponent.CalculateReflectionMatrix(ref mirror, new Vector4(0f, 1f, 0f, -10.5f));
        Assert.Equal(new Vector3(3f, 1f, 4f), Vector3.Transform(new Vector3(3f, 20f, 4f), mirror));

        // A camera at the origin looking along +Z sees the hangar's plane 0.01 above the water at y = 10.
        var camera = new GameObject("camera").AddComponent<Camera>();
        // The offset moves the plane along its normal, 10 + 0.01, and the last component is that
        // height negated. An unturned camera at the origin leaves the upward normal as it is, so
        // the expected plane can be written in world numbers.
        Vector4 plane = PlanarReflectionComponent.CameraSpacePlane(camera, new Vector3(0f, 10f, 0f), Vector3.UnitY, 1f, 0.01f);
        Assert.Equal(new Vector4(0f, 1f, 0f, -10.01f), plane);
    }

    /// <summary>
    /// The rows add up: the two reflection layers hold everywhere, gameplay adds the two client
    /// layers, and gameplay off mobile adds the scenery. Masks are compared, so the order of the
    /// names does not matter.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "reflection-only", "default-and-reflection" })]
    [InlineData(true, true, new[] { "reflection-only", "default-and-reflection", "client", "client-detached-parts" })]
    [InlineData(true, false, new[] { "reflection-only", "default-and-reflection", "client", "client-detached-parts", "Default", "TransparentFX", "Clouds" })]
    public void TheReflectionDrawsTheLayersOfItsPlace(bool isInGameplay, bool isMobile, string[] layers) =>
        Assert.Equal(Layers.GetMask(layers), PlanarReflectionComponent.cullingMaskFor(isInGameplay, isMobile));

    [Fact]
    public void TheSeaOfAMatchMirrorsTheAircraftAndTheIslandsAndNothingIsDrawnWhenNothingWouldShow()
    {
        // The map's water is made while the hangar's layers still hold; the match begins after.
        NativePostProcessingRig.isInGameplay = false;
        var reflection = water(0f);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 50f, -100f);
        // The flag changes after the component exists. A culling mask kept from creation would
        // lack the client and scenery layers, and the checks on the mirrored mask below would
        // fail.
        NativePostProcessingRig.isInGameplay = true;
        var drawn = new List<Camera>();
        void record(Camera c) => drawn.Add(c);
        // The event is static, so the handler must be removed in the finally block or it would go
        // on recording cameras of later tests. Recording shows whether a camera rendered without
        // looking at pixels.
        Camera.onPreRender += record;
        try
        {
            Material sea = reflection.GetComponent<MeshRenderer>()!.material;
            reflection.UpdateReflection(camera);
            Assert.Empty(drawn); // nothing on the mirrored layers: no picture to draw, and the sea shows the sky's colour
            Assert.False(sea.IsKeywordEnabled("PLANAR_REFLECTION"));

            GameObject scenery = island();
            GameObject aircraft = Primitives.createObject(PrimitiveType.Box, "aircraft", Color.white);
            aircraft.layer = Layers.NameToLayer(SkyrendNativeGlobals.clientLayerName);
            // The same component decides again on each of these two calls: now that objects exist
            // on mirrored layers it renders once, with its own camera and not the viewer's, and
            // turns the keyword on.
            reflection.UpdateReflection(camera);
            Assert.Equal([reflection.mReflectCam!], drawn);
            Assert.True(sea.IsKeywordEnabled("PLANAR_REFLECTION"));
            int mirrored = reflection.mReflectCam!.cullingMask;
            // The water layer is taken out of the mask so that the surface does not appear in its
            // own reflection.
            Assert.Equal(PlanarReflectionComponent.cullingMaskFor(true, false) & ~Layers.GetMask("Water"), mirrored);
            Assert.NotEqual(0, mirrored & (1 << scenery.layer));
            Assert.NotEqual(0, mirrored & (1 << aircraft.layer));
        }
        finally
        {
            Camera.onPreRender -= record;
        }
    }

    [Fact]
    public void TheTexturesFollowTheResolutionAndStayOffInTheFirstFramesOrWithoutPlanarWater()
    {
        // An odd size shows how the smaller texture is rounded: 301 / 2 gives 150.
        SkyrendGraphicsSettings.current.reflectionResolution = 301f;
        island();
        var reflection = water();
        Assert.Equal((301, 150), (reflection.mReflectTex!.width, reflection.mReflectTexDownSample!.width));
        Assert.Same(reflection.mReflectTex, Shader.GetGlobalTexture("_HydroReflectTex"));
        Assert.Same(reflection.mReflectTex, reflection.mReflectCam!.targetTexture);
        Assert.Equal(PlanarReflectionComponent.reflectionCameraName, reflection.mReflectCam.gameObject.name);

        var camera = new GameObject("camera").AddComponent<Camera>();
        // Kept to show that an update at an unchanged resolution reuses the texture, while the
        // change to 256 below makes a new one.
        RenderTexture first = reflection.mReflectTex;
        reflection.UpdateReflection(camera);
        Assert.Same(first, reflection.mReflectTex);
        SkyrendGraphicsSettings.current.reflectionResolution = 256f;
        reflection.UpdateReflection(camera);
        Assert.Equal(256, reflection.mReflectTex!.width);
        Assert.True(reflection.GetComponent<MeshRenderer>()!.material.IsKeywordEnabled("PLANAR_REFLECTION"));

        // A counter above zero means the reflection must stay off: the update drops the existing
        // texture and clears the keyword, so the sea does not sample a texture that is gone.
        NativePostProcessingRig.delayCameraRenderHackCounter = 3;
        reflection.UpdateReflection(camera);
        Assert.Null(reflection.mReflectTex);
        Assert.False(reflection.GetComponent<MeshRenderer>()!.material.IsKeywordEnabled("PLANAR_REFLECTION"));

        // The mode is compared exactly.
        NativePostProcessingRig.delayCameraRenderHackCounter = 0;
        SkyrendGraphicsSettings.current.waterReflectionMode = "planar";
        reflection.UpdateReflection(camera);
        Assert.Null(reflection.mReflectTex);
    }

    [Fact]
    public void AReflectionRendersMirroredWithoutTheWaterLayerAndAnUnusableResolutionIsClamped()
    {
        SkyrendGraphicsSettings.current.reflectionResolution = 100000f;
        // Switching the water off hides the surface's renderer, checked below, but the reflection
        // is still made.
        SkyrendClientSettings.current.perfTest_disableWater = true;
        island();
        var reflection = water(0f);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 50f, -100f);
        // This test never calls UpdateReflection itself; the component on the viewer's camera has
        // to bring it about while frames run.
        camera.gameObject.AddComponent<WaterCameraComponent>();
        frames();
        Assert.Equal(PlanarReflectionComponent.maximumReflectionResolution, reflection.mReflectTex!.width);
        // One warning is expected across creation and the frames after it, so clamping must not
        // log again on every update.
        Assert.Single(messages(LogType.Warning), m => m.Contains("reflection resolution", StringComparison.Ordinal));
        Camera mirror = reflection.mReflectCam!;
        Assert.Equal(0, mirror.cullingMask & Layers.GetMask("Water"));
        // The camera is rendered on demand; left enabled, the engine would also draw it as an
        // ordinary camera.
        Assert.False(mirror.enabled);
        // The reflection camera goes back to the viewer's place once it has drawn.
        Assert.Equal(camera.transform.position, mirror.transform.position);
        Assert.False(reflection.GetComponent<MeshRenderer>()!.enabled);
        Assert.Contains(reflection, PlanarReflectionComponent.globalPlanarReflectionComponents);
        // Immediate destruction lets the next line check the static list at once. A component left
        // in it would outlive its water.
        EngineObject.DestroyImmediate(reflection.gameObject);
        Assert.DoesNotContain(reflection, PlanarReflectionComponent.globalPlanarReflectionComponents);
    }
}
