using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Platform;
using Skyrend;
using Benchmarks.Shared;

namespace MatchBench;

/// <summary>
/// The bot match built in this process through the shipped Lua app, then stepped at the fixed step as a max-speed
/// server steps it, one timed step after another, until the match ends. It plays in the process's world, as the
/// server host does, or in a world of its own beside others of the same process (<see cref="inWorldOfItsOwn"/>),
/// stepped on whichever thread calls it.
/// </summary>
public sealed class MatchLoad : IDisposable
{
    readonly LuaBridge bridge;

    /// <summary>The world the match plays in: the process's, or one of its own.</summary>
    readonly GameWorld world;

    bool ownWorld => !ReferenceEquals(world, GameWorld.process);

    /// <summary>
    /// The server host's back-end: paced in real time as the host paces it, unpaced at max speed; with the host's
    /// budget for young collections, which acts at the end of each engine frame, so in real time only.
    /// </summary>
    readonly HeadlessBackend backend = new(paced: false) { youngCollectionBudget = new YoungCollectionBudget(YoungCollectionBudget.serverHostBytes) };

    /// <summary>Starts the engine in this process and loads the app into the process's world.</summary>
    public MatchLoad()
    {
        world = GameWorld.process;
        Debug.logLineReceived += countErrors;
        startEngine(backend);
        SceneManager.LoadSceneImmediate(KotlinLuaRuntimeDriver.launchSceneName);
        EngineLoop.runFrame(1f / 60f);
        bridge = KotlinLuaRuntimeDriver.runtime.luaServer ?? throw new InvalidOperationException("The Lua app did not load");
    }

    MatchLoad(GameWorld world)
    {
        this.world = world;
        Debug.logLineReceived += countErrors;
        using var inWorld = world.enter();
        SceneManager.LoadSceneImmediate(KotlinLuaRuntimeDriver.launchSceneName);
        world.runFrame(1f / 60f);
        bridge = KotlinLuaRuntimeDriver.runtime.luaServer ?? throw new InvalidOperationException($"The Lua app did not load in {world}");
    }

    /// <summary>
    /// A match in a new world of its own, with the app loaded into it; the engine must have been started by
    /// <see cref="startEngine"/>. Its steps run on the thread that calls <see cref="run"/>.
    /// </summary>
    public static MatchLoad inWorldOfItsOwn(string name) => new(new GameWorld(name));

    /// <summary>
    /// What the process does once before any match loads: the engine on the given back-end, the composition of the
    /// hosts, and the launch scene every world loads its app from.
    /// </summary>
    public static void startEngine(IEngineBackend engineBackend)
    {
        Debug.writeToConsole = false;
        EngineLoop.start(engineBackend);
        SkyrendComposition.install();
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["MatchBench"];
        SceneManager.RegisterScene(KotlinLuaRuntimeDriver.launchSceneName, _ =>
        {
            var driverObject = new GameObject(KotlinLuaRuntimeDriver.driverObjectName);
            driverObject.SetActive(false);
            driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
            driverObject.SetActive(true);
        });
    }

    /// <summary>The log's error lines other than the expected spawn-count ones, by text.</summary>
    public readonly Dictionary<string, int> unexpectedErrors = new(StringComparer.Ordinal);

