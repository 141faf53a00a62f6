/*
 * Checks what an activated Atmosphere publishes: shader globals, RenderSettings, and a sun disk
 * placed relative to the scene camera. The constructor launches the app, then installs a camera
 * through a static field, and the atmosphere helper builds a component whose startup already runs
 * one settings pass, so camera and configuration must be in place before it is called. Later
 * passes come from update. Results are read back from process-wide globals, which is why the class
 * sits in a named xUnit collection whose tests don't run in parallel. The last test covers the
 * cached wind curves of SceneGlobals instead.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The map atmosphere: blend distance, ambient light by altitude, the sun disk, the settings cadence; and the scene wind's curves.</summary>
[Collection("Process-wide state")]
public sealed class AtmosphereTests : SkyrendLuaTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a test may move or turn this camera
    /// without affecting the next one.
    /// </summary>
    readonly Camera camera;

    public AtmosphereTests()
    {
        launchShippedApp();
        // Together with the far clip plane of 1000 below, this multiplier gives the limit of 2000
        // that the blend distance test expects.
        SkyrendClientSettings.current.atmosphereMaxBlendDistanceMultiplier = 2f;
        camera = new GameObject("scene-camera").AddComponent<Camera>();
        camera.farClipPlane = 1000f;
        // The position is away from the origin so that the sun disk test can tell a
        // camera-relative position from a world one.
        camera.transform.position = new Vector3(10f, 2000f, -30f);
        NativePostProcessingRig.globalSceneCamera = camera;
    }

    /// <summary>
    /// The holder is inactive while the component is added and configured, so its startup waits for
    /// SetActive(true) and sees the configured values. Configuring after activation would be too
    /// late for tests that read the globals without calling update.
    /// </summary>
    static Atmosphere atmosphere(Action<Atmosphere>? configure = null)
    {
        var holder = new GameObject("environment");
        holder.SetActive(false);
        var component = holder.AddComponent<Atmosphere>();
        configure?.Invoke(component);
        holder.SetActive(true);
        return component;
    }

    /// <summary>
    /// The limit is 1000 * 2 = 2000. Zero and negative distances fall back to it, 2500 is cut down
    /// to it, and 1000 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2000f)]
    [InlineData(0f, 2000f)]
    [InlineData(2500f, 2000f)]
    [InlineData(2000f, 2000f)]
    [InlineData(1000f, 1000f)]
    public void TheBlendDistanceIsTheConfiguredOneOnlyInsideTheFarClipLimit(float configured, float published)
    {
        atmosphere(a => a.atmosphereBlendDistance = configured);
        Assert.Equal(published, Shader.GetGlobalFloat("_Atmosphere_BlendDistance"));
    }

    /// <summary>
    /// The last three numbers are the dimming factors for sky, equator and ground. At 25000 the sky
    /// is already at its floor of 0.1, while the equator is at about 0.479 and the ground at 0.875;
    /// at 50000 those two reach 0.25 and 0.5. The last row has the same altitude as the first but
    /// is not playing, so nothing dims.
    /// </summary>
    [Theory]
    [InlineData(true, 25000f, 0.1f, 1f - 0.75f * 0.6944444f, 1f - 0.5f * 0.25f)]
    [InlineData(true, 50000f, 0.1f, 0.25f, 0.5f)]
    [InlineData(true, 0f, 1f, 1f, 1f)]
    [InlineData(false, 25000f, 1f, 1f, 1f)]
    public void AmbientLightDimsWithTheCamerasAltitudeInPlay(bool playing, float altitude, float sky, float equator, float ground)
    {
        var component = atmosphere(a => (a.ambientLightColorSky, a.ambientLightColor, a.ambientLightColorGround, a.ambientLightIntensity) =
            (new Color(1f, 0.5f, 0.2f, 1f), Color.white, Color.white, 2f));
        component.configureAmbientLight(playing, new Vector3(0f, altitude, 0f));

        // The expected value is intensity 2 times the factor times the configured green of 0.5.
        // With a sky factor of 0.1 that gives 0.1.
        Assert.Equal(2f * sky * 0.5f, RenderSettings.ambientSkyColor.g, 4);
        // Intensity and dimming scale alpha as well, so it doesn't stay at the configured 1.
        Assert.Equal(2f * sky, RenderSettings.ambientSkyColor.a, 4);
        Assert.Equal(2f * equator, RenderSettings.ambientEquatorColor.r, 4);
        Assert.Equal(2f * ground, RenderSettings.ambientGroundColor.r, 4);
        Assert.Equal(0.7f, RenderSettings.reflectionIntensity);
    }

    /// <summary>
    /// The two alphas lie either side of the point where the disk becomes visible. The object
    /// exists in both cases and just its active state differs, so position and scale are checked
    /// for the hidden disk too.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.02f, true)]
    public void TheSunDiskSitsBehindTheCameraAgainstTheSunAndShowsWithTheTintsAlpha(float alpha, bool shown)
    {
        var component = atmosphere(a => a.atmosphereSunTint = Color.white.WithAlpha(alpha));
        var disk = component.sunDiskSceneObject!;
        Vector3 sunForward = Vector3.Normalize(new Vector3(1f, -2f, 1f));

        Assert.Equal(shown, disk.activeSelf);
        Assert.Equal("sun-disk", disk.name);
        Assert.Same(component.generatedTransform, disk.transform.parent);
        // The tolerance is wide because at tens of thousands of units neighbouring float values
        // are already about 0.004 apart.
        AssertClose(camera.transform.position - 60000f * sunForward, disk.transform.position, 0.05f);
        AssertClose(new Vector3(245.7341f), disk.transform.localScale, 1e-3f);
        // The quarter turn about X lays the plane's face (its up) along the light, towards the camera.
        AssertClose(sunForward, Rotations.Rotate(disk.transform.rotation, Vectors.up), 1e-4f);
    }

    [Fact]
    public void SettingsApplyOnTheFirstSixtyFramesThenOnceEveryThirty()
    {
        var component = atmosphere();
        var applied = new List<int>();
        // Exposure is set to the frame number, so the material holds that number exactly when this
        // very update applied the settings; on a skipped frame it still holds an older one.
        for (int frame = 1; frame <= 125; frame++)
        {
            component.atmosphereExposure = frame;
            component.update(false);
            if (component.atmosphereSkyBoxMaterial!.GetFloat("_Atmosphere_Exposure") == frame) applied.Add(frame);
        }

        // Updates 1 to 61 apply without a gap, then the next are 30 apart: 91 and 121. The loop
        // ends at 125, before another would be due.
        Assert.Equal(Enumerable.Range(1, 61).Concat([91, 121]), applied);
    }

    [Fact]
    public void TheSettingsPassPublishesTheLightingAndTerrainValues()
    {
        var component = atmosphere(a =>
        {
            a.directionalLightColor = new Color(0.8f, 0.6f, 0.4f, 0.5f);
            a.directionalLightIntensity = 3f;
            a.terrainTint = new Color(0.5f, 1f, 1f, 0.5f);
            a.terrainCalibrationTint = new Color(0.5f, 0.5f, 1f, 0.5f);
        });
        // The sun direction is found after the first pass has published the sky; the second pass publishes it too.
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_SimpleLighting_Direction"));
        component.update(false);

        // With intensity 3 the published red, green and blue are twice the configured ones, and
        // alpha stays at 0.5.
        Assert.Equal(new Color(1.6f, 1.2f, 0.8f, 0.5f), Shader.GetGlobalColor("_SimpleLighting_DirectColor"));
        // The two tints are multiplied component by component, alpha included: 0.5 * 0.5 = 0.25
        // for red and alpha, 1 * 0.5 for green, 1 * 1 for blue.
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 0.25f), Shader.GetGlobalColor("_Atmosphere_TerrainTint"));
        // The shader gets the direction towards the sun, the reverse of the way the light travels,
        // with w at 0.
        Vector4 towardsSun = Shader.GetGlobalVector("_SimpleLighting_Direction");
        AssertClose(-component.sunDirectionTransform!.forward, new Vector3(towardsSun.X, towardsSun.Y, towardsSun.Z), 1e-5f);
        Assert.Equal(0f, towardsSun.W);
        Assert.Same(component.atmosphereSkyBoxMaterial, RenderSettings.skybox);
        Assert.Equal(AmbientMode.Trilight, RenderSettings.ambientMode);
        Assert.NotNull(component.directionalLight);
    }

    [Fact]
    public void FrustumCornersAreTheFarPlanesCornersAsRowsFromBottomLeft()
    {
        // The camera is turned before the component is activated because the startup pass
        // publishes the matrix read below.
        camera.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        atmosphere();
        Matrix4x4 corners = Shader.GetGlobalMatrix("_FrustumCorners");
        var expected = new Vector3[4];
        // The engine lists corners round the rectangle: bottom left, top left, top right, bottom
        // right. The matrix goes row by row instead, so index 3 belongs in the second row and
        // index 2 in the fourth. TransformVector turns the corners into world axes without adding
        // the camera's position.
        camera.CalculateFrustumCorners(new Rect(0f, 0f, 1f, 1f), 1000f, MonoOrStereoscopicEye.Mono, expected);
        // Looking along +X: bottom left lies towards +Z, bottom right towards −Z, both below the camera.
        AssertClose(camera.transform.TransformVector(expected[0]), new Vector3(corners.M11, corners.M12, corners.M13), 0.01f);
        AssertClose(camera.transform.TransformVector(expected[3]), new Vector3(corners.M21, corners.M22, corners.M23), 0.01f);
        AssertClose(camera.transform.TransformVector(expected[2]), new Vector3(corners.M41, corners.M42, corners.M43), 0.01f);
        // The signs are checked on their own so that the orientation doesn't rest on the same
        // corner calculation as the expected values.
        Assert.True(corners.M13 > 0f && corners.M23 < 0f && corners.M12 < 0f && corners.M42 > 0f);
    }

    [Fact]
    public void WithoutASceneCameraOnlyTheGeneratedParentIsMade()
    {
        // The constructor has installed a camera, so it must be removed before the component
        // starts.
        NativePostProcessingRig.globalSceneCamera = null;
        var component = atmosphere();
        Assert.NotNull(component.generatedTransform);
        Assert.Null(component.sunDiskSceneObject);
        Assert.Null(component.atmosphereSkyBoxMaterial);
    }

    /// <summary>
    /// The second row stands for a scene without globals: the test passes null to the cache for it
    /// and expects zero wind.
    /// </summary>
    [Theory]
    [InlineData(3f, -2f)]
    [InlineData(0f, 0f)]
    public void TheWindIsGivenInEveryCurveMode(float x, float z)
    {
        var globals = new GameObject("globals").AddComponent<SceneGlobals>();
        (globals.windVelocityX, globals.windVelocityZ) = (x, z);
        // Updating with null still fills the cache with usable values, unlike clearCache, after
        // which get returns null.
        SceneGlobals.updateCache(x == 0f && z == 0f ? null : globals);
        var values = SceneGlobals.get()!;

        foreach (var (curve, wind) in new[] { (values.windVelocityX_curve, x), (values.windVelocityZ_curve, z) })
        {
            // A multiplier of 1 means the curve's keys hold the wind speed itself. Evaluating at
            // both ends shows that the curve is flat.
            Assert.Equal((ParticleSystemCurveMode.Curve, 1f), (curve.mode, curve.curveMultiplier));
            Assert.Equal((wind, wind), (curve.curveMax!.Evaluate(0f), curve.curveMax.Evaluate(1f)));
        }

        foreach (var (curve, wind) in new[] { (values.windVelocityX_twoCurves, x), (values.windVelocityZ_twoCurves, z) })
        {
            // Minimum and maximum carry the same wind, so picking between the two curves can't
            // vary it.
            Assert.Equal((ParticleSystemCurveMode.TwoCurves, 1f), (curve.mode, curve.curveMultiplier));
            Assert.Equal((wind, wind), (curve.curveMin!.Evaluate(0.5f), curve.curveMax!.Evaluate(0.5f)));
        }

        Assert.Equal((ParticleSystemCurveMode.Constant, x), (values.windVelocityX_constant.mode, values.windVelocityX_constant.constant));
        Assert.Equal((ParticleSystemCurveMode.Constant, z), (values.windVelocityZ_constant.mode, values.windVelocityZ_constant.constant));
        Assert.Equal((ParticleSystemCurveMode.TwoConstants, x, x), (values.windVelocityX_twoConstants.mode, values.windVelocityX_twoConstants.constantMin,
            values.windVelocityX_twoConstants.constantMax));
        Assert.Equal((ParticleSystemCurveMode.TwoConstants, z, z), (values.windVelocityZ_twoConstants.mode, values.windVelocityZ_twoConstants.constantMin,
            values.windVelocityZ_twoConstants.constantMax));
        // The cache is static, so clearing it also keeps this wind from reaching a later test.
        SceneGlobals.clearCache();
        Assert.Null(SceneGlobals.get());
    }

    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
