using System.Globalization;
using Platform;

namespace App;

/// <summary>
/// The command line of the executable. <see cref="declared"/> lists every option any part of the program reads (the
/// runtime driver, the Lua runtime, the executable, the server host and the Lua app); a parse refuses, with one line
/// naming it, an option nobody declares, a missing value or a value of the wrong kind, so that a typo stops the launch
/// before anything starts instead of quietly changing what runs.
/// </summary>
public sealed class LaunchOptions
{
    const string driver = "runtime driver";
    const string luaRuntime = "Lua runtime";
    const string executable = "executable";
    const string serverHost = "server host";
    const string botMatch = "bot match";

    /// <summary>The game modes a bot match can be played in.</summary>
    public static readonly IReadOnlyList<string> botMatchModes = ["deathmatch"];

    /// <summary>The longest idle time-out <c>--idle-timeout</c> takes: an hour.</summary>
    public const int maxIdleTimeoutSeconds = 3600;

    /// <summary>The window's frames a second when <c>--max-fps</c> is not given, and the most it takes.</summary>
    public const int defaultMaxFramesPerSecond = 60;
    public const int maxMaxFramesPerSecond = 1000;

    /// <summary>Every option of the program, in the order <c>--help</c> lists them.</summary>
    public static readonly IReadOnlyList<LaunchOption> declared =
    [
        new("--help", LaunchOptionValue.none, executable, "", "print these options and exit"),
        new("--headless", LaunchOptionValue.none, executable, "", "no window: run the server-host bootstrap"),
        new("-batchmode", LaunchOptionValue.none, executable, "", "as --headless, the usual server flag"),
        new("--quit-after-frames", LaunchOptionValue.positiveNumber, executable, "N", "quit with exit code 0 after N frames (holds across resets of the Lua app)"),
        new("--screenshot", LaunchOptionValue.text, executable, "PATH", "save the last frame there (a window and --quit-after-frames)"),
        new("--ui-test-canvas", LaunchOptionValue.none, executable, "", "add the UI toolkit's test canvas"),
        new("--ui-shapes-canvas", LaunchOptionValue.choice, executable, "shapes|backdrop", "add the UI shapes' test canvas", ["shapes", "backdrop"]),
        new("--touch-controls", LaunchOptionValue.none, executable, "", "the touch layout of a phone: the mouse is one finger, and the keys still fly"),
        new("--join", LaunchOptionValue.text, executable, "PATH", "join the match of a server host's join file (--join-file-out) in the window"),
        new("--tutorial", LaunchOptionValue.none, executable, "", "play the tutorial's lesson as a local match, in the touch layout it teaches"),
        new("--replay", LaunchOptionValue.text, executable, "FILE", "play a server host's recorded match (--replay-out) in the window; ',' and '.' jump"),
        new("--presentation-test", LaunchOptionValue.choice, executable, "NAME",
            "open a registered fixture scene without the Lua app, or hud-SCENE for each --hud-test SCENE", PresentationTests.names,
            listedChoices: PresentationTests.names.Where(name => !name.StartsWith(HudFixtureScenes.presentationPrefix, StringComparison.Ordinal)).ToArray()),
        new("--hud-test", LaunchOptionValue.choice, executable, "SCENE", "open a named HUD fixture state; match-status and menu show the app's screens over it", HudFixtureScenes.names),
        new("--max-fps", LaunchOptionValue.positiveNumber, executable, "N",
            "the window draws at most N frames a second, a frame ready early waits (absent: " + defaultMaxFramesPerSecond.ToString(CultureInfo.InvariantCulture) + "; a fixture scene: unpaced)",
            maximum: maxMaxFramesPerSecond),
        new("--scene-dump", LaunchOptionValue.text, executable, "PATH", "at quit, write the scene dump of the last frame there"),
        new("--trace-player", LaunchOptionValue.text, executable, "PATH", "write the local match server's view of the player's aircraft there, a JSON line a frame"),
        new("--idle-timeout", LaunchOptionValue.positiveNumber, executable, "SECONDS",
            "developer: the window's player is taken out of the match after this many seconds without input (absent: the game's 120)", maximum: maxIdleTimeoutSeconds),
        new("--bake-lightmap", LaunchOptionValue.choice, executable, "MAP", "bake the map's top-down light map into the data folder's " + Skyrend.TopDownLightmapComponent.bakeFolder + " and exit",
            Skyrend.TopDownLightmapBake.mapNames),
        new("--server-host", LaunchOptionValue.none, driver, "", "run as a match server host, without a window"),
        new("--base-path", LaunchOptionValue.text, driver, "DIR", "root folder of the app's content and host files"),
        new("--unity-generated-path", LaunchOptionValue.text, driver, "DIR", "folder of the engine side's generated files"),
        new("--gamelift", LaunchOptionValue.none, driver, "", "the server runs under the GameLift hosting service"),
        new("--focus-window", LaunchOptionValue.none, driver, "", "bring the window to the front after the first load"),
        new("--use-host-content", LaunchOptionValue.none, luaRuntime, "", "load the Lua app from DIR/Quillmar/lua-libraries of --base-path"),
        new("--use-host-unity-lua-bootstrap-server-host", LaunchOptionValue.none, luaRuntime, "", "the same, for a server host's bootstrap"),
        new("--server-port", LaunchOptionValue.port, serverHost, "PORT", "the match server's UDP port (absent: one the system picks)"),
        new("--match-id", LaunchOptionValue.text, serverHost, "ID", "the match's id (absent: local-match)"),
        new("--match-members", LaunchOptionValue.text, serverHost, "a,b", "the members' account ids, alternating teams (absent: player-1)"),
        new("--bot-match", LaunchOptionValue.choice, botMatch, "MODE", "play one whole match between server bots (needs --server-host)", botMatchModes),
        new("--max-speed", LaunchOptionValue.none, botMatch, "", "run the bot match's fixed steps as fast as the machine allows"),
        new("--result-out", LaunchOptionValue.text, botMatch, "PATH", "write the bot match's result there as JSON"),
        new("--kill-limit", LaunchOptionValue.positiveNumber, botMatch, "N", "the score that ends the bot match's round"),
        new("--simulation-script", LaunchOptionValue.text, botMatch, "NAME", "a developer simulation script to run beside the bot match"),
        new("--seed", LaunchOptionValue.positiveNumber, botMatch, "N", "the bot match's random seed: the same seed plays the same match"),
        new("--join-file-out", LaunchOptionValue.text, botMatch, "PATH", "keep one team-1 place for a player and write what its client needs to join there (readable by its owner only)"),
        new("--replay-out", LaunchOptionValue.text, botMatch, "FILE", "record the bot match and write its replay there at its end (through FILE.partial; not with --max-speed)"),
    ];

