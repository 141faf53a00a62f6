using Engine;
using NLua;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>
/// The game's client of one match: on top of the framework's client host it keeps the combined views of vehicles
/// and missiles, creates and destroys their scene elements as their states come and go, and runs the per-frame
/// presentation (input, perspective vehicle, targeting, frame data, user input, cameras, scene elements, audio,
/// HUD, music and mission presentation). The Lua app builds it; everything runs on the main thread.
/// </summary>
public partial class SkyrendNativeClientRealtimeSimulation : NativeClientRealtimeSimulation
{
    // ----- the world's clients -----

    /// <summary>Which clients a world has: the most recently created.</summary>
    internal sealed class WorldClients
    {
        public SkyrendNativeClientRealtimeSimulation? latest;
    }

    /// <summary>The world this client was created in: the window's, with the client's scene, colliders and clock.</summary>
    public GameWorld world { get; } = GameWorld.current;

    static WorldClients clientsOf(GameWorld world) => world.part<WorldClients>();

    /// <summary>The most recently created client of a world; none after it is destroyed.</summary>
    public static SkyrendNativeClientRealtimeSimulation? ofWorld(GameWorld world) => world.partOrNull<WorldClients>()?.latest;

    public static readonly int tintColorShaderProperty = Shader.PropertyToID("_TintColor");
    public static readonly int emissionColorShaderPropertyId = Shader.PropertyToID("_EmissionColor");

