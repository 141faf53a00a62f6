/*
 * Runs small behaviours through activation, frames, destruction, application events and copying,
 * and checks which hooks run and in what order. Recorder writes its hooks into one static log, and
 * takeLog returns and empties it, so an assertion sees only the calls made since the log was last
 * emptied. The other behaviours count updates, throw, toggle another object or hold references for
 * the copy tests. Frames are stepped with the base class's frames method, except where
 * EngineLoop.run drives them until a quit.
 */
namespace Engine.Tests.core;

/// <summary>Writes every life-cycle call into a shared log as "name.Hook".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders, so the order of calls between different objects can be read from
    /// it.
    /// </summary>
    public static readonly List<string> log = new();
    /// <summary>
    /// Marked as copied so that an instantiated recorder logs under its template's label, already
    /// in its Awake.
    /// </summary>
    [Copied] public string label = "?";

    void add(string hook) => log.Add($"{label}.{hook}");

    protected override void Awake() => add("Awake");
    protected override void OnEnable() => add("OnEnable");
    protected override void Start() => add("Start");
    protected override void Update() => add("Update");
    protected override void LateUpdate() => add("LateUpdate");
    protected override void OnGUI() => add("OnGUI");
    protected override void OnDisable() => add("OnDisable");
    protected override void OnDestroy() => add("OnDestroy");
    protected override void OnApplicationPause(bool paused) => add($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => add($"Focus({focused})");
    protected override void OnApplicationQuit() => add("Quit");
}

/// <summary>Overrides only Update, two levels down from Behaviour.</summary>
public class UpdateOnly : Behaviour
{
    public int updates;
    protected override void Update() => updates++;
}

/// <summary>
/// Declares nothing itself, so its Update is found only if inherited overrides count.
/// </summary>
public sealed class DerivedUpdateOnly : UpdateOnly
{
}

/// <summary>
/// Throws in each Update, so the number of logged errors equals the number of frames it ran.
/// </summary>
public sealed class Thrower : Behaviour
{
    protected override void Update() => throw new InvalidOperationException("boom");
}

/// <summary>
/// Holds references for the copy tests: one that points into the copied tree must lead to the
/// counterpart in the copy, one that points outside stays as it is.
/// </summary>
public sealed class Linker : Behaviour
{
    [Copied] public GameObject? target;
    [Copied] public Linker? peer;
}

/// <summary>Shows or hides another object from its own enable and disable calls.</summary>
public sealed class Toggler : Behaviour
{
    /// <summary>
    /// While this is null both hooks do nothing.
    /// </summary>
    public GameObject? other;
    protected override void OnEnable() => other?.SetActive(true);
    protected override void OnDisable() => other?.SetActive(false);
}

public sealed class SoundLink : Behaviour
{
    [Copied] public AudioSource? source;
}

/// <summary>
/// Empty, so that component queries can be tried with an interface in place of a component class.
/// </summary>
public interface IMarker
{
}