    static readonly Dictionary<string, LaunchOption> declaredByName = declared.ToDictionary(option => option.name, StringComparer.Ordinal);

    /// <summary>The options given, each with its value (null for a flag); only the first occurrence of each counts.</summary>
    readonly Dictionary<string, string?> given = new(StringComparer.Ordinal);

    /// <summary>"--help": print <see cref="declared"/> and exit.</summary>
    public bool help => given.ContainsKey("--help");

    /// <summary>No window: "--headless", "--server-host" (a match server host never needs one), or "-batchmode" (the usual server flag).</summary>
    public bool headless => given.ContainsKey("--headless") || given.ContainsKey("--server-host") || batchMode;

    public bool batchMode => given.ContainsKey("-batchmode");

    /// <summary>Quit cleanly (exit code 0) after this many frames; 0 runs until quit or window close.</summary>
    public int quitAfterFrames => numberOf("--quit-after-frames") ?? 0;

    /// <summary>Where to save a screenshot of the last frame before quitting (windowed, with <see cref="quitAfterFrames"/>).</summary>
    public string? screenshotPath => valueOf("--screenshot");

    /// <summary>"--ui-test-canvas": add the UI toolkit's test canvas to the launch scene.</summary>
    public bool uiTestCanvas => given.ContainsKey("--ui-test-canvas");

    /// <summary>"--ui-shapes-canvas shapes|backdrop": add the UI shapes' test canvas, with its shapes or its backdrop alone.</summary>
    public bool? uiShapesCanvasWithShapes => valueOf("--ui-shapes-canvas") is string what ? what == "shapes" : null;

    /// <summary>"--bot-match MODE": the server host plays one whole match between server bots in that game mode.</summary>
    public string? botMatchMode => valueOf("--bot-match");

    /// <summary>"--max-speed": the bot match runs fixed steps as fast as the machine allows.</summary>
    public bool maxSpeed => given.ContainsKey("--max-speed");

    /// <summary>"--result-out PATH": where the bot match writes its result.</summary>
    public string? resultOutPath => valueOf("--result-out");

    /// <summary>
    /// The temporary file the result is written to before it takes its path; the Lua app writes the same name
    /// (the path followed by ".partial"). The launch creates it, so a result that could not be written is found out
    /// before the match, and the process removes it whenever it is still there at exit.
    /// </summary>
    public string? pendingResultPath => resultOutPath is string path ? path + ".partial" : null;