    void countErrors(ReadOnlySpan<char> message, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception) || message.Contains("More total vehicles spawned than expected: ", StringComparison.Ordinal)) return;
        // The log is the process's: each match counts what its own world logged.
        if (ownWorld && !ReferenceEquals(GameWorld.current, world)) return;
        string key = (message.Length > 160 ? message[..160] : message).ToString();
        lock (unexpectedErrors) unexpectedErrors[key] = unexpectedErrors.GetValueOrDefault(key) + 1;
    }

    object? lua(string chunk)
    {
        using var inWorld = world.enter();
        return bridge.runChunk(Encoding.UTF8.GetBytes(chunk), "MatchBench") is [var first, ..] ? first : null;
    }

    /// <summary>Builds the benchmark match (with the crowd script when asked), steps it to its end and takes it down again.</summary>
    public StepFigures run(string name, BenchSettings settings, bool withCrowdScript)
    {
        using var inWorld = world.enter();
        int minutes = settings.minutes;
        long loadStart;
        // Building a match loads the map's templates and assets into the process's caches, which are not made to be
        // filled from two threads at once: matches beside each other start one at a time, then step together.
        // Listening from before the load: what the load compiles is not the first steps'.
        using var methodRecorder = settings.firstStepMethodsToWrite != null ? new FirstStepMethodRecorder() : null;
        lock (ownWorld ? startLock : this)
        {
            loadStart = Stopwatch.GetTimestamp();
            start(settings, withCrowdScript);
        }

        var server = (SkyrendNativeServerRealtimeSimulation)lua("return BENCH_MATCH.server")!;
        double loadSeconds = Stopwatch.GetElapsedTime(loadStart).TotalSeconds;
        Physics.sweepOnlyWithinReach = !settings.sweepAlways;
        try
        {
            var digest = settings.seed != null ? new MatchDigest() : null;
            using var collectionLog = settings.collectionLog ? new CollectionLog("simulated s") : null;
            var figures = step(name, server, minutes, settings.withSubSteps ? new SubStepTable() : null, settings.realTime, settings.firstSteps, digest, settings.rayTree,
                collectionLog, settings.census, methodRecorder);
            if (methodRecorder != null) figures.firstStepMethods = writeFirstStepMethods(methodRecorder, settings.firstStepMethodsToWrite!);
            figures.collectionLog = collectionLog?.text();
            figures.loadSeconds = loadSeconds;
            figures.luaHeapBytes = lua("return collectgarbage('count')") is double kilobytes ? (long)(kilobytes * 1024) : 0;
            // A seeded match's result, scores and kills included, is the same on every run of the same code.
            string? result = lua("""
                local result = BENCH_MATCH.result
                return result and require("apps.skyrend.server.SkyrendMatchResultFile").encode(result)
                """) as string;
            figures.resultDigest = result == null ? null : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(result)))[..16];
            if (digest != null)
            {
                figures.matchResult = result;
                figures.resultLine = MatchResultSummary.describe(name, settings.seed!.Value, result, figures.resultDigest, digest);
            }

            return figures;
        }
        finally
        {
            lock (ownWorld ? startLock : this) takeDown();
        }
    }

    /// <summary>Writes the recorded first steps' methods to the file; what it wrote, as a line to print.</summary>
    static string writeFirstStepMethods(FirstStepMethodRecorder recorder, string path)
    {
        var lines = recorder.lines(out int unnamed);
        File.WriteAllLines(path, lines);
        return string.Format(CultureInfo.InvariantCulture, "the first {0} simulated s compiled {1} methods the load had not, written to {2} ({3} more the runtime made itself, not listed)",
            FirstStepMethodRecorder.recordedSeconds, lines.Count, path, unnamed);
    }

    /// <summary>Builds the benchmark match in the world through the app.</summary>
    void start(BenchSettings settings, bool withCrowdScript)
    {
        int minutes = settings.minutes;
        lua("BENCH_CONTEXT = require('apps.skyrend.shared.SkyrendConfigs').createConfigContext()");
        lua($$"""
            BOT_MATCH = (function() {{BotMatchSize.luaChunk(settings.aircraft)}} end)()
            BENCH_MATCH = BOT_MATCH.start({ mode = "benchmark", maxSpeed = {{(settings.realTime ? "false" : "true")}}, port = 0, roundDuration = {{minutes * 60}},
              seed = {{(settings.seed?.ToString(CultureInfo.InvariantCulture) ?? "nil")}},
              configContext = BENCH_CONTEXT, simulationScript = {{(withCrowdScript ? "\"Skyrend.NetworkingDistanceReductionSimulationScript\"" : "nil")}} })
            """);
    }

    /// <summary>Matches in worlds of their own start and end one at a time (see <see cref="run"/>).</summary>
    static readonly object startLock = new();

    void takeDown()
    {
        var map = lua("return BENCH_MATCH.mapRoot") as GameObject;
        lua("BOT_MATCH.shutDown()");
        if (map != null) EngineObject.DestroyImmediate(map);
    }

    /// <summary>
    /// Plays the seeded match of the shipped mode (first to the mode's score in its round, with its overtime) at max
    /// speed to its end, watched for the play table, and takes it down again.
    /// </summary>
    public PlayFigures play(int seed)
    {
        using var inWorld = world.enter();
        lua("BENCH_CONTEXT = require('apps.skyrend.shared.SkyrendConfigs').createConfigContext()");
        lua("BOT_MATCH = require('apps.skyrend.server.SkyrendBotMatch')");
        lua("BENCH_MATCH = BOT_MATCH.start({ mode = 'deathmatch', maxSpeed = true, port = 0, seed = " + seed.ToString(CultureInfo.InvariantCulture)
            + ", configContext = BENCH_CONTEXT })");
        var server = (SkyrendNativeServerRealtimeSimulation)lua("return BENCH_MATCH.server")!;
        try
        {
            var observer = new PlayObserver();
            observer.attach(server);
            float fixedStep = SimulationGlobals.current.realtimeSimulationFixedDeltaTime;
            // The round, its overtime and the start and end of the match, with room to spare.
            double limit = 15 * 60, simulated = 0;
            while (!server.hasMatchEnded && simulated < limit)
            {
                server.dispatchUpdate(fixedStep, fixedStep);
                server.settleHeapIfDue();
                observer.addStep(server);
                simulated += fixedStep;
            }

            if (!server.hasMatchEnded) throw new InvalidOperationException($"The match of seed {seed} did not end within {limit} simulated seconds");
            return PlayFigures.of(seed, server, observer);
        }
        finally
        {
            takeDown();
        }
    }

    /// <summary>Frames of the real-time host: the headless back-end's default rate.</summary>
    const double realTimeFrameSeconds = 1.0 / 60.0;

    StepFigures step(string name, SkyrendNativeServerRealtimeSimulation server, int minutes, SubStepTable? subStepTable, bool realTime, int firstStepsToShow,
        MatchDigest? digest, string rayTree, CollectionLog? collectionLog, bool census, FirstStepMethodRecorder? methodRecorder)
    {
        // Both forms of the ray search in one process, switched every 100 steps: step and AI times per form.
        bool alternate = rayTree == "alternate";
        GameWorld.current.physicsSettings.useSceneryRayTree = rayTree != "off";
        var byForm = new (double step, double ai, double lockAndAwareness, int count)[2];
        var firstSteps = firstStepsToShow > 0 ? new FirstSteps(firstStepsToShow, subStepTable) : null;
        server.subStepObserver = firstSteps != null ? firstSteps.observe : subStepTable == null ? null : subStepTable.observe;
        float fixedStep = SimulationGlobals.current.realtimeSimulationFixedDeltaTime;
        // The round, its overtime, the delayed match end and the start of the match, with room to spare.
        double limit = minutes * 60 + 120;
        var steps = new List<double>((int)(limit / fixedStep) + 1);
        var totals = (ai: 0.0, physics: 0.0, awareness: 0.0, locking: 0.0);
        var remainderParts = new RemainderParts();
        int vehicleCount = 0;

        // A clean heap to start from; beside other matches in the process, a full collection would stop theirs too.
        if (!ownWorld)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        collectionLog?.begin();
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var gen2Times = new List<double>();
        var censusLog = census ? new StringBuilder() : null;
        int censusYoungAtSettle = -1;
        (double at, double milliseconds, int collections)? settle = null;
        var pause = GC.GetTotalPauseDuration();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        double simulated = 0;
        var cpu = processorTime();
        // What the process ran before the match's first step: the runtime's start, the app's load, the match's start
        // and the host's warm-up (for a match in a world of its own, its thread's share of them).
        double startCpuSeconds = cpu.TotalSeconds;
        double startWallSeconds = ownWorld ? 0 : secondsSinceProcessStart();
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        int hostYoungCollections = backend.youngCollectionBudget!.inducedCollections;
        double startedAt = server.simulationTime;
        // In real time the back-end paces the frames itself (it sleeps at the end of each frame until the next is
        // due), as on the server host; what a frame does besides the server's own frame is its own figure.
        backend.paced = realTime;
        double frameWorkMilliseconds = 0, idleSeconds = 0, sendSeconds = 0;
        var shares = realTime && ProcessorShares.available && !ownWorld ? new ProcessorShares() : null;
        var pacing = realTime && ownWorld ? new FramePacing(realTimeFrameSeconds) : null;
        while (!server.hasMatchEnded && simulated < limit)
        {
            int gen2BeforeStep = GC.CollectionCount(2);
            if (realTime)
            {
                // As the server host runs it: one engine frame, then the match's frame with the measured frame time.
                long frameStarted = Stopwatch.GetTimestamp();
                shares?.beginEngineFrame();
                double waitSeconds;
                if (pacing != null)
                {
                    // A world of its own has no back-end to sleep in: it waits for its next frame itself, as the back-end would.
                    waitSeconds = pacing.waitForNextFrame();
                    frameStarted = Stopwatch.GetTimestamp();
                    world.runFrame((float)realTimeFrameSeconds);
                }
                else
                {
                    EngineLoop.runFrame();
                    waitSeconds = backend.lastWaitSeconds;
                }

                shares?.endEngineFrame();
                frameWorkMilliseconds += Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds - (pacing != null ? 0 : waitSeconds * 1000);
                idleSeconds += waitSeconds;
            }

            subStepTable?.beginStep();
            firstSteps?.beginStep();
            if (steps.Count == 0) methodRecorder?.beginSteps();
            if (alternate && steps.Count % 100 == 0) GameWorld.current.physicsSettings.useSceneryRayTree = steps.Count / 100 % 2 == 0;
            // The thread's clock is read outside the step's own figure, before and after it.
            shares?.beginServerFrame();
            long started = Stopwatch.GetTimestamp();
            if (realTime)
            {
                server.updateIfNeeded();
                sendSeconds += server.lastUnreliableSendDuration + server.lastReliableSendDuration;
            }
            else
            {
                server.dispatchUpdate(fixedStep, fixedStep);
            }

            steps.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            shares?.endServerFrame();
            firstSteps?.endStep();
            subStepTable?.endStep();
            digest?.addStep(server);
            // The host settles the heap between steps when a step asks for it (after the first round's spawns): in
            // real time its frame does; at max speed its frame loop does so after each step, and so does this loop,
            // outside the step's time. The settle's own collections are its figure, not the round's.
            if (!realTime) server.settleHeapIfDue();
            // The world's own frame work, which the host's engine frame does between its steps, outside the step's
            // time: the behaviours that came this step start, and the objects destroyed this step go. Without it
            // every removed vehicle's rig stayed in the world waiting for a frame that never came.
            if (!realTime) world.runFrame(fixedStep);
            if (settle == null && server.heapSettleCount > 0)
            {
                censusYoungAtSettle = GC.CollectionCount(0);

                int collections = GC.CollectionCount(2) - gen2BeforeStep;
                settle = (simulated, server.lastHeapSettleMilliseconds, collections);
                (gen0, gen1, gen2) = (gen0 + collections, gen1 + collections, gen2 + collections);
            }

            if (GC.CollectionCount(2) != gen2 + gen2Times.Count) gen2Times.Add(simulated);
            // One count, after the settle's fourth young collection: the middle generation then holds what the next
            // gen-1 collection moves into the oldest, less what dies before it. The walk's own tables bring the
            // next collections sooner, so nothing after it is the match's.
            if (censusLog is { Length: 0 } && censusYoungAtSettle >= 0 && GC.CollectionCount(0) - censusYoungAtSettle >= 4)
            {
                censusLog.Append(CultureInfo.InvariantCulture, $"after the settle's fourth young collection, at {simulated:F1} simulated s, ").Append(HeapCensus.take().generationTable(1, 60));
            }

            if (realTime) simulated = server.simulationTime - startedAt;
            else simulated += fixedStep;
            if (simulated >= FirstStepMethodRecorder.recordedSeconds) methodRecorder?.endSteps();
            if (collectionLog != null)
            {
                collectionLog.at = simulated;
                collectionLog.afterStep();
            }

            var metrics = server.currentFramePerformanceMetrics;
            remainderParts.add(server);
            if (alternate)
            {
                ref var form = ref byForm[GameWorld.current.physicsSettings.useSceneryRayTree ? 1 : 0];
                form = (form.step + steps[^1], form.ai + metrics.updateAiTime, form.lockAndAwareness + metrics.updateMissileLocking + metrics.updateVehicleAwareness, form.count + 1);
            }

            totals = (totals.ai + metrics.updateAiTime, totals.physics + metrics.physicsSimulateTime, totals.awareness + metrics.updateVehicleAwareness,
                totals.locking + metrics.updateMissileLocking);
            vehicleCount = Math.Max(vehicleCount, server.localVehicleStates.Count);
        }

        wall.Stop();
        collectionLog?.end();
        string? sharesRow = shares?.row(name, wall.Elapsed.TotalSeconds);
        backend.paced = false;
        GameWorld.current.physicsSettings.useSceneryRayTree = true;
        if (alternate)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scenery tree built {GameWorld.current.physics.rayTreeForBench.builds} times (gathering the scenery {GameWorld.current.physics.rayTreeForBench.sceneryGathers} times), {GameWorld.current.physics.rayTreeForBench.staticCount} static shapes, {GameWorld.current.physics.rayTreeForBench.dynamicCount} others"));
            foreach (var (label, form) in new[] { ("Jitter's tree", byForm[0]), ("scenery tree", byForm[1]) })
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"ray search through {label}: {form.count} steps, mean step {form.step / Math.Max(1, form.count):F4} ms, mean AI {form.ai * 1000 / Math.Max(1, form.count):F4} ms, locks and awareness {form.lockAndAwareness * 1000 / Math.Max(1, form.count):F4} ms"));
            }
        }

        cpu = processorTime() - cpu;
        jit = System.Runtime.JitInfo.GetCompilationTime() - jit;
        hostYoungCollections = backend.youngCollectionBudget.inducedCollections - hostYoungCollections;
        var process = System.Diagnostics.Process.GetCurrentProcess();
        server.subStepObserver = null;
        long allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double perStep = steps.Count == 0 ? 0 : 1000.0 / steps.Count;
        return new StepFigures
        {
            census = censusLog?.ToString(),
            name = name,
            vehicleCount = vehicleCount,
            simulatedSeconds = simulated,
            wallSeconds = wall.Elapsed.TotalSeconds,
            stepMilliseconds = [.. steps],
            gen0 = GC.CollectionCount(0) - gen0,
            gen1 = GC.CollectionCount(1) - gen1,
            gen2 = GC.CollectionCount(2) - gen2,
            gen2SimulatedSeconds = [.. gen2Times],
            gcPauseMilliseconds = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
            heapSettle = settle,
            allocatedBytes = allocatedBytes,
            endedBy = server.hasMatchEnded ? "its own match end" : "the bench's limit (the match did not end by itself)",
            subSteps = (totals.ai * perStep, totals.physics * perStep, totals.awareness * perStep, totals.locking * perStep),
            remainderParts = remainderParts,
            warmUpSteps = Math.Min(steps.Count, (int)Math.Round(StepFigures.warmUpSeconds / (realTime ? realTimeFrameSeconds : fixedStep))),
            subStepTable = subStepTable?.table(),
            firstSteps = firstSteps?.text(),
            cpuSeconds = cpu.TotalSeconds,
            startCpuSeconds = startCpuSeconds,
            startWallSeconds = startWallSeconds,
            peakWorkingSetBytes = process.PeakWorkingSet64,
            workingSetBytes = process.WorkingSet64,
            proportionalSetBytes = proportionalSetBytes(),
            gcCommittedBytes = GC.GetGCMemoryInfo().TotalCommittedBytes,
            jitSeconds = jit.TotalSeconds,
            hostYoungCollections = hostYoungCollections,
            engineFrameMilliseconds = realTime && steps.Count > 0 ? frameWorkMilliseconds / steps.Count : null,
            idleSeconds = idleSeconds,
            stateSendMilliseconds = realTime && steps.Count > 0 ? sendSeconds * 1000 / steps.Count : null,
            processorShares = sharesRow,
        };
    }

    /// <summary>
    /// The processor time the match has used so far: the whole process's when it has the process to itself, else the
    /// time of the thread that steps it (its world is stepped on that one thread alone).
    /// </summary>
    TimeSpan processorTime() => ownWorld
        ? TimeSpan.FromTicks(ThreadCpuClock.nanoseconds() / 100)
        : System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>
    /// Wall seconds since this process started, from the system's uptime and the process's start in its 100 ticks a
    /// second (the runtime's own start time is only as exact as the boot time's whole seconds); 0 where neither is known.
    /// </summary>
    static double secondsSinceProcessStart()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            // The fields after the command's name, which is in parentheses and may hold spaces: the start is the 22nd field.
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double startedAt = long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
            double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            return Math.Max(0, uptime - startedAt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>The process's proportional set size from Linux's smaps summary; null where there is none.</summary>
    static long? proportionalSetBytes()
    {
        const string summary = "/proc/self/smaps_rollup";
        if (!File.Exists(summary)) return null;
        foreach (string line in File.ReadLines(summary))
        {
            if (!line.StartsWith("Pss:", StringComparison.Ordinal)) continue;
            string kilobytes = line["Pss:".Length..].Trim().Split(' ')[0];
            return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
        }

        return null;
    }

    /// <summary>Closes the world's app; the match in the process's world takes the engine down too.</summary>
    public void Dispose()
    {
        if (ownWorld)
        {
            using var inWorld = world.enter();
            KotlinLuaRuntimeDriver.CloseRuntime("MatchBench", false);
        }
        else
        {
            KotlinLuaRuntimeDriver.CloseRuntime("MatchBench", true);
            EngineLoop.shutdown();
        }

        Debug.logLineReceived -= countErrors;
    }
}
