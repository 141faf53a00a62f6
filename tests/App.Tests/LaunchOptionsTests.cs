/*
 * Checks the launch command line at two levels. LaunchOptionsTests calls LaunchOptions.parse in
 * process and compares the resulting properties, or the message of the ArgumentException that
 * refuses the arguments. LaunchOptionProcessTests runs the executable through AppRunner and checks
 * what a user would see: exit code, standard error and files left behind. Both compare against the
 * table LaunchOptions.declared: a scan of the sources must find no option missing from it, and
 * --help must list it in the same order. The file system checks are a separate step that runs on
 * options already parsed.
 */
using System.Text.RegularExpressions;

namespace App.Tests;

public partial class LaunchOptionsTests
{
    [Fact]
    public void ReadsItsOwnFlags()
    {
        // The arguments hold no --headless, yet the result must be headless, so other flags can
        // imply it. The reverse does not hold: further down, --headless alone leaves batchMode
        // false.
        LaunchOptions options = LaunchOptions.parse(["--quit-after-frames", "5", "-batchmode", "--screenshot", "a.png", "--quit-after-frames", "7"]);
        Assert.True(options.headless);
        Assert.True(options.batchMode);
        // Only the first occurrence of an option counts, as for the runtime driver.
        Assert.Equal(5, options.quitAfterFrames);
        Assert.Equal("a.png", options.screenshotPath);

        // An empty command line is valid and gives the defaults. A quitAfterFrames of 0 can only
        // mean that the option is absent, because a typed 0 is refused as not positive.
        LaunchOptions none = LaunchOptions.parse([]);
        Assert.False(none.headless);
        Assert.Equal(0, none.quitAfterFrames);
        Assert.True(LaunchOptions.parse(["--headless"]).headless);
        Assert.False(LaunchOptions.parse(["--headless"]).batchMode);
        Assert.True(LaunchOptions.parse(["--server-host", "--server-port", "47124"]).headless);
        Assert.Equal(47124, LaunchOptions.parse(["--server-host", "--server-port", "47124"]).serverPort);
    }

    /// <summary>
    /// The expected rate comes first because the remaining values of a row fill the params array;
    /// the row with only 60 passes an empty command line. A --max-fps that is given wins over both
    /// defaults, the window's 60 and the fixture's 0.
    /// </summary>
    [Theory]
    [InlineData(60)] // the window's default pace
    [InlineData(15, "--max-fps", "15")]
    [InlineData(0, "--presentation-test", "water")] // a fixture has fixed frame times: no pacing
    [InlineData(30, "--presentation-test", "water", "--max-fps", "30")]
    public void TheWindowIsPacedAtMaxFpsOrSixtyFramesASecond(int expected, params string[] args) =>
        Assert.Equal(expected, LaunchOptions.parse(args).maxFramesPerSecond);