public sealed class Marked : Behaviour, IMarker
{
}

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty log.
    /// </summary>
    public LifecycleTests() => Recorder.log.Clear();

    /// <summary>
    /// On an active object AddComponent runs Awake and OnEnable before the label is set, and they
    /// are logged under "?". Callers therefore add to an inactive object or throw that part of the
    /// log away.
    /// </summary>
    static Recorder record(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    static Recorder recordBeforeAwake(GameObject go, string label)
    {
        // Labels must be set before Awake: add on an inactive object, then activate.
        bool wasActive = go.activeSelf;
        go.SetActive(false);
        Recorder r = record(go, label);
        // Puts back the state found, so an object that was inactive stays so and its Awake is
        // still to come.
        go.SetActive(wasActive);
        return r;
    }

    /// <summary>
    /// An empty log gives an empty string, which is how tests state that no hook ran.
    /// </summary>
    static string takeLog()
    {
        string text = string.Join(' ', Recorder.log);
        Recorder.log.Clear();
        return text;
    }

    [Fact]
    public void CallsRunInFrameOrder()
    {
        var go = new GameObject("a");
        recordBeforeAwake(go, "a");
        Assert.Equal("a.Awake a.OnEnable", takeLog());
        // Start runs once, just ahead of the first Update: the first frame logs four calls, the
        // second three.
        frames(2);
        Assert.Equal("a.Start a.Update a.LateUpdate a.OnGUI a.Update a.LateUpdate a.OnGUI", takeLog());
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void EnableDisableAndInactiveParents()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        // The child's own flag is true but its parent is inactive, so adding the recorder runs
        // nothing, not even Awake.
        Recorder r = record(child, "c");
        Assert.Equal("", takeLog());
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal("c.Awake c.OnEnable", takeLog());
        // No frame has passed since OnEnable, so Start is still owed; it runs in the first frame
        // after the behaviour is enabled again.
        r.enabled = false;
        Assert.False(r.isActiveAndEnabled);
        frames();
        Assert.Equal("c.OnDisable", takeLog());
        r.enabled = true;
        frames();
        Assert.Equal("c.OnEnable c.Start c.Update c.LateUpdate c.OnGUI", takeLog());

        parent.SetActive(false);
        frames();
        Assert.Equal("c.OnDisable", takeLog());
        // The child is already disabled through its parent, so this logs nothing, but its own flag
        // now holds it off when the parent comes back. Awake has run before, so the later
        // activation logs OnEnable alone.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal("", takeLog());
        child.SetActive(true);
        Assert.Equal("c.OnEnable", takeLog());

        // Moving under an inactive parent disables too.
        var inactive = new GameObject("off");
        inactive.SetActive(false);
        child.transform.SetParent(inactive.transform);
        Assert.Equal("c.OnDisable", takeLog());
    }

    [Fact]
    public void AnActivationThatActivatesAnotherObjectFinishesBothTreesEveryTime()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        var secondChild = new GameObject("second-child");
        secondChild.transform.SetParent(second.transform);
        second.SetActive(false);
        first.SetActive(false);
        // The Toggler is added before the recorder, so its OnEnable activates the second tree
        // before the recorder's turn. The expected log shows that Awake and OnEnable run as a pair
        // for each behaviour: first.Awake comes after both of the child's calls. Only the first
        // round has Awake calls.
        first.AddComponent<Toggler>().other = second;
        record(first, "first");
        record(secondChild, "child");

        // Shown and hidden again and again, as HUD parts are: each nested activation runs to its end, and the
        // outer one goes on with the first object's remaining behaviours.
        for (int i = 0; i < 3; i++)
        {
            first.SetActive(true);
            Assert.Equal(i == 0 ? "child.Awake child.OnEnable first.Awake first.OnEnable" : "child.OnEnable first.OnEnable", takeLog());
            Assert.True(secondChild.activeInHierarchy);
            first.SetActive(false);
            Assert.Equal("child.OnDisable first.OnDisable", takeLog());
            Assert.False(secondChild.activeInHierarchy);
        }
    }

    [Fact]
    public void DisabledBehaviourIsAwokenButStartsOnlyOnceEnabled()
    {
        var go = new GameObject("g");
        go.SetActive(false);
        Recorder r = record(go, "g");
        r.enabled = false;
        // Activating the object awakens even a disabled behaviour, but OnEnable, Start and the
        // frame hooks wait until it is enabled.
        go.SetActive(true);
        frames();
        Assert.Equal("g.Awake", takeLog());
        r.enabled = true;
        frames();
        // Switching off and on between frames logs OnDisable and OnEnable at once, and the next
        // frame has no second Start.
        r.enabled = false;
        r.enabled = true;
        frames();
        Assert.Equal("g.OnEnable g.Start g.Update g.LateUpdate g.OnGUI g.OnDisable g.OnEnable g.Update g.LateUpdate g.OnGUI", takeLog());
    }

    [Fact]
    public void DestroyDisablesTheWholeTreeBeforeDestroyingIt()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var grandChild = new GameObject("grand");
        grandChild.transform.SetParent(child.transform);
        recordBeforeAwake(root, "root");
        recordBeforeAwake(child, "child");
        recordBeforeAwake(grandChild, "grand");
        // Added to an inactive object, this recorder is never awakened. It is destroyed with the
        // tree, yet the expected log has no OnDisable or OnDestroy from it.
        var sleeping = new GameObject("sleeping");
        sleeping.SetActive(false);
        sleeping.transform.SetParent(root.transform);
        record(sleeping, "sleeping");
        takeLog();

        // Destroy only marks the object. The tree still runs the whole next frame, and at its end
        // all OnDisable calls come before the first OnDestroy, so no object in the tree is
        // destroyed while another is still enabled.
        EngineObject.Destroy(root);
        Assert.False(root.isDestroyed);
        Assert.True(root.isDestroyPending);
        Assert.Equal("", takeLog());
        frames();
        Assert.Equal(
            "root.Start child.Start grand.Start root.Update child.Update grand.Update root.LateUpdate child.LateUpdate grand.LateUpdate " +
            "root.OnGUI child.OnGUI grand.OnGUI " +
            "root.OnDisable child.OnDisable grand.OnDisable root.OnDestroy child.OnDestroy grand.OnDestroy",
            takeLog());
        Assert.True(root.isDestroyed && child.isDestroyed && grandChild.isDestroyed && sleeping.isDestroyed);
        Assert.True(child.transform.isDestroyed);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
        frames();
        Assert.Equal("", takeLog());
    }

    [Fact]
    public void DestroyingAComponentOrAChildLeavesTheRest()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        Recorder r = record(root, "r");
        var other = root.AddComponent<UpdateOnly>();
        takeLog();
        // DestroyImmediate runs both hooks within the call, without waiting for a frame, and they
        // run although Start never did.
        EngineObject.DestroyImmediate(r);
        Assert.Equal("r.OnDisable r.OnDestroy", takeLog());
        Assert.Null(root.GetComponent<Recorder>());
        Assert.True(r.isDestroyed);
        EngineObject.Destroy(child);
        frames();
        Assert.Equal(0, root.transform.childCount);
        // The sibling component is untouched by either destruction and gets its update in the one
        // frame that ran.
        Assert.Equal(1, other.updates);
        // A transform cannot be destroyed by itself; the call throws at once.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(root.transform));
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var go = new GameObject("later");
        // For both checks to hold, 20 frames must stay short of half a second and 35 must reach
        // it. With steps of 1/60 s, for example, that is 0.33 s and 0.58 s.
        EngineObject.Destroy(go, 0.5f);
        frames(20);
        Assert.False(go.isDestroyed);
        frames(15);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void UpdatesOnlyTheHooksATypeOverrides()
    {
        var go = new GameObject("g");
        var d = go.AddComponent<DerivedUpdateOnly>();
        go.AddComponent<Marked>();
        frames(3);
        Assert.Equal(3, d.updates);
        // Only the behaviour with an Update is in the update list; Marked overrides no hook and
        // takes no place in it. Disabling the behaviour takes it out, so the count falls to 0
        // below.
        Assert.Equal(1, GameWorld.process.objects.updates.count);
        Assert.Equal(0, GameWorld.process.objects.lateUpdates.count);
        d.enabled = false;
        frames();
        Assert.Equal(0, GameWorld.process.objects.updates.count);
    }

    [Fact]
    public void ExceptionInOneBehaviourIsLoggedAndOthersStillRun()
    {
        // The errors are expected here, so logging them must not fail the test.
        failOnErrors = false;
        var go = new GameObject("g");
        go.AddComponent<Thrower>();
        // Added after the Thrower, so its update comes later in the same frame and shows that the
        // exception did not end the round. The Thrower stays in the round too: two frames give two
        // errors.
        var counter = go.AddComponent<UpdateOnly>();
        frames(2);
        Assert.Equal(2, counter.updates);
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void BehaviourAddedDuringUpdateStartsNextFrame()
    {
        var go = new GameObject("g");
        var spawner = go.AddComponent<Spawner>();
        // The new behaviour is added in the middle of the update round and must not join it: its
        // count is 0 after this frame and 1 after the next.
        frames();
        Assert.NotNull(spawner.spawned);
        Assert.Equal(0, spawner.spawned!.updates);
        frames();
        Assert.Equal(1, spawner.spawned.updates);
    }

    /// <summary>
    /// Quits in the Update that brings the counter to exactly zero, so frames must be set to at
    /// least 1 first; from 0 it would go to -1 and pass the test by.
    /// </summary>
    sealed class QuitAfterFrames : Behaviour
    {
        public int frames;

        protected override void Update()
        {
            if (--frames == 0) Application.Quit(3);
        }
    }

    sealed class Spawner : Behaviour
    {
        public UpdateOnly? spawned;

        /// <summary>
        /// Adds the behaviour only while there is none; without this check each frame would add
        /// another.
        /// </summary>
        protected override void Update() => spawned ??= gameObject.AddComponent<UpdateOnly>();
    }

    [Fact]
    public void ApplicationEventsReachRunningBehaviours()
    {
        var go = new GameObject("g");
        recordBeforeAwake(go, "g");
        var off = new GameObject("off");
        recordBeforeAwake(off, "off");
        off.SetActive(false);
        takeLog();
        // Nullable, so that an event that was never raised differs from one raised with false.
        bool? focus = null;
        Application.focusChanged += f => focus = f;
        // The recorder on the inactive object must get neither call, so the log holds only those
        // of "g".
        Application.raisePauseChanged(true);
        Application.raiseFocusChanged(false);
        Assert.Equal("g.Pause(True) g.Focus(False)", takeLog());
        Assert.False(focus);

        go.AddComponent<QuitAfterFrames>().frames = 2;
        EngineLoop.start(new HeadlessBackend());
        // With frames at 2 the counter goes 2, 1, 0, so the quit comes in the second frame's
        // Update. That frame still finishes its LateUpdate and OnGUI, then the Quit hook runs, and
        // run returns the code given to Quit.
        Assert.Equal(3, EngineLoop.run());
        Assert.Equal(2, Time.frameCount);
        Assert.Equal("g.Start g.Update g.LateUpdate g.OnGUI g.Update g.LateUpdate g.OnGUI g.Quit", takeLog());
        Assert.True(Application.isQuitting);
    }

    /// <summary>
    /// The first code other than zero is kept: 1 then 143 leaves 1, while 0 then 1 gives 1 because
    /// zero does not hold the place.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 3)]
    [InlineData(new[] { 130, 0 }, 130)] // a signal's stop, then the driver's plain quit as the app closes
    [InlineData(new[] { 0, 1 }, 1)] // a failure after a plain quit still fails the process
    [InlineData(new[] { 1, 143 }, 1)]
    [InlineData(new[] { 0, 0 }, 0)]
    public void AQuitsExitCodeOtherThanZeroStandsAgainstLaterQuits(int[] codes, int exitCode)
    {
        foreach (int code in codes) Application.Quit(code);
        Assert.True(Application.isQuitting);
        Assert.Equal(exitCode, Application.exitCode);
    }

    [Fact]
    public void AFocusChangeAllocatesNothingOnceWarm()
    {
        // Another window on the same screen can take the focus in the middle of steady frames.
        for (int i = 0; i < 3; i++) new GameObject("g" + i).AddComponent<UpdateOnly>();
        // One change each way before measuring, so that what only the first calls allocate is not
        // counted.
        Application.raiseFocusChanged(false);
        Application.raiseFocusChanged(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Application.raiseFocusChanged(false);
        Application.raiseFocusChanged(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void EachCopyMapsOnlyItsOwnTree()
    {
        // One tree holds a marker; a second tree links to that marker from outside its own tree. Copies run one after
        // the other share the world's map of originals to copies, emptied between them.
        var first = new GameObject("first");
        var marker = new GameObject("marker");
        marker.transform.SetParent(first.transform, false);
        var second = new GameObject("second");
        var inner = new GameObject("inner");
        inner.transform.SetParent(second.transform, false);
        Linker link = second.AddComponent<Linker>();
        link.target = marker;
        link.peer = link;
        var innerLink = inner.AddComponent<Linker>();
        innerLink.target = inner;

        // Copying the first tree maps the marker to its copy. If that entry were still there for
        // the next copy, the second tree's link would lead into firstCopy and not to the original
        // marker.
        GameObject firstCopy = EngineObject.Instantiate(first);
        GameObject secondCopy = EngineObject.Instantiate(second);
        // Copying the same tree twice shows that the second copy's peer and inner target lead to
        // its own objects and not to those of the copy before.
        GameObject againCopy = EngineObject.Instantiate(second);

        Assert.NotSame(marker, firstCopy.transform.Find("marker")!.gameObject);
        foreach (GameObject copy in new[] { secondCopy, againCopy })
        {
            Linker copied = copy.GetComponent<Linker>()!;
            Assert.Same(marker, copied.target);
            Assert.Same(copied, copied.peer);
            Assert.Same(copy.transform.Find("inner")!.gameObject, copy.transform.Find("inner")!.GetComponent<Linker>()!.target);
        }
    }

    [Fact]
    public void InstantiateCopiesTheTreeDepthFirstWithAscendingIds()
    {
        var template = new GameObject("plane");
        // Inactive while it is built, so the recorder has its label before Awake runs.
        template.SetActive(false);
        template.layer = 3;
        template.transform.localPosition = new Vector3(1, 2, 3);
        var wing = new GameObject("wing");
        wing.transform.SetParent(template.transform, false);
        wing.transform.localRotation = Rotations.Euler(0, 0, 10);
        var tip = new GameObject("tip");
        tip.transform.SetParent(wing.transform, false);
        tip.SetActive(false);
        var tail = new GameObject("tail");
        tail.transform.SetParent(template.transform, false);
        record(template, "plane");
        Linker link = wing.AddComponent<Linker>();
        // The tip is a child of the wing and therefore inside the copied tree; the second Linker's
        // target below lies outside it.
        link.target = tip;
        link.peer = link;
        var outside = new GameObject("outside");
        wing.AddComponent<Linker>().target = outside;

        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(100, 0, 0);
        // Activated before copying, so that the copy awakens at once; the template's own calls are
        // then thrown away.
        template.SetActive(true);
        takeLog();
        GameObject copy = EngineObject.Instantiate(template, holder.transform);

        Assert.Equal("plane.Awake plane.OnEnable", takeLog());
        Assert.Equal("plane", copy.name);
        Assert.Equal(3, copy.layer);
        Assert.Same(holder.transform, copy.transform.parent);
        // The local position is kept under the new parent: 100 + 1 gives 101 on the x axis.
        AssertVector.Near(new Vector3(101, 2, 3), copy.transform.position);
        Transform copiedWing = copy.transform.Find("wing")!;
        AssertVector.SameRotation(Rotations.Euler(0, 0, 10), copiedWing.localRotation);
        Transform copiedTip = copy.transform.Find("wing/tip")!;
        Assert.False(copiedTip.gameObject.activeSelf);
        Linker[] links = copiedWing.GetComponents<Linker>();
        Assert.Same(copiedTip.gameObject, links[0].target);
        Assert.Same(links[0], links[0].peer);
        Assert.Same(outside, links[1].target);

        var ids = new List<int>();
        // Visits an object, then its components, then its children, which is the order in which
        // the copy's ids must rise; the list is compared with itself sorted.
        void walk(GameObject go)
        {
            ids.Add(go.GetInstanceID());
            for (int i = 0; i < go.componentCount; i++) ids.Add(go.GetComponentAt(i).GetInstanceID());
            for (int i = 0; i < go.transform.childCount; i++) walk(go.transform.GetChild(i).gameObject);
        }

        walk(copy);
        Assert.Equal(ids.Order(), ids);
        Assert.True(ids[0] > outside.GetInstanceID());

        // Copying a component copies its whole object and returns the matching component; with no
        // parent given, the copy is a root.
        Recorder copiedRecorder = EngineObject.Instantiate(template.GetComponent<Recorder>()!);
        Assert.Equal("plane", copiedRecorder.label);
        Assert.Null(copiedRecorder.transform.parent);
    }

    [Fact]
    public void ACopyWithoutPresentationKeepsEveryNodeAndNullsReferencesToWhatItLeftOut()
    {
        var template = new GameObject("plane");
        var engine = new GameObject("engine");
        engine.transform.SetParent(template.transform, false);
        template.AddComponent<MeshRenderer>();
        template.AddComponent<BoxCollider>();
        AudioSource sound = engine.AddComponent<AudioSource>();
        engine.AddComponent<ParticleSystem>();
        engine.AddComponent<Light>();
        SoundLink link = template.AddComponent<SoundLink>();
        // The sound sits on the child and is left out of the copy, so the copied link has no
        // counterpart to lead to and must be null.
        link.source = sound;

        GameObject copy = EngineObject.InstantiateWithoutPresentation(template);

        Assert.Equal(["Transform", "BoxCollider", "SoundLink"], Enumerable.Range(0, copy.componentCount).Select(i => copy.GetComponentAt(i).GetType().Name));
        Transform copiedEngine = copy.transform.Find("engine")!;
        // The child keeps its place in the tree with only its Transform, although its other
        // components were all left out.
        Assert.Equal(1, copiedEngine.gameObject.componentCount);
        // Never the template's own source, which belongs to the loaded asset.
        Assert.Null(copy.GetComponent<SoundLink>()!.source);
        // A copy's lists hold what it holds and no room to spare: a server keeps every rig it copies for a whole life.
        Assert.Equal((3, 1, 1, 0), (copy.components.Capacity, copy.transform.children.Capacity, copiedEngine.gameObject.components.Capacity,
            copiedEngine.children.Capacity));
        // The template is untouched, and a plain copy still has everything.
        Assert.Same(sound, link.source);
        GameObject full = EngineObject.Instantiate(template);
        // The Transform, the audio source, the particle system and the light.
        Assert.Equal(4, full.transform.Find("engine")!.gameObject.componentCount);
        Assert.Same(full.transform.Find("engine")!.GetComponent<AudioSource>(), full.GetComponent<SoundLink>()!.source);
    }

    [Fact]
    public void ComponentQueriesInChildrenAndParents()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);
        Marked hiddenMark = hidden.AddComponent<Marked>();
        Marked bMark = b.AddComponent<Marked>();
        UpdateOnly rootUpdate = root.AddComponent<UpdateOnly>();

        // The hidden object is inactive and is skipped by default, so b's component is the one
        // found.
        Assert.Same(bMark, root.GetComponentInChildren<IMarker>());
        Assert.Equal([bMark], root.GetComponentsInChildren<Marked>());
        var results = new List<Behaviour>();
        // Fills the caller's list with inactive objects included, parents before children and
        // siblings in order: root, then b under a, then hidden. Transforms are absent because they
        // are not Behaviours.
        root.GetComponentsInChildren(true, results);
        Assert.Equal(new Behaviour[] { rootUpdate, bMark, hiddenMark }, results);
        // The object the query starts from is skipped too when it is inactive.
        Assert.Null(hidden.GetComponentInChildren<Marked>());
        Assert.Same(hiddenMark, hidden.GetComponentInChildren<Marked>(true));
        Assert.Same(rootUpdate, b.GetComponentInParent<UpdateOnly>());
        // The search goes upwards from an inactive object: its own components are passed over, but
        // the active root is still reached.
        Assert.Same(rootUpdate, hidden.GetComponentInParent<UpdateOnly>());
        Assert.Null(hidden.GetComponentInParent<Marked>());
        Assert.Same(hiddenMark, hidden.GetComponentInParent<Marked>(true));
        Assert.Same(b.transform, bMark.GetComponent<Transform>());
        // The root already has one, so it is returned and no second is added.
        Assert.Same(rootUpdate, root.GetOrAddComponent<UpdateOnly>());

        Assert.Equal([bMark], EngineObject.FindObjectsOfType<Marked>());
        Assert.Equal([bMark, hiddenMark], EngineObject.FindObjectsOfType<IMarker>(true));
        Assert.Same(b, GameObject.Find("b"));
        Assert.Null(GameObject.Find("hidden"));
        // A leading slash starts the path at a root object. Find passes over inactive objects,
        // whether by name or by path.
        Assert.Same(b, GameObject.Find("/root/a/b"));
        Assert.Null(GameObject.Find("root/hidden"));
    }
}
