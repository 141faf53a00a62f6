/*
 * Exercises the client host through its life: construction, start, settings, frames, replay seeks,
 * mission refreshes and destruction. Tests take a host from client(), which registers it as the
 * client of GameWorld.current, or from started(), which also runs onStart; frame() then advances
 * it through update. They set the host's state directly, such as matchState or simulationTime, and
 * read back what the next step makes of it. Much of what they touch is static, including the
 * world's client, the graphics settings and the decal cache, so the order of steps within a test
 * matters.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The game's client host built from the app's client table: its statics, its start, its frame and its end.</summary>
public sealed class SkyrendNativeClientRealtimeSimulationTests : SharedSimulationTestBase
{
    const string clientSettings = "RUNTIME.get_class_for_name('apps.skyrend.client.SkyrendClientSettings').get_singleton()";

    /// <summary>
    /// Tests that read the HUD, the camera rig or the mission simulation go through here, since
    /// onStart has to run first. The options are Lua table fields, passed on to client().
    /// </summary>
    SkyrendNativeClientRealtimeSimulation started(string options = "")
    {
        var built = client(options: options);
        built.onStart();
        return built;
    }

    /// <summary>
    /// Gives update the same step for its three time arguments. The end fade's expected value below
    /// relies on the 0.02 default.
    /// </summary>
    static void frame(SkyrendNativeClientRealtimeSimulation client, float deltaTime = 0.02f) => client.update(deltaTime, deltaTime, deltaTime);

    [Fact]
    public void AClientIsItsWorldsAndJoinsAServerOnlyWhenItIsTheLiveHalfOfACombinedProcess()
    {
        var alone = client();
        Assert.Same(alone, SkyrendNativeClientRealtimeSimulation.ofWorld(GameWorld.current));
        Assert.False(alone.canJoinCombinedServer);
        var server = new FakeCombinedServer();
        // A refused join must throw and also leave combinedServer null, so that a failed attempt
        // changes nothing.
        Assert.Throws<InvalidOperationException>(() => alone.joinCombinedServer(server));
        Assert.Null(alone.combinedServer);

        // Building a second client in the same world replaces the first as the one ofWorld
        // returns, though the first is not destroyed yet.
        var combined = client(options: "isCombinedClientServer = true");
        Assert.Same(combined, SkyrendNativeClientRealtimeSimulation.ofWorld(GameWorld.current));
        combined.joinCombinedServer(server);
        Assert.Same(server, combined.combinedServer);
        // One server a client: a second is refused, the first stays.
        Assert.Throws<InvalidOperationException>(() => combined.joinCombinedServer(new FakeCombinedServer()));
        Assert.Same(server, combined.combinedServer);

        // The older client's end leaves the newer one alone; the newer one's clears the world's client and leaves its server.
        alone.destroy();
        Assert.Same(combined, SkyrendNativeClientRealtimeSimulation.ofWorld(GameWorld.current));
        Assert.Empty(server.left);
        // Neither client was started here, so the flag is raised by hand. Otherwise the last
        // assertion could pass without destroy having reset anything.
        NativePostProcessingRig.isInGameplay = true;
        combined.destroy();
        Assert.Null(SkyrendNativeClientRealtimeSimulation.ofWorld(GameWorld.current));
        Assert.Equal([combined], server.left);
        Assert.Null(combined.combinedServer);
        Assert.False(NativePostProcessingRig.isInGameplay);
    }

    [Fact]
    public void AClientInstallsTheVehiclePresentationOfItsOwnWorldOnly()
    {
        // The sources of a separate world are taken before the client exists, then checked
        // afterwards to show that the installation reached only the current world.
        var bare = VehiclePresentationSources.of(new GameWorld("no client"));
        client();
        var installed = VehiclePresentationSources.current;
        Assert.Equal(SkyrendGraphicsSettings.current.forVehicleElements(), installed.graphicsSource());

        // A world no client runs in (a match server's) draws no effects.
        Assert.Null(bare.damageModelEffectsSource());
        Assert.Equal(default, bare.graphicsSource());
    }

    [Fact]
    public void AClientTakesItsMembersTeamItsLayersAndItsTimingsAtConstruction()
    {
        var built = client();
        Assert.Equal(1, built.perspectiveTeamIndex);
        // Only the range is checked, both ends included, so the starting index may differ from one
        // client to another.
        Assert.InRange(built.nextInternalMissileIndex, 1000, 9999999);
        Assert.Equal(SkyrendNativeGlobals.layerFor("client"), built.clientLayer);
        Assert.Equal(Layers.GetMask([.. SkyrendNativeGlobals.defaultCollisionLayerNames, "client", "client-detached-parts"]), built.clientCollisionLayerMask);
        // The metrics are compared in order after filtering by prefix. Adding, renaming or moving
        // a "VKR " metric means changing this list, while metrics with other names are ignored.
        Assert.Equal(
        [
            "VKR input element", "VKR misc", "VKR vehicle data", "VKR input gen", "VKR vehicles", "VKR missiles", "VKR camera mode", "VKR camera rig",
            "VKR audio", "VKR hud", "VKR vehicle hud", "VKR targeting hud", "VKR mission sim", "VKR cannon lead", "VKR configure parts",
            "VKR vehicle created", "VKR missile created", "VKR missile exploded", "VKR cannon hit", "VKR hud created", "VKR apply layout",
        ], built.benchmarkingMetrics.Select(metric => metric.name).Where(name => name.StartsWith("VKR ", StringComparison.Ordinal)));

        // Before a match state arrives every match query reads the default one.
        Assert.Same(GameModeMatchState.defaultState, built.matchState);
        Assert.False(built.isHalted || built.hasMatchState);
    }

    [Fact]
    public void TheStartBuildsTheInputTheCamerasTheHudAndTheMissionPresentation()
    {
        // The light has to exist before the start, because the start is what gives it the
        // lit-layers mask checked below.
        var sun = new GameObject("sun").AddComponent<Light>();
        var built = started();
        Assert.NotNull(built.inputElement);
        // The Lua rig and the native one must be the same object underneath, and the camera rig
        // must use that rig's two cameras, not cameras of its own.
        Assert.Same(built.luaPostProcessingRig!.native, built.postProcessingRig);
        Assert.Same(built.postProcessingRig!.finalCamera, built.cameraRig.camera);
        Assert.Same(built.postProcessingRig.sceneCamera, built.cameraRig.sceneCamera);
        Assert.NotNull(built.hudElement);
        Assert.Same(MissionState.defaultState, built.getMissionState());
        Assert.True(NativePostProcessingRig.isInGameplay);
        Assert.Equal(Layers.GetMask(SkyrendNativeGlobals.defaultLitLayerNames), sun.cullingMask);

        // A reset rebuilds the HUD and the mission presentation.
        var hud = built.hudElement;
        var mission = built.missionSimulation;
        built.simulationDidReset();
        Assert.True(hud!.isDestroyed);
        Assert.NotSame(hud, built.hudElement);
        Assert.NotSame(mission, built.missionSimulation);
    }

    [Fact]
    public void NewClientSettingsReachTheRunningMatchsHud()
    {
        var built = started();
        // Setting the Lua value alone is not what the test relies on: applyLuaClientSettings
        // carries it to the native side. There 'ff0000' becomes (1, 0, 0, 1), with full alpha
        // although the text names none.
        lua(clientSettings + ".hudEnemyColor:setValue('ff0000')");

        SkyrendNativeApp.applyLuaClientSettings();

        Assert.Equal(AppliedSettingsVersion.current, built.hudElement!.appliedSettingsVersion);
        Assert.Equal(new Color(1, 0, 0, 1), HudGlobals.enemyColor);
    }

    [Fact]
    public void ATeamIntroductionRunsWhileTheWarmUpDoesAndTheEndFadeOnlyRises()
    {
        var built = started();
        // The warm-up time is already set, but hasMatchState is still false, so this frame must
        // not begin an introduction.
        built.matchState = new GameModeMatchState { roundWarmupStartedAtSimulationTime = 2f };
        frame(built);
        Assert.Null(built.teamIntroductionState);

        built.hasMatchState = true;
        frame(built);
        var introduction = built.teamIntroductionState;
        Assert.True(introduction is { currentResult: not null, warmupStartedAtSimulationTime: 2f });
        frame(built);
        // Further frames of the same warm-up keep the same introduction object instead of starting
        // it over.
        Assert.Same(introduction, built.teamIntroductionState);

        // This state has an end time and no warm-up start, so a single frame both drops the
        // introduction, deactivating its camera mode, and takes the first step of the end fade.
        built.matchState = new GameModeMatchState { matchEndedAtSimulationTime = 5f };
        frame(built);
        Assert.Null(built.teamIntroductionState);
        Assert.True(introduction!.cameraMode.isDeactivated);

        // One frame adds the rate times 0.02, capped at 1. At a rate of 0.5 that would be 0.01 a
        // frame, and the 201 frames run in all would reach 2.01 without the cap. A rate below
        // about 0.25 would not fill the fade within this loop.
        float step = SkyrendClientGlobals.current.deadCameraTransitionRate * 0.02f;
        Assert.Equal(MathF.Min(step, 1f), built.matchEndedTransitionPercent, 5);
        for (int i = 0; i < 200; i++) frame(built);
        Assert.Equal(1f, built.matchEndedTransitionPercent);
    }

    [Fact]
    public void AFrameBuildsTheFrameDataFromTheCameraAndTheMatch()
    {
        var built = started();
        // A yaw of 90 degrees turns forward into right, which the direction check below expects
        // within a small tolerance for rounding.
        built.cameraRig.camera.transform.SetPositionAndRotation(new System.Numerics.Vector3(1f, 2f, 3f), Rotations.Euler(0f, 90f, 0f));
        built.matchState = new GameModeMatchState { isHalted = true };
        frame(built);

        var data = built.frameData;
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), data.cameraSceneLocation);
        Assert.Equal(data.cameraSceneLocation, data.cameraSimulationLocation);
        Assert.True(System.Numerics.Vector3.Distance(Vectors.right, data.cameraDirection) < 1e-5f, data.cameraDirection.ToString());
        Assert.True(data.isHalted && !data.isSpectating && !data.isReplay);
        // With no vehicle and no team state supplied, the vehicle data is null, but the team state
        // is the shared default and the missile list is empty, so readers of those two need no
        // null check.
        Assert.Null(data.perspectiveVehicleFrameData);
        Assert.Same(MatchTeamState.defaultState, data.perspectiveTeamState);
        Assert.Empty(data.allIncomingMissiles);
    }

    /// <summary>
    /// Each row gives the setting's text, the mode it must yield, and whether that text itself is
    /// logged as unhandled.
    /// </summary>
    public static TheoryData<string?, SubFrameBulletsMode, bool> subFrameBulletsModes => new()
    {
        { "Off", SubFrameBulletsMode.Off, false },
        { "CurrentVehicleOnly", SubFrameBulletsMode.CurrentVehicleOnly, false },
        // Accepted, and shown as "Off".
        { "AllVehicles", SubFrameBulletsMode.Off, false },
        // Unknown values are logged once and count as "Off", instead of failing every frame.
        { "interpolated", SubFrameBulletsMode.Off, true },
        { null, SubFrameBulletsMode.Off, true },
    };

    [Theory]
    [MemberData(nameof(subFrameBulletsModes))]
    public void TheSubFrameBulletsSettingIsReadWhenSettingsAreApplied(string? setting, SubFrameBulletsMode mode, bool logged)
    {
        var built = started();
        SkyrendGraphicsSettings.current.subFrameBulletsMode = setting;
        built.applySettings();
        // Drops whatever the first apply logged, so that the count below covers only the later
        // calls.
        logs.Clear();
        Assert.Equal(mode, built.subFrameBulletsMode);

        // Applying the same unknown value again, and running frames, logs nothing more.
        SkyrendGraphicsSettings.current.subFrameBulletsMode = setting + "?";
        built.applySettings();
        SkyrendGraphicsSettings.current.subFrameBulletsMode = setting;
        built.applySettings();
        built.applySettings();
        frame(built);
        // The text with "?" added is unknown in every row and logs once. Going back to the row's
        // own text logs a second time only if that is unknown too, giving 2 or 1. The unknown text
        // was already logged before the clear, so a value is logged again after a different one
        // came between.
        int unhandled = logs.Count(entry => entry.message.StartsWith("unhandled SubFrameBulletsMode: ", StringComparison.Ordinal));
        Assert.Equal(logged ? 2 : 1, unhandled);
    }

    [Fact]
    public void AReplaySeekDropsTheEffectsOutsideTheNewTime()
    {
        var built = started();
        built.simulationTime = 10f;
        built.unscaledSimulationTime = 10f;
        // Registers an effect under its id as the client would track it, with its start passed for
        // both of the first two times.
        GameObjectElement effect(int id, float start, float end)
        {
            var element = new GameObjectElement(built.rootElement, name: "effect-" + id);
            built.trackedEffectElementsById[id] = new SkyrendNativeClientRealtimeSimulation.TrackedEffectElement(element, start, start, end);
            return element;
        }

        effect(0, 9f, 11f);
        effect(1, 10.5f, 12f);
        effect(2, 2f, 9.5f);
        // Effects are judged at time 10. Effect 0 spans 9 to 11 and stays; effect 1 starts at
        // 10.5, too late, and effect 2 ended at 9.5, so both go.
        built.onReplayTimeChanged(10f, 20f);
        Assert.Equal([0], built.trackedEffectElementsById.Keys);
    }

    [Fact]
    public void TheMissionCacheParsesTheHiddenElementsAndThePrompt()
    {
        var built = started();
        var mission = built.missionSimulation!;
        mission.refresh(new MissionState
        {
            hiddenUiElementIds = ["Chat", "Reload"],
            arrowUiElementTarget = "Chat",
            missionPrompt = new MissionPrompt
            {
                instanceId = 3, missionPromptConfigId = "prompt-a", delayBeforeButtonVisible = 1.5f,
                replacementTextOverrides = new() { ["name"] = "Kestrel" },
            },
        });
        Assert.True(built.isUiElementHidden(UiElementId.Chat) && built.isUiElementHidden(UiElementId.Reload));
        Assert.Equal(UiElementId.Chat, mission.cachedMissionState.arrowUiElementTarget);
        var prompt = mission.cachedMissionState.missionPromptForLua!;
        // The prompt is a Lua table, so its numbers come back boxed as long and double. The casts
        // unbox and would throw on another type, which makes them part of the check.
        Assert.Equal((3L, "prompt-a", 1.5, "Kestrel"), ((long)prompt["instanceId"], (string)prompt["missionPromptConfigId"],
            (double)prompt["delayBeforeButtonVisible"], (string)((NLua.LuaTable)prompt["replacementTextOverrides"])["name"]));

        // Names come from the server or a replay: an unknown one is logged once and left out, and the rest applies.
        logs.Clear();
        // "chat" differs from the real name only in case, while "1" and "Chat, Reload" are forms
        // that Enum.TryParse accepts, so a plain parse would let them through. The second "chat"
        // tests the logging once.
        foreach (string bad in new[] { "chat", "1", "Chat, Reload", "chat" })
        {
            mission.refresh(new MissionState { hiddenUiElementIds = [bad, "Reload"], arrowUiElementTarget = bad });
            Assert.Equal([UiElementId.Reload], mission.cachedMissionState.hiddenUiElementIds);
            Assert.Null(mission.cachedMissionState.arrowUiElementTarget);
        }

        // Four refreshes use a bad name twice each, as hidden element and as arrow target, yet
        // only the three distinct names are logged, in order of first use.
        Assert.Equal(["Unknown UiElementId: chat", "Unknown UiElementId: 1", "Unknown UiElementId: Chat, Reload"], messages(Engine.LogType.Error));
    }

    [Fact]
    public void TheClientsEndDeletesTheAtlasFolderAndForgetsTheBakedMaterials()
    {
        // The atlas path and the material cache are static, so the path is saved here and both are
        // put in order in the finally block, even when an assertion fails.
        string savedPath = DecalRenderManager.decalsAtlasPath;
        string root = Path.Combine(Path.GetTempPath(), "client-decals-" + Guid.NewGuid().ToString("N"));
        try
        {
            DecalRenderManager.decalsAtlasPath = Path.Combine(root, "decals-temp");
            Directory.CreateDirectory(DecalRenderManager.decalsAtlasPath);
            // A file inside the folder means the client has to delete it with its contents;
            // removing an empty directory would not be enough.
            File.WriteAllBytes(Path.Combine(DecalRenderManager.decalsAtlasPath, "pilot-1.png"), new Texture2D(4, 4).EncodeToPNG());
            var baked = new Material(Shader.Find("Standard"));
            baked.SetTexture("_AtlasDecalTexture", new Texture2D(4, 4));
            DecalRenderManager.accountIDToMaterials["pilot-1"] = baked;

            // The client is never started: construction and destroy alone must clear the folder,
            // the cache entry and the baked material's atlas texture.
            client().destroy();

            Assert.False(Directory.Exists(DecalRenderManager.decalsAtlasPath));
            Assert.False(DecalRenderManager.HasCachedMaterialForAccountId("pilot-1"));
            Assert.Null(baked.GetTexture("_AtlasDecalTexture"));
        }
        finally
        {
            DecalRenderManager.accountIDToMaterials.Clear();
            DecalRenderManager.decalsAtlasPath = savedPath;
            // The client deletes only the decals-temp subfolder, so the unique parent folder is
            // still there to remove.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
