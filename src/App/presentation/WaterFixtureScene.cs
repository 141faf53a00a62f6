using System.Numerics;
using System.Text;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace App;

/// <summary>
/// The "water" fixture: the shipped app's post-processing rig over the archipelago's ocean with its bloom and colour
/// grading, the hangar module's preview aircraft hovering low over the sea with its afterburner lit, mirrored with the
/// island by the ocean's planar reflection, and a preview missile crossing in front of it with its smoke trail.
/// Everything is built and driven through the shipped Lua, as the menus do; the rig and the reflection run in their
/// match settings (the hangar's reflection draws neither the client layer nor the islands).
/// </summary>
public static class WaterFixtureScene
{
    public static readonly Vector3 cameraPosition = new(0f, 16f, -42f);
    public static readonly Vector3 cameraTarget = new(0f, 4f, 10f);
    public const float fieldOfView = 60f;
    public static readonly Vector3 aircraftPosition = new(0f, 12f, 0f);

    public static void build(Scene scene)
    {
        CameraFixtureScenes.startLuaRuntime();
        // The reflection takes its layers when the map loads, and shows from the first frame.
        NativePostProcessingRig.isInGameplay = true;
        NativePostProcessingRig.delayCameraRenderHackCounter = 0;
        MapScenes.addToActiveScene("archipelago", isServer: false);

        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        var rig = (NativePostProcessingRig)bridge.runChunk(Encoding.UTF8.GetBytes(FormattableString.Invariant($$"""
            local SkyrendHangarPreview = require("apps.skyrend.client.hangar.SkyrendHangarPreview")
            local rig = require("apps.skyrend.client.SkyrendPostProcessingRig").create()
            local preview = SkyrendHangarPreview.create("aircraft-falcon", {
              configContext = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext(),
              identity = "water-fixture", controls = { wantsEnginesOn = true, wantsAfterburner = true },
            })
            preview.vehicle.positionForLua = { {{aircraftPosition.X}}, {{aircraftPosition.Y}}, {{aircraftPosition.Z}} }
            -- Crossing from the left, turned a quarter about the vertical axis to fly along +x.
            SkyrendHangarPreview.launchMissile(preview, "missile-ir", { -70, 9, -12 }, { 0, 0.70710678, 0, 0.70710678 }, { 150, 0, 0 })
            WATER_FIXTURE = { preview = preview, rig = rig }
            return rig.native
            """)), "water-fixture")[0]!;
        NativePostProcessingRig.applyPostProcessVolumeSettings();

        var frame = new GameObject("water-frame").AddComponent<WaterFrame>();
        (frame.bridge, frame.rig) = (bridge, rig);
    }

    /// <summary>Holds the camera, then runs the hangar module's frame and the rig's, as the menus do each frame.</summary>
    sealed class WaterFrame : Behaviour
    {
        public LuaBridge bridge = null!;
        public NativePostProcessingRig rig = null!;

        static readonly byte[] frameLua = Encoding.UTF8.GetBytes(FormattableString.Invariant($$"""
            require("apps.skyrend.client.hangar.SkyrendHangarPreview").update(WATER_FIXTURE.preview, {
              location = { {{cameraPosition.X}}, {{cameraPosition.Y}}, {{cameraPosition.Z}} },
              direction = { {{direction.X}}, {{direction.Y}}, {{direction.Z}} }, fov = {{fieldOfView}},
            }, {{PresentationTests.frameTime}})
            WATER_FIXTURE.rig.native:update()
            """));

        static Vector3 direction => Vector3.Normalize(cameraTarget - cameraPosition);

        protected override void Update()
        {
            Camera final = rig.component.finalCamera!;
            (final.fieldOfView, final.farClipPlane) = (fieldOfView, 20000f);
            final.transform.SetPositionAndRotation(cameraPosition, Rotations.LookRotation(cameraTarget - cameraPosition, Vectors.up));
            bridge.runChunk(frameLua, "water-frame");
        }
    }
}
