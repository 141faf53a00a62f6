/*
 * Runs the scene, UI, input and transform extension methods against live engine objects. Engine
 * state is process-wide, so the constructor and Dispose both reset it, and xUnit builds a new
 * instance for each test case, so no case sees the objects or input of another. Hierarchies are
 * built with the child helper. Tests that depend on layout, deferred destruction or new input call
 * EngineLoop.runFrame between the setup and the assertion, and that order matters.
 */
using System.Numerics;
using Engine;
using static Platform.Tests.util.VectorAssert;

namespace Platform.Tests.util;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, so no other class in it can reset
/// or resize the engine in the middle of a test here.
/// </summary>
[Collection("Process-wide state")]
public sealed class UnityExtensionsSceneTests : IDisposable
{
    public UnityExtensionsSceneTests() => EngineLoop.reset();

    public void Dispose() => EngineLoop.reset();

    /// <summary>
    /// Attaches with false as the second argument, so the new object keeps its local transform
    /// instead of having it recomputed from its world pose.
    /// </summary>
    static GameObject child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void ParentChains()
    {
        var root = new GameObject("root");
        GameObject a = child(root, "a"), b = child(a, "b");
        // The chain runs from the object upwards, so the root comes last.
        Assert.Equal([b.transform, a.transform, root.transform], b.transform.getParentChainAndSelf());
        Assert.Equal([a.transform, root.transform], b.transform.getParentChain());
        Assert.Empty(root.transform.getParentChain());
        Assert.Equal([root.transform], root.transform.getParentChainAndSelf());

        // The overload that takes a list appends to it: b stays in front, and only root is added
        // because a is the start and not its own parent.
        var appended = new List<Transform> { b.transform };
        a.transform.getParentChain(appended);
        Assert.Equal([b.transform, root.transform], appended);
    }

    [Fact]
    public void EffectEmissionReachesOnlyActiveObjectsOfTheSubtree()
    {
        var root = new GameObject("effect");
        ParticleSystem own = root.AddComponent<ParticleSystem>();
        ParticleSystem nested = child(root, "sparks").AddComponent<ParticleSystem>();
        GameObject hidden = child(root, "hidden");
        ParticleSystem inactive = hidden.AddComponent<ParticleSystem>();
        hidden.SetActive(false);
        ParticleSystem outside = new GameObject("other").AddComponent<ParticleSystem>();

        // Two objects must stay untouched: hidden is in the subtree but inactive, and other is
        // active but not under root.
        root.stopEffectEmission();
        Assert.False(own.emission.enabled);
        Assert.False(nested.emission.enabled);
        Assert.True(inactive.emission.enabled);
        Assert.True(outside.emission.enabled);

        own.time = nested.time = inactive.time = 3f;
        // Stopping skipped this system, so it is still emitting. It is switched off by hand so
        // that the reset can be seen to skip it as well.
        inactive.emission.enabled = false;
        root.resetEffectEmission();
        Assert.True(own.emission.enabled && nested.emission.enabled);
        Assert.Equal(0f, own.time);
        Assert.Equal(0f, nested.time);
        Assert.False(inactive.emission.enabled);
        Assert.Equal(3f, inactive.time);
    }

    [Fact]
    public void SetPlayingIfChanged()
    {
        UnityExtensions.setPlayingIfChanged(null, true); // a missing source is ignored

        var go = new GameObject("engine-sound");
        AudioSource source = go.AddComponent<AudioSource>();
        source.setPlayingIfChanged(true);
        Assert.True(source.isPlaying);
        source.setPlayingIfChanged(false);
        Assert.False(source.isPlaying);

        go.SetActive(false);
        source.setPlayingIfChanged(true); // an inactive object never starts playing
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void ButtonEndsWithExactlyOneCodeListener()
    {
        Button button = new GameObject("fire", typeof(RectTransform)).AddComponent<Button>();
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("old 1"));
        button.onClick.AddListener(() => calls.Add("old 2"));
        button.setOnlyOnClickListener(() => calls.Add("new"));
        // Invoking shows which callback survives, and the count shows that the two old ones are
        // really gone from the event.
        button.onClick.Invoke();
        Assert.Equal(["new"], calls);
        Assert.Equal(1, button.onClick.listenerCount);
    }

    [Fact]
    public void SelectedObjectCountsOnlyWhileActive()
    {
        EventSystem events = new GameObject("EventSystem").AddComponent<EventSystem>();
        Assert.Null(events.currentSelectedGameObjectIfActive());
        var selected = new GameObject("selected");
        events.SetSelectedGameObject(selected);
        Assert.Same(selected, events.currentSelectedGameObjectIfActive());
        // The test never clears the selection itself; deactivating the selected object is enough
        // to turn the result into null.
        selected.SetActive(false);
        Assert.Null(events.currentSelectedGameObjectIfActive());
    }

