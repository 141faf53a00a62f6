/*
 * Exercises scene loading, which objects outlive a load, where new objects land and how layers are
 * named. The constructor registers two builders under scene names, each making one root object,
 * and the tests find that object to tell which scene is live. Registration has to come first,
 * since loading an unknown name throws.
 */
namespace Engine.Tests.core;

public class SceneTests : EngineTestBase
{
    public SceneTests()
    {
        SceneManager.RegisterScene("test-one", scene => new GameObject("one-object"));
        SceneManager.RegisterScene("test-two", scene => new GameObject("two-object"));
    }

    [Fact]
    public void LoadReplacesTheScenesAtTheEndOfTheFrameButKeepsPersistentObjects()
    {
        SceneManager.LoadSceneImmediate("test-one");
        Scene first = SceneManager.GetActiveScene();
        Assert.Equal("test-one", first.name);
        GameObject one = GameObject.Find("one-object")!;
        var keeper = new GameObject("keeper");
        var keptChild = new GameObject("kept-child");
        keptChild.transform.SetParent(keeper.transform);
        // Asked for on the child alone, yet the root keeper moves to the persistent scene as well,
        // so the call acts on the whole tree.
        EngineObject.DontDestroyOnLoad(keptChild);
        Assert.Equal(SceneManager.dontDestroyOnLoadSceneName, keeper.scene.name);
        var loadedNames = new List<string>();
        SceneManager.sceneLoaded += s => loadedNames.Add(s.name);

        SceneManager.LoadScene("test-two");
        // LoadScene only queues the change: the old object lives until the frame has run.
        Assert.False(one.isDestroyed);
        frames();
        Assert.True(one.isDestroyed);
        Assert.False(first.isLoaded);
        Assert.False(keeper.isDestroyed);
        Assert.Equal(["test-two"], loadedNames);
        Assert.Equal("test-two", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("two-object"));
        Assert.Same(keptChild, GameObject.Find("kept-child"));
        // The persistent scene holding keeper is not counted.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("no-such-scene"));
    }

    [Fact]
    public void NewObjectsGoToTheActiveSceneAndLayersHaveNames()
    {
        Scene scene = SceneManager.LoadSceneImmediate("test-one");
        var go = new GameObject();
        Assert.Equal("GameObject", go.name);
        Assert.Same(scene, go.scene);
        // Two roots: the builder's one-object and the one made here.
        Assert.Equal(2, scene.rootCount);

        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Aircraft"));
        Layers.SetLayerName(9, "Aircraft");
        Assert.Equal("Aircraft", Layers.LayerToName(9));
        // The unknown name adds no bit: 512 + 32 = 544.
        Assert.Equal((1 << 9) | (1 << 5), Layers.GetMask("Aircraft", "UI", "unknown"));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
    }
}
