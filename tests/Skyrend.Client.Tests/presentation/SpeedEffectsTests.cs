/*
 * Checks the effects driven by speed, height and wing shape by feeding them made-up inputs and
 * reading back the particle systems and materials. The clouds and streaks belong to a started
 * client simulation: started() builds it, perspective() supplies a vehicle with a chosen velocity,
 * and update() applies the frame. The condensation and afterburner components are built by hand
 * from plain objects and called directly, while the cone volume is left to run in frames. Expected
 * values are mostly linear blends, so the rows cover both ends and a point between them.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The speed clouds and streaks of the client frame, and the condensation, afterburner-volume and cone-volume feeds.</summary>
public sealed class SpeedEffectsTests : SharedSimulationTestBase
{
    /// <summary>
    /// onStart has to run before a test touches speedClouds or speedStreaks, which are reached
    /// through nullable members.
    /// </summary>
    SkyrendNativeClientRealtimeSimulation started()
    {
        var built = client();
        built.onStart();
        return built;
    }

    /// <summary>
    /// The velocity goes into a fresh state, so no vehicle has to fly to reach a speed. The vehicle
    /// is still spawned because its stats hold the corner speed and range, which are overwritten
    /// here so that even a range of 0 can be tried.
    /// </summary>
    PerspectiveVehicleFrameData perspective(SkyrendNativeClientRealtimeSimulation built, Vector3 velocity, float terrainHeight = 0f, float corner = 200f, float range = 100f)
    {
        var vehicle = spawn(built.skyrendSharedSimulation, 1);
        var stats = vehicle.combined.combinedVehicleOnlyStats.baseVehicleOnlyStats;
        (stats.simpleCornerSpeed, stats.cornerSpeedRange) = (corner, range);
        return new PerspectiveVehicleFrameData
        {
            combinedVehicleState = vehicle.combined, vehicleId = vehicle.id, state = new VehicleState { aircraftState = new AircraftState { velocity = velocity } },
            terrainHeight = terrainHeight, sceneCenter = new Vector3(10f, 20f, 30f),
        };
    }

    /// <summary>
    /// Both effects vary a constant emission rate and the two alphas of the start colour, so one
    /// reader serves both. Reading constants is enough because the rate is not a curve.
    /// </summary>
    static (float rate, float alphaMin, float alphaMax) emission(GameObjectElement element)
    {
        var particles = element.gameObject!.GetComponent<ParticleSystem>()!;
        return (particles.emission.rateOverTime.constant, particles.main.startColor.colorMin.a, particles.main.startColor.colorMax.a);
    }

    /// <summary>
    /// The blend runs from 125 to 400 m/s, so 262.5 is (262.5 - 125) / 275 = 0.5: the rate is 50 +
    /// 0.5 x 150 = 125 and the alphas are half of 0.1 and 0.25. Height counts from the terrain at
    /// 500 m, so a camera at 1300 is 800 m up and one at 500 is on the ground.
    /// </summary>
    [Theory]
    // Up to 125 m/s: the base rate with no alpha; from 400 m/s: four times the rate, full alpha at 800 m above the terrain.
    [InlineData(100f, 1300f, true, 50f, 0f, 0f)]
    [InlineData(400f, 1300f, true, 200f, 0.1f, 0.25f)]
    [InlineData(262.5f, 1300f, true, 125f, 0.05f, 0.125f)]
    // On the ground a tenth of the alpha.
    [InlineData(400f, 500f, true, 200f, 0.01f, 0.025f)]
    // Without a perspective vehicle the air is still and the terrain taken at 500 m.
    [InlineData(400f, 1300f, false, 50f, 0f, 0f)]
    public void SpeedCloudsThickenWithSpeedAndFadeNearTheGround(float speed, float cameraHeight, bool withVehicle, float rate, float alphaMin, float alphaMax)
    {
        var built = started();
        var frame = new FrameData
        {
            cameraSimulationLocation = new Vector3(0f, cameraHeight, 0f),
            perspectiveVehicleFrameData = withVehicle ? perspective(built, new Vector3(0f, 0f, speed), terrainHeight: 500f) : null,
        };
        // Two seconds make both blends reach their targets.
        built.speedClouds!.update(2f, frame);

        var (actualRate, actualMin, actualMax) = emission(built.speedClouds.speedCloudsSceneObjectElement);
        Assert.Equal(rate, actualRate, 3);
        Assert.Equal(alphaMin, actualMin, 4);
        Assert.Equal(alphaMax, actualMax, 4);
        // The clouds travel with the camera's applied scene position, not with the vehicle.
        Assert.Equal(built.cameraRig.appliedCameraSceneLocation, built.speedClouds.speedCloudsSceneObjectElement.transform!.position);
    }

    [Fact]
    public void SpeedCloudsAndStreaksHideWhenTurnedOff()
    {
        var built = started();
        // At 300 m/s both effects would otherwise show, so the two settings alone account for the
        // hiding.
        var frame = new FrameData { perspectiveVehicleFrameData = perspective(built, new Vector3(0f, 0f, 300f)) };
        SkyrendClientSettings.current.disableSpeedPuffs = true;
        SkyrendClientSettings.current.disableSpeedStreaks = true;
        built.speedClouds!.update(1f, frame);
        built.speedStreaks!.update(1f, frame);
        Assert.False(built.speedClouds.speedCloudsSceneObjectElement.gameObject!.activeSelf);
        Assert.False(built.speedStreaks.speedStreaksSceneObjectElement.gameObject!.activeSelf);

        SkyrendClientSettings.current.disableSpeedStreaks = false;
        // This frame has no perspective vehicle. The streaks need one to take a speed and
        // direction from and stay hidden, whereas the clouds still emit at their base rate.
        built.speedStreaks.update(1f, new FrameData());
        Assert.False(built.speedStreaks.speedStreaksSceneObjectElement.gameObject!.activeSelf);
    }

    /// <summary>
    /// The blend spans half the range either side of the corner speed, 150 to 250 here. At 200, t
    /// is 0.5, so the rate is 8 + 0.5 x 12 = 14 and the brightness 0.25 + 0.5 x 0.75 = 0.625. With
    /// a range of 0 both ends meet at 200 and a plain division would be 0 / 0 there, so exactly 200
    /// must give t = 0 with the rate already at 8.
    /// </summary>
    [Theory]
    // Corner speed 200 with a range of 100: nothing below 150, then 8 to 20 a second up to 250 m/s.
    [InlineData(140f, 200f, 100f, 0f, 0.25f, 0f)]
    [InlineData(200f, 200f, 100f, 14f, 0.625f, 0.5f)]
    [InlineData(300f, 200f, 100f, 20f, 1f, 1f)]
    // A vehicle without a corner speed range shows full streaks from its corner speed on, never NaN.
    [InlineData(201f, 200f, 0f, 20f, 1f, 1f)]
    [InlineData(200f, 200f, 0f, 8f, 0.25f, 0f)]
    [InlineData(199f, 200f, 0f, 0f, 0.25f, 0f)]
    public void SpeedStreaksGrowFromTheLowerCornerSpeed(float speed, float corner, float range, float rate, float brightness, float t)
    {
        var built = started();
        var frame = new FrameData { perspectiveVehicleFrameData = perspective(built, new Vector3(speed, 0f, 0f), corner: corner, range: range) };
        built.speedStreaks!.update(1f, frame);
        var element = built.speedStreaks.speedStreaksSceneObjectElement;

        var (actualRate, alphaMin, alphaMax) = emission(element);
        Assert.Equal(rate, actualRate, 3);
        Assert.Equal(0.15f * brightness, alphaMin, 4);
        Assert.Equal(0.05f * brightness, alphaMax, 4);
        // Start speeds are scaled by 0.7 at t = 0 up to 1.2 at t = 1. At t = 0.5 the factor is
        // 0.95, giving 237.5 and 285.
        float k = 0.7f + 0.5f * t;
        var startSpeed = element.gameObject!.GetComponent<ParticleSystem>()!.main.startSpeed;
        Assert.Equal(250f * k, startSpeed.constantMin, 3);
        Assert.Equal(300f * k, startSpeed.constantMax, 3);
        // This holds for the slow rows too: below the lower speed the object stays active and only
        // its emission falls to 0.
        Assert.True(element.gameObject.activeSelf);
        // 65 m ahead of the vehicle's centre along its flight path.
        Assert.Equal(new Vector3(75f, 20f, 30f), element.transform!.position);
    }

    static Transform locator(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.transform;
    }

    /// <summary>
    /// The particle system and renderer sit on the component's own object and are added before it.
    /// Speed and density are the same for every caller, and the wing is 4 m long and 2 m deep; the
    /// lifetime, shape and position checks below are worked out from these numbers.
    /// </summary>
    UpdateCondensationMaterial condensation(float size, float emitRate)
    {
        var go = new GameObject("condensation");
        go.AddComponent<ParticleSystem>();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        var component = go.AddComponent<UpdateCondensationMaterial>();
        (component.size, component.emitRate, component.speed, component.density) = (size, emitRate, 20f, 0.7f);
        // A wing edge 4 m long along −X, its back edge 2 m behind (towards −Z).
        component.startFront = locator("sf", new Vector3(0f, 0f, 0f));
        component.endFront = locator("ef", new Vector3(-4f, 0f, 0f));
        component.startBack = locator("sb", new Vector3(0f, 0f, -2f));
        component.endBack = locator("eb", new Vector3(-4f, 0f, -2f));
        return component;
    }

    /// <summary>
    /// The rate falls from its full value at size 1 to 35 % at size 6 and stays there. Size 3.5 is
    /// halfway, so the factor is 1 - 0.5 x 0.65 = 0.675, and 100 becomes 67.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 300f, 300f)]
    [InlineData(6f, 300f, 105f)]
    [InlineData(11f, 300f, 105f)]
    [InlineData(3.5f, 100f, 67.5f)]
    public void CondensationEmitsLessAsItsVapourGrows(float size, float emitRate, float rate)
    {
        var component = condensation(size, emitRate);
        component.updateMaterial(component.transform, Quaternion.Identity, Vectors.forward, Vectors.up);
        Assert.Equal(rate, component.particleSystem!.emission.rateOverTime.constant, 3);
    }

    [Fact]
    public void CondensationFeedsItsEmitterAndMaterialFromTheWingEdges()
    {
        var component = condensation(3f, 300f);
        component.updateMaterial(component.transform, Quaternion.Identity, Vectors.forward, Vectors.up);
        var material = component.material!;

        // The emitter is moved to the middle of the front edge, between x = 0 and x = -4, while
        // the material's _Translation below is the middle of the back edge, at z = -2.
        Assert.Equal(new Vector3(-2f, 0f, 0f), component.transform.position);
        Assert.Equal(new Vector4(-2f, 0f, -2f, 0f), material.GetVector("_Translation"));
        // Looking along the back edge (−X) with up +Y, the right is −Z: turned round to point within 90 degrees of the nose.
        Vector4 sideways = material.GetVector("_Forward");
        Assert.True(Vector3.Dot(new Vector3(sideways.X, sideways.Y, sideways.Z), Vectors.forward) > 0.99f, $"sideways {sideways}");
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), material.GetVector("_Up"));
        // At size 3 the back fade distance is 1.5 and its offset 0.3. The density of 0.7 is passed
        // on unchanged.
        Assert.Equal((3f / 3f + 0.5f, 1.5f / 5f, 0.5f, 0.7f),
            (material.GetFloat("_BackFadeDistance"), material.GetFloat("_BackFadeOffset"), material.GetFloat("_UpFadeDistance"), material.GetFloat("_Density")));
        var particles = component.particleSystem!;
        // Lifetime: width 2 over speed 20 plus a quarter second, within ±10 %.
        Assert.Equal((0.9f * 0.35f, 1.1f * 0.35f), (particles.main.startLifetime.constantMin, particles.main.startLifetime.constantMax));
        // The emitting box is thin on two sides, and its Z side takes the 4 m length of the wing
        // edge.
        Assert.Equal(new Vector3(0.1f, 0.1f, 4f), particles.shape.scale);
        // Start sizes run from the component's size, 3, to one and a half times that.
        Assert.Equal((3f, 4.5f), (particles.main.startSize.constantMin, particles.main.startSize.constantMax));
        // The vapour streams backwards: −20 m/s along the nose, seen in the emitter's frame.
        Vector3 velocity = Rotations.Rotate(component.transform.rotation,
            new Vector3(particles.velocityOverLifetime.x.constant, particles.velocityOverLifetime.y.constant, particles.velocityOverLifetime.z.constant));
        // The emitter holds its velocity in its own axes, so it is turned back into world axes
        // first; the check then does not depend on how the emitter is oriented. The tolerance
        // takes up rounding from the turn.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -20f), velocity) < 1e-4f, $"velocity {velocity}");
    }

    [Fact]
    public void CondensationWithoutEmissionIsNeitherMovedNorFed()
    {
        var component = condensation(1f, 0f);
        // Placed away from (-2, 0, 0), where an emitting component would be moved, so any move
        // would be noticed.
        component.transform.position = new Vector3(5f, 5f, 5f);
        component.updateMaterial(component.transform, Quaternion.Identity, Vectors.forward, Vectors.up);
        Assert.Equal(new Vector3(5f, 5f, 5f), component.transform.position);
        // The property is absent altogether, which shows that with a rate of 0 the update stops
        // before writing to the material.
        Assert.False(component.material!.HasProperty("_Density"));
    }

    /// <summary>
    /// Three objects keep the roles apart: the volume has the renderer whose material is fed, the
    /// pose supplies position and matrix, and the last carries the component. The pose is shifted
    /// and turned so that its matrix cannot be mistaken for an identity.
    /// </summary>
    static UpdateAfterburnerVolumeShader afterburner()
    {
        var volume = new GameObject("volume");
        volume.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        var pose = new GameObject("pose");
        pose.transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotations.Euler(0f, 90f, 0f));
        var component = new GameObject("afterburner").AddComponent<UpdateAfterburnerVolumeShader>();
        (component.target, component.transformTarget, component.noiseOffset) = (volume.transform, pose.transform, new Vector3(1f, 2f, 3f));
        return component;
    }

    /// <summary>
    /// Both "Low" and "verylow" count as low quality, but the sky box texture overrides them and
    /// selects the same form as "High". The depth test value changes together with the keyword.
    /// </summary>
    [Theory]
    [InlineData("Low", false, "LOW_QUALITY", 4f)]
    [InlineData("verylow", false, "LOW_QUALITY", 4f)]
    [InlineData("Low", true, "ABOVE_LOW_QUALITY", 0f)]
    [InlineData("High", false, "ABOVE_LOW_QUALITY", 0f)]
    public void TheAfterburnerVolumeTakesTheLowFormOnlyWithoutTheSkyBoxTexture(string quality, bool skyboxTexture, string keyword, float zTest)
    {
        (SkyrendGraphicsSettings.current.basicVisualQuality, SkyrendGraphicsSettings.current.enableSkyboxRenderTexture) = (quality, skyboxTexture);
        // The component gets its graphics settings through this source, so it is pointed at the
        // current settings before the material is initialised.
        VehiclePresentationSources.current.graphicsSource = SkyrendGraphicsSettings.current.forVehicleElements;
        var component = afterburner();
        component.initializeMaterial();
        var material = component.material!;
        Assert.True(material.IsKeywordEnabled(keyword));
        // The two keywords exclude each other, so setting one must clear the other.
        Assert.False(material.IsKeywordEnabled(keyword == "LOW_QUALITY" ? "ABOVE_LOW_QUALITY" : "LOW_QUALITY"));
        Assert.Equal(zTest, material.GetFloat("_MyZTest"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), material.GetVector("_NoiseOffset"));
    }

    [Fact]
    public void TheAfterburnerVolumeFlickersOnlyWithNoise()
    {
        var component = afterburner();
        // No initializeMaterial call comes first, so configureMaterial has to work on a fresh
        // component.
        component.configureMaterial(new Vector3(1f, 1f, 6f), 2f, shouldApplyNoise: false);
        var material = component.material!;
        // The length is the Z part of the scale, 6, and without noise both values are passed on
        // exactly.
        Assert.Equal((6f, 2f), (material.GetFloat("_Length"), material.GetFloat("_Intensity")));
        // The matrix comes from the pose object, not from the volume that is drawn.
        Assert.Equal(component.transformTarget!.worldToLocalMatrix, material.GetMatrix("_RotationScaleMatrix"));
        Assert.Equal(new Vector4(1f, 1f, 6f, 0f), material.GetVector("_Scale"));

        // At engine time 0 the noise is its phase terms only: sin(2.5) weighted 0.3 for length, 0.25 for intensity.
        component.configureMaterial(new Vector3(1f, 1f, 6f), 2f, shouldApplyNoise: true);
        // With sin(2.5) about 0.5985, the length is 6 x 1.00269, about 6.0162, and the intensity 2
        // x 1.00449, about 2.0090. These values hold only at engine time 0, so no frames may run
        // earlier in this test.
        Assert.Equal(6f * (1f + 0.015f * 0.3f * MathF.Sin(2.5f)), material.GetFloat("_Length"), 5);
        Assert.Equal(2f * (1f + 0.03f * 0.25f * MathF.Sin(2.5f)), material.GetFloat("_Intensity"), 5);

        // The position is written by the per-frame call, separately from the shape and intensity
        // set by configureMaterial, so a moving pose needs this call too.
        component.everyFrameUpdateMaterial();
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), material.GetVector("_Translation"));
    }

    /// <summary>
    /// The intensity is scaled by the air density relative to 1.225. At 15000 m the ratio is 0.2 /
    /// 1.225, about 0.163, so an intensity of 2 becomes about 0.327; at height 0 it stays 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15000f, 0.2f / 1.225f)]
    public void TheConeVolumeFadesWithTheAirDensityAtItsHeight(float height, float densityRatio)
    {
        var cone = new GameObject("cone");
        cone.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        cone.transform.position = new Vector3(0f, height, 0f);
        cone.transform.localScale = new Vector3(2f, 3f, 4f);
        // The driver is a separate object left at the origin, so the height that counts is that of
        // the cone it targets.
        var component = new GameObject("driver").AddComponent<UpdateMatrix>();
        (component.target, component.intensity, component.coneSolidLength) = (cone.transform, 2f, 12f);
        // The component is never called directly; it feeds the material while frames run, so the
        // material is read only afterwards.
        frames();

        var material = cone.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(2f * densityRatio, material.GetFloat("_Intensity"), 4);
        // The solid length of 12 is the test's own input; the fade distance and noise scale are
        // not set here and come from the component.
        Assert.Equal((12f, 6f, 300f), (material.GetFloat("_ConeSolidLength"), material.GetFloat("_DepthFadeDistance"), material.GetFloat("_NoiseScale")));
        Assert.Equal(new Vector4(2f, 3f, 4f, 0f), material.GetVector("_Scale"));
        // For an unturned cone the direction fed as _Forward is +X, not +Z.
        Assert.Equal(new Vector4(1f, 0f, 0f, 0f), material.GetVector("_Forward"));
    }
}