    [Fact]
    public void ScreenRectSpansTheWorldCorners()
    {
        Screen.setSize(800, 600);
        var canvasObject = new GameObject("hud", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var panel = (RectTransform)new GameObject("panel", typeof(RectTransform)).transform;
        panel.SetParent(canvasObject.transform, false);
        // With both anchors and the pivot in the parent's lower left corner, anchoredPosition is
        // the corner of the rectangle and sizeDelta its full size, so the panel spans x 30 to 230
        // and y 40 to 140.
        panel.anchorMin = panel.anchorMax = Vector2.Zero;
        panel.pivot = Vector2.Zero;
        panel.anchoredPosition = new Vector2(30, 40);
        panel.sizeDelta = new Vector2(200, 100);
        EngineLoop.runFrame(1f / 60f); // the canvas takes the screen's size when it is laid out
        Assert.Equal(new Rect(30, 40, 200, 100), panel.getScreenRect());
    }

    [Fact]
    public void RefusedRenderTextureFailsWithItsName()
    {
        // A valid size must pass without an exception. The width of 0 below is refused, and the
        // name given by the caller ends up in the message.
        new RenderTexture(256, 256, 24).createAndCheckRenderTexture("minimap");
        Assert.Equal("Failed to create render texture: reflection",
            Assert.Throws<InvalidOperationException>(() => new RenderTexture(0, 256, 24).createAndCheckRenderTexture("reflection")).Message);
    }

    [Fact]
    public void DirectChildrenOnly()
    {
        var root = new GameObject("root");
        GameObject first = child(root, "x"), second = child(root, "y");
        // This grandchild shares the name searched for. A depth-first search would meet it before
        // second, and a recursive listing would include it.
        child(first, "y");
        Assert.Same(second, root.getDirectChild(c => c.name == "y"));
        Assert.Null(root.getDirectChild(c => c.name == "z"));
        Assert.Equal([first, second], root.getDirectChildren());
    }

    [Fact]
    public void FindObjectFromPath()
    {
        var root = new GameObject("hud");
        GameObject panel = child(root, "panel");
        GameObject label = child(panel, "label");
        // The first name picks the starting object and each further name is looked up among the
        // direct children of the one before. The last argument chooses what a failure does: false
        // throws, true returns null.
        Assert.Same(label, UnityExtensions.findObjectFromPath(["hud", "panel", "label"], false));
        Assert.Null(UnityExtensions.findObjectFromPath(["hud", "label"], true)); // a grandchild is not a direct child

        // Returns the message of a failed lookup. A null path and an empty one share a message,
        // while an unknown start and an unknown child are each reported with the name that was
        // missing.
        string message(IReadOnlyList<string>? path) =>
            Assert.Throws<InvalidOperationException>(() => UnityExtensions.findObjectFromPath(path, false)).Message;
        Assert.Equal("Attempted to find game object with empty path", message([]));
        Assert.Equal("Attempted to find game object with empty path", message(null));
        Assert.Equal("Unable to locate game object for path start: nowhere", message(["nowhere"]));
        Assert.Equal("The game object hud does not contain the child specified: label", message(["hud", "label"]));
        Assert.Null(UnityExtensions.findObjectFromPath([], true));
        Assert.Null(UnityExtensions.findObjectFromPath(["nowhere"], true));

        // An inactive start object counts as not found, just like a name that does not exist.
        root.SetActive(false);
        Assert.Null(UnityExtensions.findObjectFromPath(["hud"], true));
    }

    [Fact]
    public void ResetTransform()
    {
        var go = new GameObject("g");
        go.transform.localPosition = V(1, 2, 3);
        go.transform.localRotation = Rotations.Euler(10, 20, 30);
        go.transform.localScale = V(2, 2, 2);
        go.transform.reset();
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.Equal(Quaternion.Identity, go.transform.localRotation);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void LayersAreSetOnActiveObjectsOnly()
    {
        var root = new GameObject("root");
        GameObject on = child(root, "on"), off = child(root, "off"), below = child(off, "below");
        off.SetActive(false);
        // The walk stops at an inactive object: off keeps layer 0, and so does below, although
        // only off was deactivated.
        root.setLayerRecursive(5);
        Assert.Equal([5, 5, 0, 0], new[] { root.layer, on.layer, off.layer, below.layer });
    }

    [Fact]
    public void DestroyingAndKeepingObjects()
    {
        var later = new GameObject("later");
        var now = new GameObject("now");
        var auto = new GameObject("auto");
        // destroy takes effect only once a frame has run, while destroyImmediate works at once.
        // For destroyAuto the test checks the state after the frame only, so it does not fix the
        // moment of destruction.
        later.destroy();
        auto.destroyAuto();
        now.destroyImmediate();
        Assert.True(now.isDestroyed);
        Assert.False(later.isDestroyed);
        EngineLoop.runFrame(1f / 60f);
        Assert.True(later.isDestroyed);
        Assert.True(auto.isDestroyed);

        var kept = new GameObject("kept");
        GameObject inner = child(kept, "inner");
        Assert.False(inner.isDontDestroyOnLoad());
        // The call is made on the child, yet its parent reports the mark too, so the whole
        // hierarchy is kept together.
        inner.dontDestroyOnLoad();
        Assert.True(kept.isDontDestroyOnLoad());
        Assert.True(inner.isDontDestroyOnLoad());
    }

    /// <summary>
    /// A component type of this test's own, so a fresh object cannot already carry one.
    /// </summary>
    sealed class Marker : Component
    {
    }

    [Fact]
    public void GetOrAddComponentAddsOnce()
    {
        var go = new GameObject("g");
        Marker added = go.getOrAddComponent<Marker>();
        Assert.Same(added, go.getOrAddComponent<Marker>());
    }

    /// <summary>
    /// A point counts as visible when z is above 0 and x lies strictly between −buffer and the
    /// width plus buffer. With a width of 1280, x = 1280 is outside for buffer 0, while 1284 is
    /// inside for buffer 5 because the limit is then 1285.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 1f, 0f, true)]
    [InlineData(10f, 10f, 0f, 0f, false)] // behind the camera
    [InlineData(10f, 10f, -1f, 0f, false)]
    [InlineData(-5f, 10f, 1f, 5f, false)] // exactly on −buffer is outside
    [InlineData(-4.9f, 10f, 1f, 5f, true)]
    [InlineData(1280f, 10f, 1f, 0f, false)]
    [InlineData(1284f, 719f, 1f, 5f, true)]
    public void PointsOnScreen(float x, float y, float z, float buffer, bool expected)
    {
        Screen.setSize(1280, 720);
        Assert.Equal(expected, V(x, y, z).isPointOnScreen(buffer));
    }

    [Fact]
    public void DownPointers()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        // Mouse buttons appear as negative ids, −1 minus the button number, so button 1 gives −2
        // and cannot collide with the finger ids used below.
        Input.setMouseButtonState(1, true);
        EngineLoop.runFrame(1f / 60f);
        Assert.Equal([-2], UnityExtensions.getDownTouchPointerIds());

        // Button 1 is still held from the first frame, so all three mouse ids are expected. Of the
        // touches, the ended 5 and the cancelled 6 must drop out.
        Input.setMouseButtonState(0, true);
        Input.setMouseButtonState(2, true);
        Input.setTouches([
            new Touch { fingerId = 4, phase = TouchPhase.Moved },
            new Touch { fingerId = 5, phase = TouchPhase.Ended },
            new Touch { fingerId = 6, phase = TouchPhase.Canceled },
            new Touch { fingerId = 7, phase = TouchPhase.Began },
        ]);
        EngineLoop.runFrame(1f / 60f);
        Assert.Equal(new HashSet<int> { -1, -2, -3, 4, 7 }, UnityExtensions.getDownTouchPointerIds());

        // No input changes here, only the platform: the mouse buttons are still down but no longer
        // reported.
        Application.platform = RuntimePlatform.Android;
        Assert.Equal(new HashSet<int> { 4, 7 }, UnityExtensions.getDownTouchPointerIds());
    }

    [Fact]
    public void RandomDirectionsAreUnitVectorsFromTheSeededGenerator()
    {
        Engine.Random.InitState(42);
        Vector3 first = UnityExtensions.randomDirection();
        for (int i = 0; i < 100; i++) Assert.Equal(1f, UnityExtensions.randomDirection().Length(), 4);
        // After 100 further draws, the same seed must bring back the very first vector, which ties
        // the directions to Engine.Random and no other source.
        Engine.Random.InitState(42);
        Assert.Equal(first, UnityExtensions.randomDirection());
    }

    [Fact]
    public void SlerpMaxAngleAsDirectionLimitsHeadingAndRollSeparately()
    {
        Quaternion to = Rotations.Euler(0f, 90f, 60f);
        // Both parts of the target, 90 degrees of heading and 60 of roll, exceed the limit of 30.
        // The forward direction must therefore turn by exactly 30, and the up direction by no more
        // than that, with 0.01 allowed for rounding.
        Quaternion stepped = Quaternion.Identity.slerpMaxAngleAsDirection(to, 30f);
        Assert.Equal(30f, V(0, 0, 1).angleDegreesBetweenDirections(stepped.forward()), 2);
        Assert.True(V(0, 1, 0).angleDegreesBetweenDirections(stepped.up()) <= 30.01f);
        // A limit of 180 covers both turns, so the result must reach the target in one step.
        Quaternion arrived = Quaternion.Identity.slerpMaxAngleAsDirection(to, 180f);
        Near(to.forward(), arrived.forward());
        Near(to.up(), arrived.up());
    }
}