    public readonly SkyrendSharedRealtimeSimulation skyrendSharedSimulation;
    public readonly int clientLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientLayerName);
    public readonly int clientDetachedPartsLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientDetachedPartsLayerName);
    public readonly int defaultAndReflectionLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.effectsLayerName);
    public readonly int clientCollisionLayerMask;
    public readonly MapSelection mapSelection;
    public readonly GameModeConfig gameModeConfig;
    public readonly MapConfig mapConfig;
    public readonly SkyrendMatchType skyrendMatchType;

    // ----- what onStart builds -----

    public bool allowXpRewards;
    public CameraRig cameraRig = null!;
    public InputElement inputElement = null!;
    public LogMessageReceiver logMessageReceiver;
    public ClientEmoteSystem emoteSystem;

    // (the frame's timing metrics are declared with their names in the metrics file)

    /// <summary>The camera's speed effects, built when the client starts.</summary>
    public SpeedClouds? speedClouds;
    public SpeedStreaks? speedStreaks;
    public readonly ClientCompletedObjectiveTracker completedObjectiveTracker = new();

    /// <summary>
    /// The first internal launch index; a random value, so that two clients of one account do not collide. Drawn as
    /// the client is made, before the framework's own set-up draws anything.
    /// </summary>
    readonly int firstInternalMissileIndex = (int)Engine.Random.Range(1000f, 9999999f);

    public ScrimState? scrimState;
    public bool inputLayerIsActive;

    /// <summary>Root of every scene element this client creates; destroying it takes the whole subtree.</summary>
    public readonly Element rootElement = new(null, null, "ClientSimulationRootElement");

    public SkyrendDeveloperConfig developerConfig = null!;
    public UserInputGenerator userInputGenerator;
    public PadlockTargetingState padlockTargetingState;


    /// <summary>0..1: the fade after the match has ended.</summary>
    public float matchEndedTransitionPercent;

    /// <summary>Round-robin budget of the vehicles' part configuration, one turn per frame.</summary>
    public SequencedSpread configureVehiclePartsSequencedSpread => elementsPass.configureVehiclePartsSequencedSpread;
    public SequencedSpread configureVehiclePartsSequencedSpread_simpleMovement => elementsPass.configureVehiclePartsSequencedSpread_simpleMovement;


    public bool _isShowingPauseMenu;
    public bool _isShowingSettingsMenu;
    public bool _isShowingReplayTimeline;
    public bool _isShowingMatchStatus;
    public bool _isShowingMatchSummary;
    public bool isShowingScoreboardInMatchSummaryForLua;

    /// <summary>The replay camera's key frames; Lua may replace the whole state.</summary>
    public DetachedSpectateCameraState detachedSpectateCameraState;
    public GameModeMutator mutator = new();

    public readonly int previousSimulationResetCounter;
    public bool isShowingSelectVehicleForSpawn;
    public bool shouldCameraFocusOnActiveTarget = true;
    /// <summary>The team introduction that runs; none outside a round warm-up.</summary>
    public TeamIntroductionState? teamIntroductionState
    {
        get => teamIntroduction.teamIntroductionState;
        set => teamIntroduction.teamIntroductionState = value;
    }
    public HudElement? hudElement;
    public LuaPostProcessingRig? luaPostProcessingRig { get; set; }
    public NativePostProcessingRig? postProcessingRig { get; private set; }
    public ClientMissionSimulation? missionSimulation { get; set; }
    public MusicSimulation musicSimulation;
    /// <summary>The next gyroscope step starts a calibration.</summary>
    public bool calibrateRequested
    {
        get => userInputGenerator.calibrateRequested;
        set => userInputGenerator.calibrateRequested = value;
    }


    // ----- the systems, called in the frame's order -----

    readonly ClientFrameMetrics metrics;
    readonly DeveloperRequests developerRequests;
    readonly ClientEffects effects;
    readonly ClientSpectating spectating;
    readonly CameraModeSelection cameraModes;
    readonly PerspectiveTracking perspective;
    readonly ClientTargeting targeting;
    readonly FrameDataAssembly frames;
    readonly ServerMessageHandling messages;
    readonly WeaponControls weapons;
    readonly MatchStatusForLua matchStatusForLua;
    readonly MissionQueriesForLua missionQueriesForLua;
    readonly ReplaySummaryForLua replaySummaryForLua;
    readonly VehiclePhysicsHandover physicsHandover;
    readonly TeamIntroductionPlayback teamIntroduction;
    readonly SceneElementsPass elementsPass;

    /// <summary>Templates the client loads (missiles, effects, the globals) name the game's components.</summary>
    static SkyrendNativeClientRealtimeSimulation()
    {
        SkyrendUnityGlobals.registerTemplateComponents();
    }

    /// <summary>The form Lua builds: the time-scale registry and clocks of the loaded runtime.</summary>
    public SkyrendNativeClientRealtimeSimulation(SkyrendNativeClientLuaContext luaContext)
        : this(luaContext, KotlinLuaRuntimeDriver.runtime.timeScale ?? throw new InvalidOperationException("The Lua runtime has no time-scale registry"))
    {
    }

    /// <summary>Builds the client; nothing is sent until the framework starts it.</summary>
    internal SkyrendNativeClientRealtimeSimulation(SkyrendNativeClientLuaContext luaContext, TimeScale timeScale)
        : base(luaContext,
            context => new SkyrendSharedRealtimeSimulation(context,
                luaContext.clientRealtimeSimulation.getTableOrNull("sharedSimulation") ?? throw new InvalidOperationException("sharedSimulation is null")),
            SkyrendMatchmakingAccountSnapshot.build, timeScale)
    {
        detachedSpectateCameraState = new DetachedSpectateCameraState(this);
        // The rigs of this world draw with the client's graphics options, effects and decal atlases.
        var presentation = VehiclePresentationSources.of(world);
        presentation.graphicsSource = SkyrendGraphicsSettings.current.forVehicleElements;
        presentation.damageModelEffectsSource = SkyrendUnityGlobals.damageModelEffectsForVehicles;
        metrics = new ClientFrameMetrics(addMetric);
        messages = new ServerMessageHandling(this);
        weapons = new WeaponControls(this, firstInternalMissileIndex);
        matchStatusForLua = new MatchStatusForLua(this);
        missionQueriesForLua = new MissionQueriesForLua(this);
        replaySummaryForLua = new ReplaySummaryForLua(this);
        physicsHandover = new VehiclePhysicsHandover(this);
        teamIntroduction = new TeamIntroductionPlayback(this);
        elementsPass = new SceneElementsPass(this);
        developerRequests = new DeveloperRequests(this);
        effects = new ClientEffects(this);
        spectating = new ClientSpectating(this);
        cameraModes = new CameraModeSelection(this);
        perspective = new PerspectiveTracking(this);
        targeting = new ClientTargeting(this);
        frames = new FrameDataAssembly(this, targeting);

        var published = clientsOf(world);
        published.latest = this;

        logMessageReceiver = new LogMessageReceiver(this);
        emoteSystem = new ClientEmoteSystem(this);
        previousSimulationResetCounter = simulationResetCounter;

        skyrendSharedSimulation = (SkyrendSharedRealtimeSimulation)sharedSimulation;
        mapSelection = skyrendSharedSimulation.mapSelection;
        gameModeConfig = skyrendSharedSimulation.gameModeConfig;
        mapConfig = skyrendSharedSimulation.mapConfig;
        skyrendMatchType = new SkyrendMatchType(luaMatchType ?? throw new InvalidOperationException("luaMatchType is null"), configContext);
        clientCollisionLayerMask = Layers.GetMask([.. SkyrendNativeGlobals.defaultCollisionLayerNames,
            SkyrendNativeGlobals.clientLayerName, SkyrendNativeGlobals.clientDetachedPartsLayerName]);

        skyrendSharedSimulation.attachHost(this);
        skyrendSharedSimulation.combinedMissileStatesWithTarget = combinedMissileStatesWithTarget;

        userInputGenerator = new UserInputGenerator(this);
        padlockTargetingState = new PadlockTargetingState(this);
        messages.registerHandlers();
        musicSimulation = new MusicSimulation(this);
    }

    // ----- the framework's hooks -----

    public override bool isHalted => matchState.isHalted;

    public override bool wantsScreenLocking() =>
        !userInputGenerator.wantsLargeMap && !(hudElement != null && hudElement.isLetterboxSkipButtonRevealed);

    public override void onStart()
    {
        Audio.clearCache();
        SpectateCameraOrbit.current.needsReset = true;
        SpectateCameraOrbit.current.shouldAnchorRotation = false;
        allowXpRewards = lua.getBool("allowXpRewards");
        NativePostProcessingRig.delayCameraRenderHackCounter = SkyrendClientGlobals.current.delayCameraRenderHackFrames;
        NativePostProcessingRig.isInGameplay = true;

        scrimState = lua.getTableOrNull("scrimState") is { } scrim ? new ScrimState(scrim) : null;
        mutator = new GameModeMutator(lua.getTableOrNull("mutator"));
        skyrendSharedSimulation.applyMutator(mutator);
        skyrendSharedSimulation.findSceneLocators();

        luaPostProcessingRig = new LuaPostProcessingRig(lua.getTableOrNull("postProcessingRig"));
        postProcessingRig = luaPostProcessingRig.native;

        inputElement = new InputElement(rootElement, capturePointerCallback);
        cameraRig = new CameraRig(postProcessingRig.finalCamera, postProcessingRig.sceneCamera!);

        developerConfig = skyrendSharedSimulation.developerConfig;
        initializeGameplayElements();

        int litMask = Layers.GetMask(SkyrendNativeGlobals.defaultLitLayerNames);
        foreach (var light in EngineObject.FindObjectsOfType<Light>())
        {
            if (light.type == LightType.Directional) light.cullingMask = litMask;
        }

        applyMapEnvironmentSettings();
        speedClouds = new SpeedClouds(this);
        speedStreaks = new SpeedStreaks(this);
    }

    /// <summary>Rebuilds the HUD root and the mission simulation (at start and after every reset).</summary>
    public void initializeGameplayElements()
    {
        logMessageReceiver.reset();
        hudElement?.destroy();
        hudElement = new HudElement(this);
        missionSimulation?.reset();
        missionSimulation = new ClientMissionSimulation(this);
    }

    public override void simulationDidReset()
    {
        cameraRig.reset();
        initializeGameplayElements();
        missionSimulation!.simulationDidReset();
        teamIntroduction.stop();
        appliedCameraMode = null;
        cameraRig.reset();
    }

    public override void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
        effects.dropEffectsOutsideShownTime();

        foreach (var missile in missileElements) missile.onReplayTimeChanged(newUnscaledSimulationTime, previousUnscaledSimulationTime);
        foreach (var vehicle in vehicleControllerElements) vehicle.onReplayTimeChanged(newUnscaledSimulationTime, previousUnscaledSimulationTime);

        missionSimulation?.reset();
        missionSimulation = new ClientMissionSimulation(this);
        missionSimulation.simulationDidReset();
        logMessageReceiver.reset();
        hudElement?.onReplayTimeChanged(newUnscaledSimulationTime, previousUnscaledSimulationTime);
        cameraRig.update(0.001f, 0.01f, 0.01f);
    }

    public override void onDestroy()
    {
        releaseCombinedServer();
        var published = clientsOf(world);
        if (published.latest == this)
        {
            NativePostProcessingRig.delayCameraRenderHackCounter = SkyrendClientGlobals.current.delayCameraRenderHackFrames;
            NativePostProcessingRig.isInCinematic = false;
            NativePostProcessingRig.isInGameplay = false;
            published.latest = null;
        }

        DecalRenderManager.CleanupDecalAtlases();
        rootElement.destroy();
    }

    // ----- other operations -----

    /// <summary>Takes up new graphics and client settings: the sub-frame bullets mode, then the HUD's.</summary>
    public void applySettings()
    {
        subFrameBulletsMode = parseSubFrameBulletsMode(SkyrendGraphicsSettings.current.subFrameBulletsMode);
        hudElement?.applySettings();
    }

    public void applyMapEnvironmentSettings() => applyMapEnvironmentSettings(mapSelection.environmentSettings);

    /// <summary>Makes the scene's atmosphere take the map's environment settings at once.</summary>
    public static void applyMapEnvironmentSettings(MapEnvironmentSettings? environmentSettings)
    {
        if (environmentSettings == null)
        {
            Debug.LogError("environmentSettings is null:");
            return;
        }

        var atmosphereComponent = EngineObject.FindObjectOfType<Atmosphere>();
        if (atmosphereComponent == null)
        {
            Debug.LogError("atmosphereComponent is null:");
            return;
        }

        atmosphereComponent.update(true);
    }

    /// <summary>The HUD decides whether it takes a pointer; without a HUD nothing is taken.</summary>
    public bool capturePointerCallback(InputPointer pointer) => hudElement?.capturePointerCallback(pointer) ?? false;

    /// <summary>The local account's member state; none in a replay.</summary>
    public SimulationStateAccess<MemberState>? getSessionMemberStateAccess() =>
        isReplay ? null : skyrendSharedSimulation.getMemberStateAccessOrNull(accountId);

    public bool allowSendingMessages() => canSendMessages;

    public bool allowSendingInputMessages(SimulationStateAccess<MemberState>? knownSessionMemberStateAccess) =>
        canSendMessages && (knownSessionMemberStateAccess ?? getSessionMemberStateAccess()) != null;

    /// <summary>Plays every particle system under the scene object "clouds" again (a team introduction stops them).</summary>
    public static void reactivateCloudParticleSystems() => TeamIntroductionPlayback.reactivateCloudParticleSystems();

    public string? clientPerformanceLabel => matchState.clientPerformanceLabel;

    public float playableMapBoundsRadius => skyrendSharedSimulation.playableMapBoundsRadius;

    /// <summary>Asks the Lua app whether its own input layer took this frame's input.</summary>
    public bool inputWasConsumedCallback
    {
        get
        {
            using LuaFunction function = lua.getFunction("inputWasConsumedCallback");
            return function.invokeForResult(lua) is true;
        }
    }
}
