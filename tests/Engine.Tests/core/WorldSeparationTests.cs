/*
 * Checks that physics, clocks, random numbers, render settings, screen size, per-frame output and
 * object ownership stay with the world they belong to. Static members such as Time and Physics act
 * on the world current for the running code, so the tests enter a world, act, leave, and look from
 * the other side. Unentered code works on the process world. Small behaviours record what a frame
 * did, and the last test replays one scene on two threads and demands equal numbers.
 */
namespace Engine.Tests.core;

/// <summary>Two worlds in one process keep their objects, clocks and physics apart, on one thread or on two at once.</summary>
public class WorldSeparationTests : EngineTestBase
{
    /// <summary>
    /// Shows whether and how often its world was stepped, and with which scaled frame time.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int updates;
        public float lastDelta;

        protected override void Update()
        {
            updates++;
            lastDelta = Time.deltaTime;
        }
    }

    /// <summary>
    /// Runs the action with the given world current and puts the previous one back on dispose, even
    /// if an assertion inside throws.
    /// </summary>
    static T inWorld<T>(GameWorld world, Func<T> action)
    {
        using (world.enter()) return action();
    }

    /// <summary>
    /// Makes the ball in the current world, so a caller wanting it elsewhere has to enter that
    /// world first.
    /// </summary>
    static Rigidbody fallingBall(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = true;
        return body;
    }

    [Fact]
    public void ARayMeetsOnlyTheCollidersOfTheThreadsWorld()
    {
        var other = new GameWorld("other");
        var inOther = inWorld(other, () =>
        {
            var go = new GameObject("other's wall");
            go.transform.position = new Vector3(0f, 0f, 5f);
            go.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
            return go;
        });
        var own = new GameObject("own wall");
        own.transform.position = new Vector3(0f, 0f, 10f);
        own.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);

        Assert.Same(other, inOther.world);
        Assert.Same(GameWorld.process, own.world);
        // The other world's wall stands nearer, at z 5 against 10, so a shared physics space would
        // report that one first.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Equal("own wall", hit.gameObject.name);
        Assert.Equal("other's wall", inWorld(other, () => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit found, 100f) ? found.gameObject.name : null));
        // This ray starts behind the other world's wall; only the own wall lies ahead, and it must
        // not be seen from there.
        Assert.Null(inWorld(other, () => Physics.Raycast(new Vector3(0f, 0f, 7f), Vector3.UnitZ, out RaycastHit found, 100f) ? found.gameObject.name : null));
        // The sphere spans z 4.5 to 10.5 and so reaches the places of both walls, yet finds one
        // collider.
        Assert.Single(Physics.OverlapSphere(new Vector3(0f, 0f, 7.5f), 3f));
    }

    [Fact]
    public void AScreenResizedByTheCodeThatRunsOneWorldsFramesStaysWithThatWorld()
    {
        var resized = new GameWorld("resized");
        // Enters the world inside a separate task and blocks for the result, so the entered world
        // belongs to that task's flow and not to the test's.
        static int inFlow(GameWorld world, Func<int> action)
        {
            return Task.Run(() =>
            {
                using (world.enterAcrossAwaits()) return action();
            }).Result;
        }

        Assert.Equal(1281, inFlow(resized, () =>
        {
            Screen.setSize(1281, 720);
            return Screen.width;
        }));
        // The test's own flow still has its former width.
        Assert.Equal(1280, Screen.width);
        // A world its frames enter on the way (a second client's, say) draws into the same area.
        Assert.Equal(1281, inFlow(resized, () => inWorld(new GameWorld("entered"), () => Screen.width)));
    }

    [Fact]
    public void EachWorldLightsItsSceneWithItsOwnFogAmbientAndSun()
    {
        var other = new GameWorld("other");
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(1f, 0f, 0f, 1f);
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientGroundColor = new Color(0f, 0f, 0f, 1f);
        var sunLight = new GameObject("sun").AddComponent<Light>();
        RenderSettings.sun = sunLight;

        var seen = inWorld(other, () =>
        {
            // Read after the process world's settings were changed, so these have to be the other
            // world's own starting values.
            var seenThere = (RenderSettings.fog, RenderSettings.fogColor, RenderSettings.ambientFor(-1f), RenderSettings.sun);
            RenderSettings.fogDensity = 0.5f;
            return seenThere;
        });
        Assert.Equal((false, new Color(0.5f, 0.5f, 0.5f, 1f), new Color(0.35f, 0.37f, 0.42f, 1f), (Light?)null), seen);
        // The density written in the other world did not arrive here.
        Assert.Equal(0.01f, RenderSettings.fogDensity);
        // Asking with -1 yields the ground colour in Trilight mode.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), RenderSettings.ambientFor(-1f));
        Assert.Same(sunLight, RenderSettings.sun);
        Assert.Equal(0.5f, other.renderSettings.fogDensity);
    }

    [Fact]
    public void ABodyFallsOnlyWhenItsWorldStepsAndEachWorldHasItsOwnGravity()
    {
        var other = new GameWorld("other");
        Rigidbody there = inWorld(other, () => fallingBall("there", new Vector3(0f, 100f, 0f)));
        Rigidbody here = fallingBall("here", new Vector3(0f, 100f, 0f));

        // Both the gravity and the step go to the entered world; the ball here gets neither.
        using (other.enter())
        {
            Physics.gravity = new Vector3(0f, -20f, 0f);
            Physics.simulate(0.5f);
        }

        // Exact equality is meant: without a step the position is not touched at all.
        Assert.Equal(100f, here.position.Y);
        // Half a second at 20 gives a fall of 0.5 * 20 * 0.25 = 2.5, to about 97.5.
        Assert.True(there.position.Y < 98f, $"the other world's ball stands at {there.position.Y}");
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);

        Physics.simulate(0.5f);
        // The expected fall is 0.5 * 9.81 * 0.25, about 1.23. The band of 10 percent leaves room
        // for stepping in place of the exact formula.
        Assert.InRange(100f - here.position.Y, 0.5f * 9.81f * 0.25f * 0.9f, 0.5f * 9.81f * 0.25f * 1.1f);
        // Still the fall of one step, about 2.5, so the second simulate call left the other world
        // alone.
        Assert.InRange(100f - there.position.Y, 0.5f * 20f * 0.25f * 0.9f, 0.5f * 20f * 0.25f * 1.1f);
    }

    [Fact]
    public void EachWorldKeepsItsOwnClockTimeScaleAndGenerator()
    {
        var paused = new GameWorld("paused");
        using (paused.enter()) Time.timeScale = 0f;

        // At time scale 0 the frame is counted and unscaled time moves by 0.25, but scaled time
        // stays at 0.
        paused.runFrame(0.25f);
        frames(3);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(3, Time.frameCount);
        Assert.Equal(3f / 60f, Time.time, 5);
        Assert.Equal(1, paused.clock.frameCount);
        Assert.Equal(0f, paused.clock.time);
        Assert.Equal(0.25f, paused.clock.unscaledTime);

        // Both generators get the same seed. The process world draws twice before the other draws
        // at all, so a shared generator would give the third value where the first is expected.
        using (paused.enter()) Random.InitState(7);
        Random.InitState(7);
        float first = Random.value, second = Random.value;
        Assert.Equal(first, paused.random.value);
        Assert.Equal(second, paused.random.value);
    }

    [Fact]
    public void ABehaviourUpdatesOnlyInItsOwnWorldsFrameAndTheLoopStepsTheWorldsItIsGiven()
    {
        var other = new GameWorld("other");
        Counter there = inWorld(other, () => new GameObject("there").AddComponent<Counter>());
        Counter here = new GameObject("here").AddComponent<Counter>();
        using (other.enter()) Time.timeScale = 2f;

        frames(2);
        Assert.Equal(2, here.updates);
        Assert.Equal(0, there.updates);

        // A world can run a frame directly without being in the loop; 0.1 at time scale 2 gives a
        // delta of 0.2.
        other.runFrame(0.1f);
        Assert.Equal(2, here.updates);
        Assert.Equal(1, there.updates);
        Assert.Equal(0.2f, there.lastDelta, 5);

        EngineLoop.addWorld(other);
        // Adding a world twice is refused; otherwise it could be stepped twice in one frame.
        Assert.Throws<InvalidOperationException>(() => EngineLoop.addWorld(other));
        frames();
        Assert.Equal(3, here.updates);
        Assert.Equal(2, there.updates);
        Assert.Equal(1f / 60f, here.lastDelta, 5);
        // One loop frame of 1/60 second serves both worlds, and each applies its own scale to it.
        Assert.Equal(2f / 60f, there.lastDelta, 5);

        Assert.True(EngineLoop.removeWorld(other));
        // The process world cannot be taken out of the loop.
        Assert.Throws<InvalidOperationException>(() => EngineLoop.removeWorld(GameWorld.process));
        frames();
        Assert.Equal(2, there.updates);
    }

    /// <summary>
    /// Issues one mesh draw per update, so the recorded draw count tells how many of these updates
    /// a frame collected.
    /// </summary>
    sealed class Drawer : Behaviour
    {
        protected override void Update() => Graphics.DrawMesh(Primitives.unitMesh(PrimitiveType.Box), Matrix4x4.Identity, new Material(Color.white), 0);
    }

    /// <summary>What the window would take from the frames of the code running in <paramref name="world"/>, read before any frame of its own.</summary>
    static string seenFrom(GameWorld world)
    {
        string seen = "";
        // Reads on a thread of its own, so that entering the world does not disturb the test's.
        // The string is read only after Join, when the write to it is complete.
        var thread = new Thread(() =>
        {
            using (world.enterAcrossAwaits())
            {
                seen = string.Join(", ",
                    $"draws {Graphics.lastFrameDrawMeshes.Count}",
                    $"global {Shader.GetGlobalFloat("_Fog")}",
                    $"event system {EventSystem.current?.name ?? "none"}",
                    $"listener {AudioListener.current?.name ?? "none"}",
                    $"worlds {EngineLoop.worlds.Count}",
                    $"temporaries {RenderTexture.createdTextures.Count}");
            }
        });
        thread.Start();
        // The time limit turns a hang into a failed test.
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        return seen;
    }

    // Threads that each run frames of their own world (tests side by side) share one engine loop: what a frame
    // collects for the window belongs to the world whose code runs it, and another's frames neither see nor step it.
    [Fact]
    public void WhatAFrameCollectsBelongsToTheWorldWhoseCodeRunsIt()
    {
        var runner = new GameWorld("runner");
        var companion = new GameWorld("companion");
        var thread = new Thread(() =>
        {
            using (runner.enterAcrossAwaits())
            {
                new GameObject("drawer").AddComponent<Drawer>();
                new GameObject("events").AddComponent<EventSystem>();
                new GameObject("ears").AddComponent<AudioListener>();
                Shader.SetGlobalFloat("_Fog", 0.5f);
                // Releasing the texture does not take it off the created list, so it is still
                // counted as 1 below.
                RenderTexture.ReleaseTemporary(RenderTexture.GetTemporary(8, 8));
                // Added while the runner is entered, so the companion joins the runner's loop and
                // makes its world count 2.
                EngineLoop.addWorld(companion);
                EngineLoop.runFrame(1f / 60f);
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        // Made after the runner's only frame, so an update counted later could come only from the
        // frames run below.
        Counter counted = inWorld(companion, () => new GameObject("counted").AddComponent<Counter>());

        Assert.Equal("draws 1, global 0.5, event system events, listener ears, worlds 2, temporaries 1", seenFrom(runner));
        // A fresh world sees none of it, and its loop holds one world.
        Assert.Equal("draws 0, global 0, event system none, listener none, worlds 1, temporaries 0", seenFrom(new GameWorld("another")));

        // Frames run by other code step neither the runner's world nor its companion.
        frames(2);
        Assert.Equal(0, counted.updates);
        Assert.DoesNotContain(companion, EngineLoop.worlds);
    }

    /// <summary>
    /// Tries changes across the border in both directions, checks that each is refused with the
    /// owning world named, and then that nothing was altered by the attempts.
    /// </summary>
    [Fact]
    public void ChangingAnObjectFromAnotherWorldIsRefused()
    {
        var other = new GameWorld("other");
        var (foreign, foreignCounter) = inWorld(other, () =>
        {
            var go = new GameObject("foreign");
            return (go, go.AddComponent<Counter>());
        });
        var local = new GameObject("local");

        var refusals = new (string what, Action action)[]
        {
            ("parent under another world's object", () => local.transform.SetParent(foreign.transform)),
            ("parent another world's object", () => foreign.transform.SetParent(local.transform)),
            ("destroy", () => EngineObject.Destroy(foreign)),
            ("destroy now", () => EngineObject.DestroyImmediate(foreign)),
            ("destroy later", () => EngineObject.Destroy(foreign, 1f)),
            ("deactivate", () => foreign.SetActive(false)),
            ("disable", () => foreignCounter.enabled = false),
            ("add a component", () => foreign.AddComponent<Counter>()),
            ("copy under", () => EngineObject.Instantiate(local, foreign.transform)),
        };
        foreach (var (what, action) in refusals)
        {
            var error = Assert.Throws<InvalidOperationException>(action);
            Assert.Contains("world 'other'", error.Message, StringComparison.Ordinal);
            // A refusal has to come before any effect: the object must not even be marked for
            // destruction.
            Assert.False(foreign.isDestroyed || foreign.isDestroyPending, what);
        }

        Assert.True(foreign.activeSelf);
        Assert.True(foreignCounter.enabled);
        Assert.Null(local.transform.parent);
        // The refused AddComponent left no second counter behind.
        Assert.Single(foreign.GetComponents<Counter>());
        // In its own world the same calls work, and a copy of another world's object is the copying world's own.
        using (other.enter())
        {
            // The source belongs to the process world, but the world entered at the time of
            // copying owns the copy.
            var copy = EngineObject.Instantiate(local, foreign.transform);
            Assert.Same(other, copy.world);
            EngineObject.DestroyImmediate(foreign);
        }

        Assert.True(foreign.isDestroyed);
    }

    [Fact]
    public void AnEngineResetPutsBackTheProcessWorldAndLeavesTheOthersAsTheyAre()
    {
        var other = new GameWorld("other");
        GameObject kept = inWorld(other, () => new GameObject("kept"));
        using (other.enter()) Time.timeScale = 0.5f;
        var dropped = new GameObject("dropped");
        Time.timeScale = 3f;
        Physics.gravity = Vector3.Zero;

        // Called with the process world current; the assertions below split into what it puts back
        // there and what the other world keeps.
        EngineLoop.reset();

        Assert.True(dropped.isDestroyed);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        Assert.False(kept.isDestroyed);
        Assert.Equal(0.5f, other.clock.timeScale);
        Assert.Same(kept, inWorld(other, () => GameObject.Find("kept")));
    }

    /// <summary>
    /// A small scene of its own world: balls dropped on a floor, a behaviour that casts a fan of rays down each frame
    /// and steps the physics, 240 frames. Gives every ball's height each frame and what every ray met.
    /// </summary>
    sealed class Prober : Behaviour
    {
        /// <summary>
        /// Per ray, in order: the hit distance or -1 for a miss, the number of sphere sweep hits,
        /// then their distances. The layout varies with the hits, so a differing hit shifts or
        /// changes the numbers that follow and shows up in the comparison.
        /// </summary>
        public readonly List<float> hits = new();
        /// <summary>
        /// Reused as the buffer that SphereCastAll fills with its hits.
        /// </summary>
        readonly List<RaycastHit> found = new();

        protected override void Update()
        {
            for (int i = 0; i < 32; i++)
            {
                // The 32 rays start at height 12, above the highest ball at 8, and spread over x
                // from -5 to 4.3 in eight repeating z offsets.
                var origin = new Vector3(i * 0.3f - 5f, 12f, 0.1f * (i % 8));
                hits.Add(Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, 50f) ? hit.distance : -1f);
                hits.Add(Physics.SphereCastAll(origin, 0.4f, -Vector3.UnitY, found, 50f));
                foreach (RaycastHit swept in found) hits.Add(swept.distance);
            }

            // Stepping after the casts means the rays meet the positions left by the frame before.
            Physics.simulate(Time.deltaTime);
        }
    }

    /// <summary>
    /// Enters the world only to build the scene; runFrame is called on the world object afterwards.
    /// With its inputs fixed, the result depends on the engine alone, and the name serves just to
    /// tell worlds apart.
    /// </summary>
    static List<float> runSmallScene(string name)
    {
        var world = new GameWorld(name);
        var balls = new List<Rigidbody>();
        Prober prober;
        using (world.enter())
        {
            var floor = new GameObject("floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
            for (int i = 0; i < 6; i++) balls.Add(fallingBall("ball " + i, new Vector3(i * 1.5f - 4f, 3f + i, 0.2f * i)));
            prober = new GameObject("probe").AddComponent<Prober>();
        }

        // Holds 240 * 6 = 1440 heights, frame by frame, followed by the prober's numbers.
        var numbers = new List<float>();
        for (int frame = 0; frame < 240; frame++)
        {
            world.runFrame(1f / 60f);
            foreach (Rigidbody ball in balls) numbers.Add(ball.position.Y);
        }

        numbers.AddRange(prober.hits);
        return numbers;
    }

    /// <summary>
    /// Runs the scene once alone as the reference, then twice at the same time, and compares number
    /// by number.
    /// </summary>
    [Fact]
    public void TwoThreadsEachSteppingItsOwnWorldGetWhatEachGetsAlone()
    {
        List<float> alone = runSmallScene("alone");
        // The lowest ball starts at 3, so a height under 2 proves that the scene really moved; a
        // still one would compare equal without testing anything.
        Assert.Contains(alone, height => height < 2f);

        var results = new List<float>[2];
        // Holds both threads until the second has arrived, so that their runs overlap.
        using var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes its own slot, and the slots are read only after both joins.
            results[i] = runSmallScene("thread " + i);
        })).ToArray();
        foreach (Thread thread in threads) thread.Start();
        foreach (Thread thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "a thread's scene did not finish");

        // Compared without tolerance: state leaking between the worlds could show as a small
        // difference in a single float.
        Assert.Equal(alone, results[0]);
        Assert.Equal(alone, results[1]);
        // Worlds entered on the other threads did not change which one is current here.
        Assert.Same(GameWorld.process, GameWorld.current);
    }
}
