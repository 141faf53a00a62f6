namespace Engine;

/// <summary>
/// Scenes are registered by name with a function that builds their contents. Loading one replaces every
/// loaded scene; objects marked with <see cref="EngineObject.DontDestroyOnLoad"/> live in a scene of their own
/// named "DontDestroyOnLoad" and survive.
/// </summary>
public static class SceneManager
{
    public const string dontDestroyOnLoadSceneName = "DontDestroyOnLoad";

    static readonly Dictionary<string, Action<Scene>> registered = new();
    static readonly List<Scene> loaded = new();
    static readonly List<Scene> loadedWithPersistent = new();
    static Scene? active;
    static Scene? persistent;
    static string? pendingLoad;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed by a load.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (string.IsNullOrEmpty(name) || name == dontDestroyOnLoadSceneName)
            throw new ArgumentException($"'{name}' cannot be used as a scene name", nameof(name));
        registered[name] = build;
    }

    public static bool IsSceneRegistered(string name) => registered.ContainsKey(name);

    /// <summary>Loads a registered scene at the end of the current frame (the last request wins).</summary>
    public static void LoadScene(string name)
    {
        requireRegistered(name);
        pendingLoad = name;
    }

    /// <summary>Loads a registered scene now: for start-up and tests.</summary>
    public static Scene LoadSceneImmediate(string name)
    {
        Action<Scene> build = requireRegistered(name);
        pendingLoad = null;
        foreach (Scene old in loaded.ToArray())
        {
            foreach (GameObject root in old.roots.ToArray()) EngineObject.DestroyImmediate(root);
            old.isLoaded = false;
            loaded.Remove(old);
            refreshLists();
            sceneUnloaded?.Invoke(old);
        }

        var scene = new Scene(name) { isLoaded = true };
        loaded.Add(scene);
        active = scene;
        refreshLists();
        build(scene);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    static Action<Scene> requireRegistered(string name) =>
        registered.TryGetValue(name, out Action<Scene>? build) ? build : throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));

    /// <summary>The scene new game objects go into. Before any load it is an empty scene named "Untitled".</summary>
    public static Scene GetActiveScene()
    {
        if (active == null)
        {
            active = new Scene("Untitled") { isLoaded = true };
            loaded.Add(active);
            refreshLists();
        }

        return active;
    }

    /// <summary>The number of loaded scenes, not counting the DontDestroyOnLoad scene.</summary>
    public static int sceneCount => loaded.Count;

    public static Scene GetSceneAt(int index) => loaded[index];

    /// <summary>The loaded scenes, then the DontDestroyOnLoad scene if it exists.</summary>
    public static IReadOnlyList<Scene> loadedScenes => loadedWithPersistent;

    public static string? pendingSceneName => pendingLoad;

    internal static Scene dontDestroyOnLoadScene
    {
        get
        {
            if (persistent == null)
            {
                persistent = new Scene(dontDestroyOnLoadSceneName) { isLoaded = true };
                refreshLists();
            }

            return persistent;
        }
    }

    static void refreshLists()
    {
        loadedWithPersistent.Clear();
        loadedWithPersistent.AddRange(loaded);
        if (persistent != null) loadedWithPersistent.Add(persistent);
    }

    internal static void processPendingLoad()
    {
        if (pendingLoad == null) return;
        string name = pendingLoad;
        pendingLoad = null;
        LoadSceneImmediate(name);
    }

    /// <summary>Destroys every object of every scene and forgets the scenes (registrations stay).</summary>
    internal static void reset()
    {
        pendingLoad = null;
        foreach (Scene scene in loadedWithPersistent.ToArray())
        {
            foreach (GameObject root in scene.roots.ToArray()) EngineObject.DestroyImmediate(root);
            scene.isLoaded = false;
        }

        loaded.Clear();
        active = null;
        persistent = null;
        refreshLists();
    }

    internal static void clearEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