    /// <summary>"--kill-limit N": the bot match's round ends once a team reaches N.</summary>
    public int? killLimit => numberOf("--kill-limit");

    /// <summary>"--seed N": the bot match's random seed, so that a run repeats itself.</summary>
    public int? seed => numberOf("--seed");

    /// <summary>"--simulation-script NAME": the native simulation script the bot match runs beside it.</summary>
    public string? simulationScriptName => valueOf("--simulation-script");

    /// <summary>"--presentation-test NAME": run the registered fixture scene of that name instead of the Lua app.</summary>
    public string? presentationTest => valueOf("--presentation-test") ?? (hudTest is { } hud ? HudFixtureScenes.presentationPrefix + hud : null);

    /// <summary>"--hud-test NAME": run the HUD fixture of that name, as the presentation fixture "hud-NAME".</summary>
    public string? hudTest => valueOf("--hud-test");

    /// <summary>"--bake-lightmap MAP": bake that shipped map's top-down light map, headless, and exit.</summary>
    public string? bakeLightmapMap => valueOf("--bake-lightmap");

    /// <summary>
    /// "--max-fps N": the most frames a second the window draws. Without it a fixture scene runs unpaced (its frames
    /// have a fixed time, so pacing would only make it slower) and everything else at the default.
    /// </summary>
    public int maxFramesPerSecond => numberOf("--max-fps") ?? (presentationTest != null ? 0 : defaultMaxFramesPerSecond);

    /// <summary>"--scene-dump PATH": at quit, write the scene dump of the last frame there.</summary>
    public string? sceneDumpPath => valueOf("--scene-dump");

    /// <summary>"--trace-player PATH": where the local match's player trace goes.</summary>
    public string? playerTracePath => valueOf("--trace-player");

    /// <summary>"--join PATH": the window's client joins the match of that join file instead of playing a local match.</summary>
    public string? joinFilePath => valueOf("--join");

    /// <summary>"--idle-timeout SECONDS": the window's player is taken out of the match after this long without input.</summary>
    public int? idleTimeoutSeconds => numberOf("--idle-timeout");

    /// <summary>"--join-file-out PATH": the bot match keeps a place for a player and writes its join file there.</summary>
    public string? joinFileOutPath => valueOf("--join-file-out");

    /// <summary>"--tutorial": the window's local match is the tutorial's lesson.</summary>
    public bool tutorial => given.ContainsKey("--tutorial");

    /// <summary>"--replay FILE": the window's client plays that recorded match instead of a match.</summary>
    public string? replayPath => valueOf("--replay");

    /// <summary>The recorded match of <see cref="replayPath"/>, read and checked by <see cref="checkAgainstFileSystem"/>.</summary>
    public byte[]? replayData { get; private set; }

    /// <summary>"--replay-out FILE": where the bot match writes its replay once it has ended.</summary>
    public string? replayOutPath => valueOf("--replay-out");

    /// <summary>The join file of <see cref="joinFilePath"/>, read and checked by <see cref="checkAgainstFileSystem"/>.</summary>
    public JoinFile? joinFile { get; private set; }

    /// <summary>"--server-port PORT": the match server's UDP port.</summary>
    public int? serverPort => numberOf("--server-port");

    /// <summary>The lines of <c>--help</c>: each declared option's, in order.</summary>
    public static IEnumerable<string> helpLines() => declared.SelectMany(option => option.helpLines());

    /// <summary>
    /// The checks a parse cannot make because they look at the machine: the bot match's result must be writable. Its
    /// temporary file is created here, so a run does not play a whole match only to find it cannot write the result.
    /// </summary>
    public void checkAgainstFileSystem()
    {
        if (joinFilePath is string joinPath)
        {
            try
            {
                joinFile = JoinFile.read(joinPath);
            }
            catch (InvalidDataException e)
            {
                throw new ArgumentException("--join: " + e.Message);
            }
        }

        if (replayPath is string replay) replayData = readReplay(replay);
        if (joinFileOutPath is string joinOut) checkWritableFilePath("--join-file-out", joinOut);
        if (playerTracePath is string trace) checkWritableFilePath("--trace-player", trace);
        if (replayOutPath is string replayOut) checkWritableFilePath("--replay-out", replayOut);
        if (resultOutPath is not string path || pendingResultPath is not string pending) return;
        checkWritableFilePath("--result-out", path);

        try
        {
            using (File.Create(pending)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"--result-out cannot be written: '{pending}': {e.Message}");
        }
    }

