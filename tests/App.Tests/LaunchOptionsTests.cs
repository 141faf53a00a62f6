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
