namespace Engine;

/// <summary>
/// The scenes of the world the thread runs in (<see cref="GameWorld.current"/>): see <see cref="WorldScenes"/>.
/// Scenes are registered by name with a function that builds their contents. Loading one replaces every
/// loaded scene; objects marked with <see cref="EngineObject.DontDestroyOnLoad"/> live in a scene of their own
/// named "DontDestroyOnLoad" and survive.
/// </summary>
public static class SceneManager
{
    public const string dontDestroyOnLoadSceneName = "DontDestroyOnLoad";

    static WorldScenes scenes => GameWorld.current.scenes;

    /// <summary>Raised after a scene of the thread's world has been built.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => scenes.sceneLoaded += value;
        remove => scenes.sceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects have been destroyed by a load in the thread's world.</summary>
    public static event Action<Scene>? sceneUnloaded
    {
        add => scenes.sceneUnloaded += value;
        remove => scenes.sceneUnloaded -= value;
    }

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void RegisterScene(string name, Action<Scene> build) => scenes.RegisterScene(name, build);

    public static bool IsSceneRegistered(string name) => scenes.IsSceneRegistered(name);

    /// <summary>Loads a registered scene at the end of the current frame (the last request wins).</summary>
    public static void LoadScene(string name) => scenes.LoadScene(name);

    /// <summary>Loads a registered scene now: for start-up and tests.</summary>
    public static Scene LoadSceneImmediate(string name) => scenes.LoadSceneImmediate(name);

    /// <summary>The scene new game objects go into. Before any load it is an empty scene named "Untitled".</summary>
    public static Scene GetActiveScene() => scenes.GetActiveScene();

    /// <summary>The number of loaded scenes, not counting the DontDestroyOnLoad scene.</summary>
    public static int sceneCount => scenes.sceneCount;

    public static Scene GetSceneAt(int index) => scenes.GetSceneAt(index);

    /// <summary>The loaded scenes, then the DontDestroyOnLoad scene if it exists.</summary>
    public static IReadOnlyList<Scene> loadedScenes => scenes.loadedScenes;

    public static string? pendingSceneName => scenes.pendingSceneName;

    internal static Scene dontDestroyOnLoadScene => scenes.dontDestroyOnLoadScene;
}
