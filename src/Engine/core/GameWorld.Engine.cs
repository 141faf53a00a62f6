namespace Engine;

/// <summary>The engine's own state of a world: its objects and scenes, its clock, its generator and its physics.</summary>
public sealed partial class GameWorld
{
    /// <summary>The live behaviours, pending starts and destroys of this world's objects.</summary>
    internal readonly WorldObjects objects;

    PhysicsWorld? physicsWorld;

    /// <summary>The world's scenes; <see cref="SceneManager"/> reaches those of the thread's world.</summary>
    public WorldScenes scenes { get; }

    /// <summary>The world's clock; <see cref="Time"/> reads that of the thread's world.</summary>
    public WorldClock clock { get; } = new();

    /// <summary>The world's presentation generator, seeded from the clock; <see cref="Random"/> draws from that of the thread's world.</summary>
    public RandomGenerator random { get; }

    /// <summary>The world's ambient light, fog, sky and sun; <see cref="RenderSettings"/> reaches that of the thread's world.</summary>
    public WorldRenderSettings renderSettings { get; } = new();

    /// <summary>Gravity, trigger queries, sweeps and the layer matrix of this world's physics.</summary>
    public PhysicsSettings physicsSettings { get; } = new();

    /// <summary>The Jitter world holding this world's colliders and bodies, made on first use.</summary>
    internal PhysicsWorld physics => physicsWorld ??= new PhysicsWorld(this);

    /// <summary>The physics world if one was made (nothing to remove from otherwise).</summary>
    internal PhysicsWorld? existingPhysics => physicsWorld;

    /// <summary>This world's running renderers, which its cameras draw (a server's rigs make and strip them too).</summary>
    internal readonly List<Renderer> runningRenderers = new();

    /// <summary>This world's running lights, cameras, animators, LOD groups, particle systems and post-process volumes.</summary>
    internal readonly List<Light> runningLights = new();
    internal readonly List<Camera> enabledCameras = new();
    internal readonly List<Animator> runningAnimators = new();
    internal readonly List<LODGroup> runningGroups = new();
    internal readonly List<ParticleSystem> runningSystems = new();
    internal readonly ParticleStepScratch particleStep = new();
    internal readonly ParticleStoreShelf particleStores = new();
    internal readonly List<PostProcessVolume> runningVolumes = new();

    /// <summary>This world's enabled canvases and graphic raycasters, which its canvas pass lays out and its pointer hits.</summary>
    internal readonly List<Canvas> enabledCanvases = new();
    internal readonly List<GraphicRaycaster> enabledRaycasters = new();

    /// <summary>The pending and running layout work of this world's canvases.</summary>
    internal readonly CanvasLayoutState canvasLayout = new();

    /// <summary>The join hold open in this world, if any.</summary>
    internal PhysicsJoinHold? openJoinHold;

    /// <summary>
    /// Rises with every change of any of this world's transforms' local pose or parent. It never goes back, not even at
    /// an engine reset: transforms keep their last count as a stamp, which must stay below later ones.
    /// </summary>
    internal long transformChanges;

    /// <summary>
    /// Refuses to change <paramref name="obj"/>, one of this world's objects, while the thread runs in another world:
    /// its behaviours' callbacks would run against the other world's clock, scenes and physics.
    /// </summary>
    internal void requireCurrent(EngineObject obj, string action)
    {
        GameWorld now = current;
        if (!ReferenceEquals(now, this))
            throw new InvalidOperationException($"Cannot {action} '{obj.name}' of {this} while the thread runs in {now}: enter the object's world first");
    }

    /// <summary>
    /// Runs one frame of this world alone, as the engine loop runs it for each of its worlds but without input,
    /// drawing or presenting: the clock advances by <paramref name="unscaledDeltaTime"/>, then Start, Update,
    /// LateUpdate and OnGUI of its running behaviours, then its deferred destroys and scene load. Physics steps only
    /// when the world's own code calls <see cref="Physics.simulate"/>. Call it on one thread at a time.
    /// </summary>
    public void runFrame(float unscaledDeltaTime)
    {
        using Scope scope = enter();
        clock.beginFrame(unscaledDeltaTime);
        objects.runStarts();
        objects.runUpdates();
        objects.runLateUpdates();
        objects.runGui();
        objects.endOfFrame();
    }

    /// <summary>
    /// Destroys every object and scene of the world and drops its pending work, as a world that is done (a test's, a
    /// finished match's) must: its behaviours' OnDisable and OnDestroy take them out of what the process keeps (the
    /// window's lists, the audio device's). Scene registrations stay.
    /// </summary>
    public void destroyAll() => resetObjects();

    /// <summary>Destroys every object and scene of the world and drops its pending work (scene registrations stay).</summary>
    internal void resetObjects()
    {
        using Scope scope = enter();
        objects.reset();
    }

    /// <summary>Drops the physics world (the next use makes a new one) and the open join hold.</summary>
    internal void resetPhysicsWorld()
    {
        openJoinHold = null;
        physicsWorld?.Dispose();
        physicsWorld = null;
    }
}
