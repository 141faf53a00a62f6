using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Benchmarks.Shared;
using Engine;
using Platform;
using Skyrend;

namespace FrameBench;

/// <summary>
/// The client's frame against its floor: the local match of the plain launch played in the window with its full
/// HUD, from a fixed free camera over the round-start formations (every aircraft in view), each frame timed and its
/// draw lists recorded; then the recorded frames drawn again bare. Run it under Xvfb's software renderer
/// (<c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/FrameBench -- --seconds 20</c>).
/// </summary>
public static class Program
{
    const int defaultAircraft = 16;
    static readonly TimeSpan formationTimeout = TimeSpan.FromSeconds(120);

    public static int Main(string[] args)
    {
        double seconds = 20;
        int maxFps = 0, aircraft = defaultAircraft;
        string? screenshotPath = null;
        var settings = new List<(string name, string value)>();
        bool sunShadows = true;
        bool hud = true;
        bool sampleAllocations = false;
        bool census = false;
        bool logCollections = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--census")
            {
                census = true;
                continue;
            }

            if (args[i] == "--collections")
            {
                logCollections = true;
                continue;
            }

            if (args[i] == "--allocations")
            {
                sampleAllocations = true;
                continue;
            }

            if (args[i] == "--set" && i + 1 < args.Length && GraphicsSettingArgument.tryParse(args[i + 1]) is { } setting)
            {
                settings.Add(setting);
                i++;
                continue;
            }

            if (args[i] == "--hud" && i + 1 < args.Length && args[i + 1] is "on" or "off")
            {
                hud = args[++i] == "on";
                continue;
            }

            if (args[i] == "--sun-shadows" && i + 1 < args.Length && args[i + 1] is "on" or "off")
            {
                sunShadows = args[++i] == "on";
                continue;
            }

            if (args[i] == "--screenshot" && i + 1 < args.Length)
            {
                screenshotPath = args[++i];
                continue;
            }

            if (args[i] == "--seconds" && i + 1 < args.Length
                && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0 && seconds <= 600)
            {
                i++;
                continue;
            }

            if (args[i] == "--max-fps" && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out maxFps) && maxFps is > 0 and <= 1000)
            {
                i++;
                continue;
            }

