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

    // ----- registries of the replicated things -----

    /// <summary>Every vehicle that has a state on this client, in creation order.</summary>
    public readonly List<CombinedVehicleState> combinedVehicleStates = new();
    public readonly List<CombinedMissileState> combinedMissileStates = new();

    /// <summary>The missiles with a target; the shared simulation reads the same list.</summary>
    public readonly List<CombinedMissileState> combinedMissileStatesWithTarget = new();

    /// <summary>Per owner account, the vehicle with the highest id.</summary>
    public readonly Dictionary<string, CombinedVehicleState> combinedVehicleStatesByAccountId = new(StringComparer.Ordinal);

    /// <summary>Grows by one with every vehicle added to or removed from <see cref="combinedVehicleStates"/>.</summary>
    public int combinedVehicleStatesVersion;

    public readonly Dictionary<int, MissileControllerElement> missileElementsById = new();
    public readonly List<MissileControllerElement> missileElements = new();
    public readonly List<VehicleControllerElement> vehicleControllerElements = new();
    public readonly Dictionary<int, VehicleControllerElement> vehicleControllerElementsById = new();

    public readonly SkyrendSharedRealtimeSimulation skyrendSharedSimulation;
    public readonly int clientLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientLayerName);
    public readonly int clientDetachedPartsLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientDetachedPartsLayerName);
    public readonly int defaultAndReflectionLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.effectsLayerName);
    public readonly int clientCollisionLayerMask;
    public readonly MapSelection mapSelection;
    public readonly GameModeConfig gameModeConfig;
    public readonly MapConfig mapConfig;
    public readonly SkyrendMatchType skyrendMatchType;
    public readonly Dictionary<int, GameObjectElement> debugBulletElementsById = new();
    public readonly Dictionary<int, AreaEffectElement> chaffCloudElementsById = new();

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

    /// <summary>Internal indices of locally launched missiles the server has not confirmed yet.</summary>
    public readonly HashSet<int> pendingInternalMissileIndices = new();

    public readonly Dictionary<int, int> localMissilePlaceholderIdsByInternalIndex = new();

    /// <summary>The next internal launch index; starts at a random value, so that two clients of one account do not collide.</summary>
    public int nextInternalMissileIndex = (int)Engine.Random.Range(1000f, 9999999f);

    /// <summary>The team whose view the client shows.</summary>
    public int perspectiveTeamIndex { get; set; }

    public ScrimState? scrimState;
    public bool inputLayerIsActive;

    /// <summary>What the client spectates; none while it flies its own vehicle.</summary>
    public SpectateTarget? spectateTarget;

    /// <summary>Root of every scene element this client creates; destroying it takes the whole subtree.</summary>
    public readonly Element rootElement = new(null, null, "ClientSimulationRootElement");

    public SkyrendDeveloperConfig developerConfig = null!;
    public UserInputGenerator userInputGenerator;
    public PadlockTargetingState padlockTargetingState;

    /// <summary>The latest replicated match state; the default one before one arrives and after it goes.</summary>
    public GameModeMatchState matchState = GameModeMatchState.defaultState;

    public readonly Dictionary<int, MatchTeamState> matchTeamStatesByTeamIndex = new();

    /// <summary>0..1: the fade after the match has ended.</summary>
    public float matchEndedTransitionPercent;

    /// <summary>Round-robin budget of the vehicles' part configuration, one turn per frame.</summary>
    public readonly SequencedSpread configureVehiclePartsSequencedSpread = new();
    public readonly SequencedSpread configureVehiclePartsSequencedSpread_simpleMovement = new();

    /// <summary>Set when the first match state is created; never cleared.</summary>
    public bool hasMatchState;

    public bool _isShowingPauseMenu;
    public bool _isShowingSettingsMenu;
    public bool _isShowingReplayTimeline;
    public bool _isShowingMatchStatus;
    public bool _isShowingMatchSummary;
    public bool isShowingScoreboardInMatchSummaryForLua;

    /// <summary>The replay camera's key frames; Lua may replace the whole state.</summary>
    public DetachedSpectateCameraState detachedSpectateCameraState;
    public GameModeMutator mutator = new();

    /// <summary>The frame data of the current frame; Lua calls and HUD buttons between frames read the last completed one.</summary>
    public FrameData frameData { get; set; } = new();

    public readonly int previousSimulationResetCounter;
    public float spectateAfterDeadBuildUp;
    public bool isShowingSelectVehicleForSpawn;
    public PerspectiveVehicleData? perspectiveVehicleData;
    public bool shouldCameraFocusOnActiveTarget = true;
    public TeamIntroductionState? teamIntroductionState;
    public HudElement? hudElement;
    public LuaPostProcessingRig? luaPostProcessingRig { get; set; }
    public NativePostProcessingRig? postProcessingRig { get; private set; }
    public ClientMissionSimulation? missionSimulation { get; set; }
    public MusicSimulation musicSimulation;
    public bool calibrateRequested;

    /// <summary>At most 101 recent contact results of bullets in flight.</summary>
    public readonly List<ReceivedInFlightBulletNearestContactResult> inFlightBulletNearestContactResults = new();

    public SkyrendServerSimulationPerformanceMetrics serverPerformanceMetrics = new();
    public int lastParticleFrame;
    public float lastFrameTime;
    public AppliedCameraMode? appliedCameraMode;

    /// <summary>The next tracked effect's id, from 0.</summary>
    public int nextEffectId;

    public readonly Dictionary<int, TrackedEffectElement> trackedEffectElementsById = new();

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
        perspectiveTeamIndex = sessionMember?.teamIndex ?? 1;
        createClientMetrics();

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
        registerHandlers();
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
        NativePostProcessingRig.delayCameraRenderHackCounter = SkyrendGlobals.current.delayCameraRenderHackFrames;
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
        stopTeamIntroduction();
        appliedCameraMode = null;
        cameraRig.reset();
    }

    public override void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
        foreach (var (id, effect) in trackedEffectElementsById.ToArray())
        {
            if (effect.startUnscaledSimulationTime > unscaledSimulationTime || effect.endSimulationTime < simulationTime)
            {
                trackedEffectElementsById.Remove(id);
                effect.effectElement.destroy();
            }
        }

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
            NativePostProcessingRig.delayCameraRenderHackCounter = SkyrendGlobals.current.delayCameraRenderHackFrames;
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
    public static void reactivateCloudParticleSystems()
    {
        var clouds = GameObject.Find("clouds");
        if (clouds == null) return;
        foreach (var particles in clouds.GetComponentsInChildren<ParticleSystem>(true)) particles.Play();
    }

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

    void stopTeamIntroduction()
    {
        teamIntroductionState?.stop();
        teamIntroductionState = null;
    }
}
