namespace Engine;

/// <summary>A loaded set of root game objects.</summary>
public sealed class Scene
{
    [ProcessWide("handles stay unique across every world of the process, so that a handle names one scene")]
    static int lastHandle;

    internal readonly List<GameObject> roots = new();

    internal Scene(string name, GameWorld world)
    {
        this.name = name;
        this.world = world;
        handle = Interlocked.Increment(ref lastHandle);
    }

    /// <summary>The world the scene belongs to, with every object in it.</summary>
    public GameWorld world { get; }

    public string name { get; }

    /// <summary>Unique per scene instance; a scene loaded again gets a new handle.</summary>
    public int handle { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(roots);
    }

    internal void addRoot(GameObject go)
    {
        roots.Add(go);
        go.placed = true;
    }

    internal void removeRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => $"Scene '{name}'";
}