    // Every refusal is one line that names the option; an unknown one also names the closest known option.
    [Theory]
    [InlineData("unknown option --max-sped (closest known option: --max-speed)", "--server-host", "--bot-match", "deathmatch", "--max-sped")]
    [InlineData("unknown option --result-ot (closest known option: --result-out)", "--server-host", "--bot-match", "deathmatch", "--result-ot", "r.json")]
    [InlineData("unknown option --bot-mach (closest known option: --bot-match)", "--server-host", "--bot-mach", "deathmatch", "--max-speed")]
    [InlineData("unknown option --isServerHost (closest known option: --server-host)", "--isServerHost")]
    [InlineData("unexpected argument 'extra': only options are read (--help lists them)", "--headless", "extra")]
    [InlineData("--match-members needs a value (a,b)", "--server-host", "--match-members", "--server-port", "47124")]
    [InlineData("--base-path needs a value (DIR)", "--headless", "--base-path")]
    [InlineData("--quit-after-frames needs a value (N)", "--quit-after-frames")]
    [InlineData("--quit-after-frames needs a positive whole number, not '0'", "--quit-after-frames", "0")]
    [InlineData("--quit-after-frames needs a positive whole number, not '-3'", "--quit-after-frames", "-3")]
    [InlineData("--server-port needs a port number from 1 to 65535, not '70000'", "--server-host", "--server-port", "70000")]
    [InlineData("--server-port needs a port number from 1 to 65535, not '0'", "--server-host", "--server-port", "0")]
    [InlineData("--server-port needs a port number from 1 to 65535, not 'abc'", "--server-host", "--server-port", "abc")]
    [InlineData("--ui-shapes-canvas takes 'shapes' or 'backdrop', not 'circles'", "--ui-shapes-canvas", "circles")]
    [InlineData("--bot-match takes 'deathmatch', not 'capture'", "--server-host", "--bot-match", "capture")]
    // The light-map bake takes a shipped map's name, never a path.
    [InlineData("--bake-lightmap takes 'archipelago', not '../maps/archipelago'", "--bake-lightmap", "../maps/archipelago")]
    [InlineData("--bot-match needs --server-host", "--bot-match", "deathmatch")]
    [InlineData("--max-fps needs a whole number from 1 to 1000, not '0'", "--max-fps", "0")]
    [InlineData("--max-fps needs a whole number from 1 to 1000, not '1001'", "--max-fps", "1001")]
    [InlineData("--max-fps paces the game window; it cannot run with --headless, --server-host or -batchmode", "--server-host", "--max-fps", "30")]
    [InlineData("--max-speed needs --bot-match", "--server-host", "--max-speed")]
    [InlineData("--result-out needs --bot-match", "--server-host", "--result-out", "r.json")]
    [InlineData("--result-out needs a value (PATH)", "--server-host", "--bot-match", "deathmatch", "--result-out", "--max-speed")]
    [InlineData("--kill-limit needs a positive whole number, not 'five'", "--server-host", "--bot-match", "deathmatch", "--kill-limit", "five")]
    [InlineData("--simulation-script needs --bot-match", "--server-host", "--simulation-script", "Skyrend.IntroMissionSimulationScript")]
    [InlineData("--seed needs a positive whole number, not '0'", "--server-host", "--bot-match", "deathmatch", "--seed", "0")]
    [InlineData("--seed needs --bot-match", "--server-host", "--seed", "4")]
    [InlineData("--join-file-out needs --bot-match", "--server-host", "--join-file-out", "j.json")]
    [InlineData("--join-file-out keeps a place for a player, who cannot play a match run at --max-speed",
        "--server-host", "--bot-match", "deathmatch", "--join-file-out", "j.json", "--max-speed")]
    [InlineData("--join opens the game window's client; it cannot run with --headless, --server-host or --presentation-test",
        "--server-host", "--join", "j.json")]
    [InlineData("--idle-timeout needs a whole number from 1 to 3600, not '0'", "--idle-timeout", "0")]
    [InlineData("--idle-timeout needs a whole number from 1 to 3600, not '3601'", "--idle-timeout", "3601")]
    [InlineData("--idle-timeout needs a whole number from 1 to 3600, not '2.5'", "--idle-timeout", "2.5")]
    [InlineData("--idle-timeout is for the game window's player; it cannot run with --headless, --server-host or --presentation-test",
        "--server-host", "--idle-timeout", "5")]
    [InlineData("--replay-out needs --bot-match", "--server-host", "--replay-out", "m.replay")]
    [InlineData("--replay-out records the match, which a match run at --max-speed does not do",
        "--server-host", "--bot-match", "deathmatch", "--max-speed", "--replay-out", "m.replay")]
    [InlineData("--replay plays in the game window; it cannot run with --headless, --server-host or --presentation-test", "--headless", "--replay", "m.replay")]
    [InlineData("--tutorial plays in the game window; it cannot run with --headless, --server-host or --presentation-test", "--hud-test", "core", "--tutorial")]
    [InlineData("--tutorial and --replay cannot run together: the window plays one match", "--tutorial", "--replay", "m.replay")]
    public void WrongArgumentsAreRefusedWithOneLine(string message, params string[] args)
    {
        // Assert.Throws accepts exactly ArgumentException, so a derived type such as
        // ArgumentNullException fails the row.
        var error = Assert.Throws<ArgumentException>(() => LaunchOptions.parse(args));
        // The whole message is compared, so rewording one in the parser means changing its row
        // here. It also means the exception must be made without a parameter name, which .NET
        // would append to Message.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void TheBotMatchCommandLineIsReadWhole()
    {
        // Values and switches are mixed on purpose: --max-speed takes no value, so the
        // --result-out after it must still be read as an option of its own.
        LaunchOptions options = LaunchOptions.parse(["--server-host", "--bot-match", "deathmatch", "--max-speed", "--result-out", "out/r.json",
            "--kill-limit", "5", "--simulation-script", "Skyrend.IntroMissionSimulationScript", "--seed", "12"]);

        Assert.True(options.headless);
        // One tuple comparison covers all six options. The casts give the number literals the
        // nullable type, so that both tuples have the same type.
        Assert.Equal(("deathmatch", true, "out/r.json", (int?)5, "Skyrend.IntroMissionSimulationScript", (int?)12),
            (options.botMatchMode, options.maxSpeed, options.resultOutPath, options.killLimit, options.simulationScriptName, options.seed));

        // 3600 is the highest accepted value; the refusal rows above hold its neighbour 3601. It
        // is parsed without --server-host, which this option refuses to run with.
        Assert.Equal((int?)3600, LaunchOptions.parse(["--idle-timeout", "3600"]).idleTimeoutSeconds);

        // A value may start with one dash: '-odd-dir' is taken as the folder for --base-path. A
        // following text with two dashes is not taken as a value, as the refusal row with
        // --match-members before --server-port shows.
        LaunchOptions plain = LaunchOptions.parse(["--server-host", "--base-path", "-odd-dir", "--gamelift", "--focus-window", "--use-host-content"]);
        Assert.True(plain.headless);
        Assert.Null(plain.botMatchMode);
    }

    [Fact]
    public void TheResultsTemporaryFileIsMadeAtLaunchAndGoesWhenTheRunLeavesItBehind()
    {
        // The name is unique and the folder is not created yet, because the first check below
        // needs a folder that does not exist.
        string folder = Path.Combine(Path.GetTempPath(), "skyrend-result-" + Guid.NewGuid().ToString("N"));
        string missing = Path.Combine(folder, "r.json");
        // parse runs before Assert.Throws is entered, and only checkAgainstFileSystem is handed
        // over as the delegate. So parsing must accept the missing folder, and the refusal must
        // come from the file system check.
        var error = Assert.Throws<ArgumentException>(LaunchOptions.parse(["--server-host", "--bot-match", "deathmatch", "--result-out", missing]).checkAgainstFileSystem);
        Assert.Equal($"--result-out names a folder that does not exist: '{folder}'", error.Message);

        Directory.CreateDirectory(folder);
        try
        {
            // The same arguments are parsed afresh now that the folder exists, so nothing carries
            // over from the refused options.
            var options = LaunchOptions.parse(["--server-host", "--bot-match", "deathmatch", "--result-out", missing]);
            options.checkAgainstFileSystem();
            // The check has a side effect: it leaves 'r.json.partial' beside the target. The list
            // must match exactly, so 'r.json' itself must not exist yet.
            Assert.Equal([missing + ".partial"], Directory.GetFiles(folder));
            // This must come after the check, which made the file that is discarded here.
            options.discardPendingResult();
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            // Runs when an assertion above fails too, and recursively, since a partial file may
            // then still be inside.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The closing quote must follow the name directly, so "--max-fps" is found with --max-fps as
    /// group 1, while a message such as "--join: the join file" is not. Names in single quotes or
    /// with digits are not matched either.
    /// </summary>
    [GeneratedRegex("\"(--[a-z][a-zA-Z-]*|-batchmode)\"")]
    private static partial Regex optionLiteral();

    /// <summary>
    /// Every option any part of the program reads is in the one declaration: each option name written as a text in
    /// the shipped Lua app or in the sources (outside their generated and build folders).
    /// </summary>
    [Fact]
    public void EveryOptionTheProgramReadsIsDeclared()
    {
        // Climbs from the test's output folder until the solution file is found. GetDirectoryName
        // gives null above the root, which becomes an exception here instead of an endless loop.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Skyrend.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository around the tests");
        // The folder filter applies to the C# sources only; every Lua file is scanned. The pattern
        // accepts both kinds of path separator.
        var files = Directory.EnumerateFiles(Path.Combine(root, "lua"), "*.lua", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
                .Where(file => !Regex.IsMatch(file, @"[\\/](bin|obj|generated)[\\/]")));
        var read = files.SelectMany(file => optionLiteral().Matches(File.ReadAllText(file)).Select(match => match.Groups[1].Value)).ToHashSet();
        // Building a set drops repeated names; the count comparison at the end relies on that.
        var declared = LaunchOptions.declared.Select(option => option.name).ToHashSet();

        // These two names prove that the scan found something. With an empty set the comparison
        // below would pass without checking anything.
        Assert.Contains("--server-port", read);
        Assert.Contains("--use-host-unity-lua-bootstrap-server-host", read);
        // Only one direction is checked: names read but not declared. The sorting keeps the
        // failure message in a stable order.
        Assert.Empty(read.Except(declared).Order());
        // The set is smaller than the list when a name is declared twice, so equal counts mean
        // that the names are unique.
        Assert.Equal(declared.Count, LaunchOptions.declared.Count);
    }
}

/// <summary>The executable refusing its command line: one line on standard error and exit code 2, before anything starts.</summary>
public sealed class LaunchOptionProcessTests : IDisposable
{
    /// <summary>
    /// The limit for each single launch, not for a whole test; some tests launch the executable
    /// several times.
    /// </summary>
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder,
    /// which starts empty. The tests that look for leftover files depend on that.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "skyrend-options-" + Guid.NewGuid().ToString("N"));

    public LaunchOptionProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Checks a refusal by exit code and by the exact single line on standard error. Pass
    /// appStarted when the Lua app makes the refusal, since it may already have printed other lines
    /// by then.
    /// </summary>
    static void assertRefused(AppRunner.Result run, string line, bool appStarted = false)
    {
        // Assert.True is used instead of Assert.Equal so that a failure shows what the process
        // printed.
        Assert.True(run.exitCode == 2, $"exit code {run.exitCode}. Output:\n{run.output}");
        Assert.Equal([line], run.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        // The refusal line is expected in the output as well as in the errors, and as its only
        // content, which shows that nothing else was printed before the launch stopped.
        if (!appStarted) Assert.Equal(line, run.output.Trim());
    }

    // The executable's own table of options, through the process: unknown, missing value and bad port.
    [Theory]
    [InlineData("unknown option --max-sped (closest known option: --max-speed)", "--server-host", "--bot-match", "deathmatch", "--max-sped")]
    [InlineData("--match-members needs a value (a,b)", "--server-host", "--match-members", "--server-port", "47124")]
    [InlineData("--server-port needs a port number from 1 to 65535, not '70000'", "--server-host", "--server-port", "70000")]
    public void AWrongOptionStopsTheLaunchBeforeAnythingStarts(string line, params string[] args) =>
        assertRefused(AppRunner.run(timeout, withDisplay: false, args), line);

    // A name only the Lua app knows is checked by the Lua app, and stops the launch the same way.
    [Fact]
    public void AnOptionTheLuaAppRefusesStopsTheLaunchTheSameWay()
    {
        // The path is valid, so only the script name can cause the refusal. LaunchOptions.parse
        // takes a script name as it is, and the Lua app looks it up later.
        string resultPath = Path.Combine(folder, "r.json");
        var run = AppRunner.run(timeout, withDisplay: false,
            "--server-host", "--bot-match", "deathmatch", "--max-speed", "--result-out", resultPath, "--simulation-script", "Skyrend.NoSuchScript");

        assertRefused(run, "--simulation-script: unknown script 'Skyrend.NoSuchScript'", appStarted: true);
        Assert.DoesNotContain("bot match bot-match", run.output, StringComparison.Ordinal);
        // Neither a result nor its '.partial' file may remain, although the run was refused after
        // the app had started.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void AResultPathThatIsAFolderOrCannotBeWrittenIsRefusedAtLaunch()
    {
        assertRefused(AppRunner.run(timeout, withDisplay: false, "--server-host", "--bot-match", "deathmatch", "--result-out", folder),
            $"--result-out names a folder, not a file: '{folder}'");

        // A folder nobody may write to, root included (tests may run as root, whom file modes do not stop).
        var readOnly = AppRunner.run(timeout, withDisplay: false, "--server-host", "--bot-match", "deathmatch", "--result-out", "/proc/skyrend-result.json");
        Assert.Equal(2, readOnly.exitCode);
        // The text after the path is the system's own reason, so only the start of the line is
        // compared, and assertRefused, which needs the exact line, does not fit.
        string line = Assert.Single(readOnly.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("--result-out cannot be written: '/proc/skyrend-result.json.partial': ", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    // The replay is read whole before the window opens: a file that is not there, cannot be read or holds no replay stops the launch.
    [Fact]
    public void AReplayFileThatIsMissingUnreadableOrNoReplayIsRefusedBeforeTheWindowOpens()
    {
        string missing = Path.Combine(folder, "missing.replay");
        // The reason is .NET's own text for a missing file, so the path stands in the line twice.
        assertRefused(AppRunner.run(timeout, withDisplay: false, "--replay", missing),
            $"--replay cannot be read: '{missing}': Could not find file '{missing}'.");

        // The path exists but is a folder. The reason for that comes from the system, so only the
        // part before it is fixed.
        var folderRun = AppRunner.run(timeout, withDisplay: false, "--replay", folder);
        Assert.Equal(2, folderRun.exitCode);
        Assert.StartsWith($"--replay cannot be read: '{folder}': ", Assert.Single(folderRun.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);

        // This file can be read, so the launch gets past the two cases above and is refused for
        // its content.
        string notReplay = Path.Combine(folder, "result.json");
        File.WriteAllText(notReplay, "{}\n");
        assertRefused(AppRunner.run(timeout, withDisplay: false, "--replay", notReplay),
            $"--replay: '{notReplay}' is not a replay this game plays (it does not start with replay format 10001)");
    }

    [Fact]
    public void HelpNamesEveryOptionFixtureAndHudSceneWithinOneHundredColumns()
    {
        var run = AppRunner.run(timeout, withDisplay: false, "--help");

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}. Output:\n{run.output}");
        Assert.Empty(run.errors);
        string[] lines = run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        // Exactly 100 characters still pass. The carriage returns were trimmed above, so they do
        // not count.
        Assert.All(lines, line => Assert.True(line.Length <= 100, $"{line.Length} columns: {line}"));

        // Each option starts a line at the margin; its wrapped description follows, indented under the description column.
        var blocks = new List<(string name, string text)>();
        foreach (string line in lines)
        {
            // A line at the margin opens a block named by its first word, and an indented one is
            // joined to the last block with a single space. The help must therefore begin with an
            // option: an indented first line would find no block to join.
            if (!line.StartsWith(' ')) blocks.Add((line.Split(' ')[0], line));
            else blocks[^1] = (blocks[^1].name, blocks[^1].text + " " + line.Trim());
        }

        // Compares names, number and order at once. A heading at the margin would count as a block
        // and fail here too.
        Assert.Equal(LaunchOptions.declared.Select(option => option.name), blocks.Select(block => block.name));
        string textOf(string option) => blocks.Single(block => block.name == option).text;
        Assert.StartsWith("--server-port PORT ", textOf("--server-port"), StringComparison.Ordinal);
        Assert.EndsWith("[server host]", textOf("--server-port"), StringComparison.Ordinal);

        // Splits at the punctuation around names so that they are compared as whole words: '(kill,
        // core)' gives 'kill' and 'core', and a scene named 'core' is not found inside 'score'.
        static string[] wordsOf(string text) => text.Split([' ', ',', '(', ')', ':'], StringSplitOptions.RemoveEmptyEntries);
        string[] hudWords = wordsOf(textOf("--hud-test"));
        string[] fixtureWords = wordsOf(textOf("--presentation-test"));
        Assert.All(HudFixtureScenes.names, scene => Assert.Contains(scene, hudWords));
        // The help gives the HUD fixtures as this one pattern. They are left out of the word check
        // that follows, and the last check requires each of them, without its prefix, to be a
        // known scene name.
        Assert.Contains("hud-SCENE", fixtureWords);
        Assert.All(PresentationTests.names.Where(name => !name.StartsWith(HudFixtureScenes.presentationPrefix, StringComparison.Ordinal)),
            fixture => Assert.Contains(fixture, fixtureWords));
        Assert.All(PresentationTests.names.Where(name => name.StartsWith(HudFixtureScenes.presentationPrefix, StringComparison.Ordinal)),
            fixture => Assert.Contains(fixture[HudFixtureScenes.presentationPrefix.Length..], HudFixtureScenes.names));
        Assert.Contains("archipelago", wordsOf(textOf("--bake-lightmap")));
    }
}
