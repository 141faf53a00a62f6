namespace App.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void ReadsItsOwnFlagsAndIgnoresOthers()
    {
        LaunchOptions options = LaunchOptions.parse(["--isServerHost", "--quit-after-frames", "5", "-batchmode", "--screenshot", "a.png", "extra"]);
        Assert.True(options.headless);
        Assert.True(options.batchMode);
        Assert.Equal(5, options.quitAfterFrames);
        Assert.Equal("a.png", options.screenshotPath);

        LaunchOptions none = LaunchOptions.parse([]);
        Assert.False(none.headless);
        Assert.Equal(0, none.quitAfterFrames);
        Assert.True(LaunchOptions.parse(["--headless"]).headless);
        Assert.False(LaunchOptions.parse(["--headless"]).batchMode);
    }

    [Theory]
    [InlineData("--quit-after-frames")]
    [InlineData("--quit-after-frames", "0")]
    [InlineData("--quit-after-frames", "-3")]
    [InlineData("--screenshot")]
    public void MissingOrBadValuesAreRejected(params string[] args) =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.parse(args));

    public static TheoryData<string[], bool, string[]> roleAndUnknownCases => new()
    {
        { ["--server-host"], true, [] },
        { ["--quit-after-frame", "5", "--quit-after-frame", "-x"], false, ["--quit-after-frame", "-x"] },
        // Options of the driver and the Lua runtime are known, with their values; plain words are not options.
        { ["--base-path", "-odd-dir", "--gamelift", "--focus-window", "--use-host-content", "word"], false, [] },
        { ["--base-path", "--server-host", "--unity-generated-path"], true, [] },
    };

    [Theory]
    [MemberData(nameof(roleAndUnknownCases))]
    public void ServerHostRunsHeadlessAndUnknownOptionsAreListedOnce(string[] args, bool headless, string[] unknown)
    {
        LaunchOptions options = LaunchOptions.parse(args);

        Assert.Equal(headless, options.headless);
        Assert.Equal(unknown, options.unknownOptions);
    }
}

public class BotMatchLaunchOptionsTests
{
    [Fact]
    public void AResultFolderThatDoesNotExistIsRefusedBeforeTheMatchIsPlayed()
    {
        string folder = Path.Combine(Path.GetTempPath(), "skyrend-no-such-folder-" + Guid.NewGuid().ToString("N"));
        var missing = LaunchOptions.parse(["--server-host", "--bot-match", "deathmatch", "--result-out", Path.Combine(folder, "r.json")]);
        var error = Assert.Throws<ArgumentException>(missing.checkAgainstFileSystem);
        Assert.Equal($"--result-out names a folder that does not exist: '{folder}'", error.Message);

        // A file in the working folder, or in one that exists, is fine.
        LaunchOptions.parse(["--server-host", "--bot-match", "deathmatch", "--result-out", "r.json"]).checkAgainstFileSystem();
        LaunchOptions.parse(["--server-host", "--bot-match", "deathmatch", "--result-out", Path.Combine(Path.GetTempPath(), "r.json")])
            .checkAgainstFileSystem();
    }

    [Fact]
    public void TheBotMatchCommandLineIsReadWhole()
    {
        LaunchOptions options = LaunchOptions.parse(["--server-host", "--bot-match", "deathmatch", "--max-speed", "--result-out", "out/r.json",
            "--kill-limit", "5", "--simulation-script", "Skyrend.IntroMissionSimulationScript", "--seed", "0"]);

        Assert.True(options.headless);
        Assert.Equal(0, options.seed);
        Assert.Equal(("deathmatch", true, "out/r.json", (int?)5, "Skyrend.IntroMissionSimulationScript"),
            (options.botMatchMode, options.maxSpeed, options.resultOutPath, options.killLimit, options.simulationScriptName));
        Assert.Empty(options.unknownOptions);

        LaunchOptions plain = LaunchOptions.parse(["--server-host"]);
        Assert.True(plain.headless);
        Assert.Null(plain.botMatchMode);
    }

    // Each wrong or missing argument stops the launch with one line that names the option.
    [Theory]
    [InlineData("--bot-match needs a value", "--server-host", "--bot-match")]
    [InlineData("--bot-match takes a game mode (deathmatch), not 'capture'", "--server-host", "--bot-match", "capture")]
    [InlineData("--bot-match needs --server-host", "--bot-match", "deathmatch")]
    [InlineData("--max-speed needs --bot-match", "--server-host", "--max-speed")]
    [InlineData("--result-out needs --bot-match", "--server-host", "--result-out", "r.json")]
    [InlineData("--result-out needs a value", "--server-host", "--bot-match", "deathmatch", "--result-out")]
    [InlineData("--result-out needs a file path, not '--max-speed'", "--server-host", "--bot-match", "deathmatch", "--result-out", "--max-speed")]
    [InlineData("--kill-limit needs a positive whole number, not '0'", "--server-host", "--bot-match", "deathmatch", "--kill-limit", "0")]
    [InlineData("--kill-limit needs a positive whole number, not 'five'", "--server-host", "--bot-match", "deathmatch", "--kill-limit", "five")]
    [InlineData("--kill-limit needs --bot-match", "--server-host", "--kill-limit", "5")]
    [InlineData("--simulation-script needs --bot-match", "--server-host", "--simulation-script", "Skyrend.IntroMissionSimulationScript")]
    [InlineData("--seed needs a whole number from 0 to 2147483647, not '-1'", "--server-host", "--bot-match", "deathmatch", "--seed", "-1")]
    [InlineData("--seed needs a whole number from 0 to 2147483647, not '2147483648'", "--server-host", "--bot-match", "deathmatch", "--seed", "2147483648")]
    [InlineData("--seed needs --bot-match", "--server-host", "--seed", "4")]
    public void WrongBotMatchArgumentsAreRefusedWithOneLine(string message, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => LaunchOptions.parse(args));
        Assert.Equal(message, error.Message);
    }
}