            if (args[i] == "--aircraft" && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out aircraft) && aircraft is >= 2 and <= 64 && aircraft % 2 == 0)
            {
                i++;
                continue;
            }

            Console.Error.WriteLine(args[i] switch
            {
                "--seconds" => "--seconds needs a number of seconds above 0 and at most 600",
                "--max-fps" => "--max-fps needs a whole number of frames a second from 1 to 1000",
                "--aircraft" => "--aircraft needs an even number of aircraft from 2 to 64 (two teams of the same size)",
                "--set" => "--set needs a graphics setting and its value, NAME=VALUE (a name of global_SkyrendGraphicsSettings)",
                "--hud" => "--hud needs on or off",
                "--sun-shadows" => "--sun-shadows needs on or off (the map's size is the setting sunShadowResolution)",
                _ => $"unknown option {args[i]} (FrameBench takes --seconds N, --max-fps N, --aircraft N, --set NAME=VALUE, --sun-shadows on|off, --hud on|off, --allocations, --collections, --census and --screenshot PATH)",
            });
            return 2;
        }

        int errors = 0;
        Debug.writeToConsole = false;
        // The line listener, which takes no string or stack trace: a listener that takes one would make them for every
        // line the pass logs, which the game does not.
        Debug.logLineReceived += (message, type) =>
        {
            if (type is LogType.Error or LogType.Exception)
            {
                errors++;
                Console.Error.WriteLine(message);
            }
        };

        SkyrendComposition.install();
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["FrameBench"];
        SkyrendNativeApp.localMatchRequested = true;
        SceneManager.RegisterScene(KotlinLuaRuntimeDriver.launchSceneName, _ =>
        {
            var driverObject = new GameObject(KotlinLuaRuntimeDriver.driverObjectName);
            driverObject.SetActive(false);
            driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
            driverObject.SetActive(true);
        });

        try
        {
            // Unpaced unless asked: the figures are the frame's own time.
            // The shipped window's young collections, so the bench's resident figure is the app's.
            EngineLoop.start(new RaylibBackend { defaultFrameRate = maxFps, youngCollectionBudget = new YoungCollectionBudget(YoungCollectionBudget.windowClientBytes) });
        }
        catch (WindowUnavailableException)
        {
            Console.Error.WriteLine("FrameBench draws in a window: run it with a display, or under xvfb-run");
            return 1;
        }

        try
        {
            SceneManager.LoadSceneImmediate(KotlinLuaRuntimeDriver.launchSceneName);
            // The roster is sized before the first frame starts the local match from it.
            if (aircraft != defaultAircraft) sizeMatch(aircraft);
            // A setting given here is set as a player sets it, over the defaults this renderer picked.
            foreach (var (name, value) in settings) GraphicsSettingArgument.apply(name, value);
            SkyrendNativeClientRealtimeSimulation client = waitForFormations(aircraft);
            waitForRoundStart(client);
            placeCameraOverFormations(client);
            if (!sunShadows) turnSunShadowsOff();
            // The match hides its HUD as a mission's cinematic does: what the HUD costs the frame.
            if (!hud && client.combinedServer is SkyrendNativeServerRealtimeSimulation hiding) hiding.hideAllUiForLua(true);
            for (int i = 0; i < 30; i++) EngineLoop.runFrame();

            // A short probe of the frames to come sizes the recording, which is then made before the timed pass.
            var probe = new DrawRecording();
            void recordProbe(Camera camera) => probe.record(camera);
            Camera.onPostRender += recordProbe;
            var probeClock = Stopwatch.StartNew();
            for (int i = 0; i < 30; i++)
            {
                placeCameraOverFormations(client);
                probe.beginFrame();
                EngineLoop.runFrame();
            }
            Camera.onPostRender -= recordProbe;
            var recording = DrawRecording.sizedLike(probe, probeClock.Elapsed.TotalMilliseconds, seconds, maxFps);
            probe = null;
            GC.Collect();
            // Counted after a whole collection, when all that lives is in the oldest generation, and collected again, so
            // the walk's own tables are gone by the timed pass.
            HeapCensus? censusBefore = census ? HeapCensus.take() : null;
            if (census) GC.Collect();
            GC.WaitForPendingFinalizers();
            SkyrendNativeServerRealtimeSimulation server = client.combinedServer as SkyrendNativeServerRealtimeSimulation
                ?? throw new InvalidOperationException("the local match has no in-process server");
            float matchClockBefore = server.unscaledSimulationTime;
            var wall = Stopwatch.StartNew();
            var roundTrips = new RoundTrips(client);
            WorldFrameThread? serverThread = LocalMatchServerWorld.ofWorld(server.world)?.frameThread;
            (long frames, long cpu, long bytes) serverBefore = serverThread is { } before ? (before.frameCount, before.cpuNanoseconds, before.allocatedBytes) : default;
            ThreadTimes threadsBefore = ThreadTimes.read();
            using var sampler = sampleAllocations ? new AllocationSampler() : null;
            sampler?.start();
            using var collections = census || logCollections ? new CollectionLog("s into the pass") : null;
            collections?.begin();
            // The camera rides along with the formations, so all of them stay in view as they fly at each other.
            int youngCollectionsAtStart = GC.CollectionCount(0), middleCollectionsAfterCount = -1;
            string? survivorCensus = null, promotedCensus = null;
            FrameFigures full = playRecording(recording, seconds, () =>
            {
                placeCameraOverFormations(client);
                roundTrips.sample();
                if (collections != null)
                {
                    collections.at = wall.Elapsed.TotalSeconds;
                    collections.afterStep();
                }

                // Right after the pass's sixth young collection, the middle generation holds what survived it.
                if (census && survivorCensus == null && GC.CollectionCount(0) - youngCollectionsAtStart >= 6)
                {
                    survivorCensus = "right after a young collection: " + HeapCensus.take().generationTable(1, 40);
                }

                // Right after the first middle-generation collection that follows that count, what it moved into the oldest is
                // all there (the counts' own collections come before).
                if (survivorCensus != null && middleCollectionsAfterCount < 0) middleCollectionsAfterCount = GC.CollectionCount(1);
                if (census && promotedCensus == null && middleCollectionsAfterCount >= 0 && GC.CollectionCount(1) > middleCollectionsAfterCount)
                {
                    promotedCensus = "right after the first middle-generation collection: " + HeapCensus.take().oldestGenerationGrowth(censusBefore!);
                }
            });
            sampler?.stop();
            collections?.end();
            HeapCensus? censusAfter = censusBefore != null ? HeapCensus.take() : null;
            string? censusGrowth = censusAfter != null ? censusAfter.oldestGenerationGrowth(censusBefore!) + censusAfter.generationTable(1) + censusAfter.generationTable(0) : null;
            double matchSeconds = server.unscaledSimulationTime - matchClockBefore, wallSeconds = wall.Elapsed.TotalSeconds;
            ThreadTimes threads = ThreadTimes.read() - threadsBefore;
            (long frames, long cpu, long bytes) serverAfter = serverThread is { } after ? (after.frameCount, after.cpuNanoseconds, after.allocatedBytes) : default;
            if (screenshotPath != null)
            {
                // The full pass's view, for a look at what was measured.
                EngineLoop.backend!.requestScreenshot(screenshotPath);
                EngineLoop.runFrame();
            }

            FrameFigures bare = new BarePass(recording).run();

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "The local match from a free camera riding a little behind team 1's formation, looking across at team 2's ({0} aircraft in view), {1:F0} s at {2}x{3}; then the same {4} frames drawn bare ({5})",
                aircraft, seconds, Screen.width, Screen.height, recording.frameCount, recording.describeReplay()));
            Console.WriteLine(GraphicsSettingArgument.describe(settings, sunShadows) + (hud ? "" : "; the HUD hidden"));
            Console.WriteLine(FrameFigures.header);
            Console.WriteLine(full.row());
            Console.WriteLine(bare.row());
            double ratio = full.median / Math.Max(bare.median, 1e-9);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "full / bare median: {0:F2} (goal at most 1.5); gen-2 collections in the full pass: {1} (goal none); error lines: {2}",
                ratio, full.gen2, errors));
            Console.WriteLine(threads.row(full, wallSeconds));
            Console.WriteLine(serverThreadLine(serverThread != null, serverAfter.frames - serverBefore.frames, serverAfter.cpu - serverBefore.cpu,
                serverAfter.bytes - serverBefore.bytes, wallSeconds, full.frameMilliseconds.Length));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "the match clock in the full pass: {0:F2} s in {1:F2} s of wall time ({2}); frames paced at {3}",
                matchSeconds, wallSeconds, (matchSeconds / wallSeconds).ToString("P1", CultureInfo.InvariantCulture), maxFps > 0 ? maxFps.ToString(CultureInfo.InvariantCulture) + " a second" : "no cap"));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "the loopback round trip (heartbeats) in the full pass: median {0:F1} ms, highest {1:F1} ms, {2:F2} frames at the median frame; the server's running frame interval {3:F1} ms",
                roundTrips.median * 1000, roundTrips.highest * 1000, roundTrips.median * 1000 / Math.Max(full.median, 1e-9), server.averageDurationBetweenUpdates * 1000));
            Console.WriteLine("the client's dispatch breakdown (shares of its dispatch, not of the frame): " + frameBreakdown(client));
            Console.WriteLine(full.phaseTable());
            Console.WriteLine(geometryTable(full.frameMilliseconds.Length));
            if (sampler != null) Console.WriteLine(sampler.table(full.allocatedBytes / Math.Max(1, full.frameMilliseconds.Length)));
            if (collections != null) Console.Write("the collections of the full pass, " + collections.text());
            if (censusGrowth != null) Console.WriteLine(censusGrowth);
            if (survivorCensus != null) Console.WriteLine(survivorCensus);
            if (promotedCensus != null) Console.WriteLine(promotedCensus);
            Console.WriteLine(memoryLine());
            return 0;
        }
        finally
        {
            KotlinLuaRuntimeDriver.CloseRuntime("FrameBench", true);
            EngineLoop.shutdown();
        }
    }

    /// <summary>The server's own thread over the full pass: its frames a second, and its processor time and bytes a frame of its own and a frame of the client's.</summary>
    static string serverThreadLine(bool hasThread, long frames, long cpuNanoseconds, long bytes, double wallSeconds, int clientFrames)
    {
        if (!hasThread) return "the server runs in the client's frames (no thread of its own): its figures are the phase table's server row";
        return string.Format(CultureInfo.InvariantCulture,
            "the server's own thread in the full pass: {0:F1} frames a second, {1:F3} ms processor time a frame of its own ({2:F2} ms a client frame, {3:F2} cores), {4} B a frame of its own",
            frames / Math.Max(wallSeconds, 1e-9), cpuNanoseconds / 1e6 / Math.Max(1, frames), cpuNanoseconds / 1e6 / Math.Max(1, clientFrames),
            cpuNanoseconds / 1e9 / Math.Max(wallSeconds, 1e-9), bytes / Math.Max(1, frames));
    }

    /// <summary>The local match's roster at <paramref name="aircraft"/> aircraft, through the Lua app before it starts one.</summary>
    static void sizeMatch(int aircraft)
    {
        LuaBridge bridge = KotlinLuaRuntimeDriver.runtime.luaServer ?? throw new InvalidOperationException("the Lua app did not load");
        bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(Benchmarks.Shared.BotMatchSize.luaChunk(aircraft)), "FrameBench");
    }

    /// <summary>The sun casts no shadow (no player setting does this: the figure says what the shadows cost).</summary>
    static void turnSunShadowsOff()
    {
        foreach (Light light in EngineObject.FindObjectsOfType<Light>())
        {
            if (light.type == LightType.Directional) light.shadows = LightShadows.None;
        }
    }

    /// <summary>Frames until the local match's client has every aircraft of the round start.</summary>
    static SkyrendNativeClientRealtimeSimulation waitForFormations(int aircraftInMatch)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            EngineLoop.runFrame();
            if (SkyrendNativeClientRealtimeSimulation.ofWorld(GameWorld.process) is { } client && client.combinedVehicleStates.Count >= aircraftInMatch)
            {
                return client;
            }

            if (clock.Elapsed > formationTimeout) throw new TimeoutException("the local match never showed its " + aircraftInMatch + " aircraft");
        }
    }

    /// <summary>
    /// A free camera a little behind and above team 1's formation, looking across at team 2's: both in view, the near
    /// one large and the far one small, as the round starts.
    /// </summary>
    static void placeCameraOverFormations(SkyrendNativeClientRealtimeSimulation client)
    {
        Vector3 own = centreOfTeam(client, 1), other = centreOfTeam(client, 2);
        Vector3 across = Vector3.Normalize(other - own);
        Vector3 position = own - across * 250f + Vector3.UnitY * 60f;
        Quaternion rotation = Rotations.LookRotation(Vector3.Normalize(other - position), Vector3.UnitY);
        // Once the free camera is up, it is moved where it stands: a new target each frame would make the client build
        // a new camera mode each frame, which a player's free camera never does.
        if (client.appliedCameraMode?.cameraMode is DetachedSpectateCameraMode free && ReferenceEquals(client.spectateTarget, free.detachedSpectateTarget))
        {
            free.cameraSimulationPosition = position;
            free.cameraRotation = free.freeLookRotation = free.desiredFreeLookRotation = rotation;
            return;
        }

        client.spectateTarget = new DetachedSpectateTarget(rotation, position);
    }

    static Vector3 centreOfTeam(SkyrendNativeClientRealtimeSimulation client, int teamIndex)
    {
        Vector3 sum = Vector3.Zero;
        int count = 0;
        foreach (var vehicle in client.combinedVehicleStates)
        {
            if (vehicle.staticState.teamIndex != teamIndex) continue;
            sum += vehicle.state.location;
            count++;
        }

        return count == 0 ? sum : sum / count;
    }

    /// <summary>Frames until the round has started: the team introduction's camera gives way to the free one.</summary>
    static void waitForRoundStart(SkyrendNativeClientRealtimeSimulation client)
    {
        var clock = Stopwatch.StartNew();
        while (!(client.hasMatchState && client.matchState.roundStartedAtSimulationTime.HasValue))
        {
            EngineLoop.runFrame();
            if (clock.Elapsed > formationTimeout) throw new TimeoutException("the local match's round never started");
        }
    }

    /// <summary>
    /// The full frames for the given wall time, each timed and its cameras' draw lists recorded; the time and bytes of
    /// the recording itself are taken out of the figures.
    /// </summary>
    static FrameFigures playRecording(DrawRecording recording, double seconds, Action beforeFrame)
    {
        var times = new List<double>(8192);
        var mainThreadTimes = new List<double>(8192);
        var clock = Stopwatch.StartNew();
        double recordingMilliseconds = 0;
        long recordingBytes = 0;
        void record(Camera camera)
        {
            // Counted as other work, whichever camera (the scene's or the reflection's) it follows, and taken out of it below.
            FramePhase outer = FramePhases.enter(FramePhase.other);
            double start = clock.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            recording.record(camera);
            recordingBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            recordingMilliseconds += clock.Elapsed.TotalMilliseconds - start;
            FramePhases.exit(outer);
        }

        Camera.onPostRender += record;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        DrawnGeometry.clear();
        FramePhases.start();
        try
        {
            while (clock.Elapsed.TotalSeconds < seconds && !Application.isQuitting)
            {
                beforeFrame();
                recording.beginFrame();
                double before = recordingMilliseconds;
                double start = clock.Elapsed.TotalMilliseconds;
                long cpuStart = ThreadCpuClock.nanoseconds();
                EngineLoop.runFrame();
                times.Add(clock.Elapsed.TotalMilliseconds - start - (recordingMilliseconds - before));
                mainThreadTimes.Add((ThreadCpuClock.nanoseconds() - cpuStart) / 1e6 - (recordingMilliseconds - before));
            }
        }
        finally
        {
            FramePhases.stop();
            Camera.onPostRender -= record;
        }

        var phases = new FramePhaseTotals[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < phases.Length; i++) phases[i] = FramePhases.totals((FramePhase)i);
        // The recording is main-thread work alone: its wall time is its processor time.
        FramePhaseTotals other = phases[(int)FramePhase.other];
        phases[(int)FramePhase.other] = new(other.wallMilliseconds - recordingMilliseconds, other.cpuMilliseconds - recordingMilliseconds, other.allocatedBytes - recordingBytes);
        return new FrameFigures
        {
            name = "full", frameMilliseconds = [.. times], mainThreadMilliseconds = [.. mainThreadTimes], allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated - recordingBytes,
            gen0 = GC.CollectionCount(0) - gen0, gen1 = GC.CollectionCount(1) - gen1, gen2 = GC.CollectionCount(2) - gen2, phases = phases,
        };
    }

    /// <summary>The draws, vertices and triangles handed to the GL a frame in the full pass, by phase and kind of draw.</summary>
    static string geometryTable(int frames)
    {
        var table = new System.Text.StringBuilder("the geometry handed to the GL a frame in the full pass (the drawing thread shades and sets up all of it)\n");
        table.Append("phase           kind         draws   vertices  triangles");
        double n = Math.Max(1, frames);
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            foreach (DrawnGeometryKind kind in Enum.GetValues<DrawnGeometryKind>())
            {
                (long vertices, long triangles, long draws) = DrawnGeometry.totals(phase, kind);
                if (draws == 0) continue;
                table.Append(string.Format(CultureInfo.InvariantCulture, "\n{0,-15} {1,-10} {2,7:F1} {3,10:F0} {4,10:F0}", phase, kind, draws / n, vertices / n, triangles / n));
            }
        }

        return table.ToString();
    }

    /// <summary>Where the process's memory stands after the full pass: resident (and its peak), the GC heap, Lua's heap.</summary>
    static string memoryLine()
    {
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        double luaKilobytes = KotlinLuaRuntimeDriver.runtime.luaServer?.runChunk("return collectgarbage('count')"u8.ToArray(), "FrameBench") is [double kb, ..] ? kb : 0;
        string peak = "";
        if (File.Exists("/proc/self/status"))
        {
            string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            if (line != null && long.TryParse(line[6..].Trim().Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kilobytes))
            {
                peak = string.Format(CultureInfo.InvariantCulture, " (peak {0:F0} MB)", kilobytes / 1024.0);
            }
        }

        return string.Format(CultureInfo.InvariantCulture,
            "memory after the full pass: resident {0:F0} MB{1}; GC heap {2:F0} MB of {3:F0} MB committed; Lua heap {4:F1} MB",
            Environment.WorkingSet / 1048576.0, peak, gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0, luaKilobytes / 1024);
    }

    static string frameBreakdown(SkyrendNativeClientRealtimeSimulation client) =>
        client.frameBreakdownStats.getHudString().Replace("\n", "; ", StringComparison.Ordinal);
}