    /// <summary>
    /// The whole replay file, which must be there, readable, and start with the replay format this game plays: a run
    /// would otherwise open its window only to show nothing.
    /// </summary>
    static byte[] readReplay(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"--replay cannot be read: '{path}': {e.Message}");
        }

        if (data.Length < sizeof(short) || System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(data) != NativeServerRealtimeSimulation.currentReplayFormatVersion)
            throw new ArgumentException($"--replay: '{path}' is not a replay this game plays (it does not start with replay format {NativeServerRealtimeSimulation.currentReplayFormatVersion.ToString(CultureInfo.InvariantCulture)})");
        return data;
    }

    /// <summary>A file the run will write: not a folder, in a folder that exists.</summary>
    static void checkWritableFilePath(string option, string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new ArgumentException($"{option} names a folder, not a file: '{path}'");
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder)) throw new ArgumentException($"{option} names a folder that does not exist: '{folder}'");
    }

    /// <summary>Removes the result's temporary file when the run left it behind (it failed, or was stopped).</summary>
    public void discardPendingResult()
    {
        if (pendingResultPath is string pending && File.Exists(pending)) File.Delete(pending);
    }

    public static LaunchOptions parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!declaredByName.TryGetValue(arg, out LaunchOption? option))
            {
                if (!arg.StartsWith('-')) throw new ArgumentException($"unexpected argument '{arg}': only options are read (--help lists them)");
                throw new ArgumentException($"unknown option {arg} (closest known option: {closestTo(arg)})");
            }

            string? value = null;
            if (option.value != LaunchOptionValue.none)
            {
                if (i + 1 >= args.Count || isOptionName(args[i + 1]))
                    throw new ArgumentException($"{arg} needs a value ({option.placeholder})");
                value = args[++i];
                if (option.checkValue(value) is string fault) throw new ArgumentException(fault);
            }

            options.given.TryAdd(arg, value);
        }

        options.checkBotMatchOptions();
        if (options.presentationTest != null && options.botMatchMode != null)
            throw new ArgumentException("--presentation-test runs a fixture scene without the Lua app; it cannot play a --bot-match");
        if (options.joinFileOutPath != null && options.maxSpeed)
            throw new ArgumentException("--join-file-out keeps a place for a player, who cannot play a match run at --max-speed");
        if (options.given.ContainsKey("--max-fps") && options.headless)
            throw new ArgumentException("--max-fps paces the game window; it cannot run with --headless, --server-host or -batchmode");
        if (options.idleTimeoutSeconds != null && (options.headless || options.presentationTest != null))
            throw new ArgumentException("--idle-timeout is for the game window's player; it cannot run with --headless, --server-host or --presentation-test");
        if (options.joinFilePath != null && (options.headless || options.presentationTest != null))
            throw new ArgumentException("--join opens the game window's client; it cannot run with --headless, --server-host or --presentation-test");
        options.checkWindowMatchOptions();
        if (options.replayOutPath != null && options.maxSpeed)
            throw new ArgumentException("--replay-out records the match, which a match run at --max-speed does not do");
        return options;
    }

    /// <summary>A value never starts like an option: a word that begins with two dashes after an option that needs a value means the value is missing.</summary>
    static bool isOptionName(string text) => text.StartsWith("--", StringComparison.Ordinal) || declaredByName.ContainsKey(text);

    static string closestTo(string unknown) =>
        declared.MinBy(option => StringHelper.getLevenshteinDistance(unknown, option.name))!.name;

    /// <summary>
    /// A bot match is something a server host plays; its own options mean nothing without one, so a run that names
    /// them alone stops rather than quietly doing something else.
    /// </summary>
    void checkBotMatchOptions()
    {
        if (botMatchMode == null)
        {
            string? stray = declared.FirstOrDefault(option => option.readBy == botMatch && given.ContainsKey(option.name))?.name;
            if (stray != null) throw new ArgumentException($"{stray} needs --bot-match");
            return;
        }

        // Any headless launch runs the server-host bootstrap, which plays the match.
        if (!headless) throw new ArgumentException("--bot-match needs --server-host");
    }

    /// <summary>The window plays one thing: a local match, the tutorial, a replay or a joined match.</summary>
    void checkWindowMatchOptions()
    {
        string[] chosen = new[] { "--tutorial", "--replay", "--join" }.Where(given.ContainsKey).ToArray();
        if (chosen.Length > 1) throw new ArgumentException($"{chosen[0]} and {chosen[1]} cannot run together: the window plays one match");
        if (chosen.Length == 1 && chosen[0] != "--join" && (headless || presentationTest != null))
            throw new ArgumentException($"{chosen[0]} plays in the game window; it cannot run with --headless, --server-host or --presentation-test");
    }

    string? valueOf(string name) => given.GetValueOrDefault(name);

    int? numberOf(string name) => valueOf(name) is string text ? int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture) : null;
}
