namespace Engine;

/// <summary>
/// One world's scenes. Scenes are registered by name with a function that builds their contents. Loading one replaces
/// every loaded scene of the world; objects marked with <see cref="EngineObject.DontDestroyOnLoad"/> live in a scene of
/// their own named "DontDestroyOnLoad" and survive. <see cref="SceneManager"/> reaches the thread's world's scenes.
/// </summary>
public sealed class WorldScenes
{
    readonly GameWorld world;
    readonly Dictionary<string, Action<Scene>> registered = new();
    readonly List<Scene> loaded = new();
    readonly List<Scene> loadedWithPersistent = new();
    Scene? active;
    Scene? persistent;
    string? pendingLoad;

    internal WorldScenes(GameWorld world) => this.world = world;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed by a load.</summary>
    public event Action<Scene>? sceneUnloaded;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (string.IsNullOrEmpty(name) || name == SceneManager.dontDestroyOnLoadSceneName)
            throw new ArgumentException($"'{name}' cannot be used as a scene name", nameof(name));
        registered[name] = build;
    }

    public bool IsSceneRegistered(string name) => registered.ContainsKey(name);

    /// <summary>Loads a registered scene at the end of the current frame (the last request wins).</summary>
    public void LoadScene(string name)
    {
        requireRegistered(name);
        pendingLoad = name;
    }

    /// <summary>Loads a registered scene now: for start-up and tests.</summary>
    public Scene LoadSceneImmediate(string name)
    {
        Action<Scene> build = requireRegistered(name);
        // The builder makes its objects in the thread's world, which must be this one.
        using GameWorld.Scope scope = world.enter();
        pendingLoad = null;
        foreach (Scene old in loaded.ToArray())
        {
            foreach (GameObject root in old.roots.ToArray()) world.objects.destroyNow(root);
            old.isLoaded = false;
            loaded.Remove(old);
            refreshLists();
            sceneUnloaded?.Invoke(old);
        }

        var scene = new Scene(name, world) { isLoaded = true };
        loaded.Add(scene);
        active = scene;
        refreshLists();
        build(scene);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    Action<Scene> requireRegistered(string name) =>
        registered.TryGetValue(name, out Action<Scene>? build) ? build : throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));

    /// <summary>The scene new game objects go into. Before any load it is an empty scene named "Untitled".</summary>
    public Scene GetActiveScene()
    {
        if (active == null)
        {
            active = new Scene("Untitled", world) { isLoaded = true };
            loaded.Add(active);
            refreshLists();
        }

        return active;
    }

    /// <summary>The number of loaded scenes, not counting the DontDestroyOnLoad scene.</summary>
    public int sceneCount => loaded.Count;

    public Scene GetSceneAt(int index) => loaded[index];

    /// <summary>The loaded scenes, then the DontDestroyOnLoad scene if it exists.</summary>
    public IReadOnlyList<Scene> loadedScenes => loadedWithPersistent;

    public string? pendingSceneName => pendingLoad;

    internal Scene dontDestroyOnLoadScene
    {
        get
        {
            if (persistent == null)
            {
                persistent = new Scene(SceneManager.dontDestroyOnLoadSceneName, world) { isLoaded = true };
                refreshLists();
            }

            return persistent;
        }
    }

    void refreshLists()
    {
        loadedWithPersistent.Clear();
        loadedWithPersistent.AddRange(loaded);
        if (persistent != null) loadedWithPersistent.Add(persistent);
    }

    internal void processPendingLoad()
    {
        if (pendingLoad == null) return;
        string name = pendingLoad;
        pendingLoad = null;
        LoadSceneImmediate(name);
    }

    /// <summary>Destroys every object of every scene and forgets the scenes (registrations stay).</summary>
    internal void reset()
    {
        pendingLoad = null;
        foreach (Scene scene in loadedWithPersistent.ToArray())
        {
            foreach (GameObject root in scene.roots.ToArray()) world.objects.destroyNow(root);
            scene.isLoaded = false;
        }

        loaded.Clear();
        active = null;
        persistent = null;
        refreshLists();
    }

    internal void clearEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
