using System.Collections;

namespace Engine.Tests.loop;

public class HostProcessStartTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHostStartsAgainOnceWithEachSettingTheOperatorHasNotGiven(bool paced)
    {
        var plain = new Hashtable { ["PATH"] = "/usr/bin", ["HOME"] = "/root" };
        var started = HostProcessStart.environmentToStartWith(plain, paced)!;
        var expected = HostProcessStart.settings(paced).Select(setting => setting.Key + "=" + setting.Value)
            .Concat(["HOME=/root", "PATH=/usr/bin", HostProcessStart.startedMarker + "=1"]).Order(StringComparer.Ordinal);
        Assert.Equal(expected, started.Order(StringComparer.Ordinal));

        // The started process finds its marker and does not start again.
        var again = new Hashtable();
        foreach (string entry in started) again[entry[..entry.IndexOf('=', StringComparison.Ordinal)]] = entry[(entry.IndexOf('=', StringComparison.Ordinal) + 1)..];
        Assert.Null(HostProcessStart.environmentToStartWith(again, paced));
    }

    // The operator's own value stays, under the runtime's name or its older one: a host given every setting already
    // has no reason to start again.
    [Theory]
    [InlineData("DOTNET_")]
    [InlineData("COMPlus_")]
    public void AHostGivenEverySettingByItsOperatorDoesNotStartAgain(string prefix)
    {
        var operatorsOwn = new Hashtable { ["HOME"] = "/root" };
        foreach (var (name, _) in HostProcessStart.settings(paced: true)) operatorsOwn[prefix + name["DOTNET_".Length..]] = "0x400000";
        Assert.Null(HostProcessStart.environmentToStartWith(operatorsOwn, paced: true));
    }

    // With a compiler profile the host reads it and stops measuring; a training start keeps its own settings over
    // those, so it measures and writes, and gains only what it did not give.
    [Fact]
    public void AProfileIsReadWhereItLiesAndATrainingStartKeepsItsOwnSettings()
    {
        Assert.Equal(["DOTNET_GCRegionSize=0x100000", "DOTNET_TieredCompilation=1", "DOTNET_TieredPGO=1"], HostProcessStart.settingsFor(null, paced: false).Select(setting => setting.Key + "=" + setting.Value));
        var withProfile = HostProcessStart.environmentToStartWith(new Hashtable { ["HOME"] = "/root" }, HostProcessStart.settingsFor("/srv/host/server-step.pgo", paced: false))!;
        Assert.Equal(["DOTNET_GCRegionSize=0x100000", "DOTNET_PGODataPath=/srv/host/server-step.pgo", "DOTNET_ReadPGOData=1", "DOTNET_TieredCompilation=1", "DOTNET_TieredPGO=0",
            "HOME=/root", HostProcessStart.startedMarker + "=1"], withProfile.Order(StringComparer.Ordinal));

        var training = new Hashtable();
        foreach (var (name, value) in HostProcessStart.trainingSettings("/tmp/new.pgo")) training[name] = value;
        var trained = HostProcessStart.environmentToStartWith(training, HostProcessStart.settingsFor("/srv/host/server-step.pgo", paced: false))!;
        Assert.Equal(["DOTNET_GCRegionSize=0x100000", "DOTNET_PGODataPath=/tmp/new.pgo", "DOTNET_ReadPGOData=0", "DOTNET_TieredCompilation=1", "DOTNET_TieredPGO=1", "DOTNET_WritePGOData=1",
            HostProcessStart.startedMarker + "=1"], trained.Order(StringComparer.Ordinal));
    }

    // A paced host counts calls for the optimising tier only after a quiet spell of its compiler, and more of them,
    // with a profile or without; one at max speed counts from the first call and the runtime's 30 calls, as the
    // executable does, and an operator's delay stays.
    [Theory]
    [InlineData(null)]
    [InlineData("/srv/host/server-step.pgo")]
    public void OnlyAPacedHostWaitsBeforeItCountsCalls(string? profile)
    {
        const string delay = "DOTNET_TC_CallCountingDelayMs", threshold = "DOTNET_TC_CallCountThreshold";
        Assert.Equal("100", Assert.Single(HostProcessStart.settingsFor(profile, paced: true), setting => setting.Key == delay).Value);
        Assert.Equal("100", Assert.Single(HostProcessStart.settingsFor(profile, paced: true), setting => setting.Key == threshold).Value);
        Assert.DoesNotContain(HostProcessStart.settingsFor(profile, paced: false), setting => setting.Key is delay or threshold);
        Assert.Equal(HostProcessStart.settingsFor(profile, paced: false), HostProcessStart.settingsFor(profile, paced: true).Where(setting => setting.Key is not (delay or threshold)));

        var operatorsDelay = HostProcessStart.environmentToStartWith(new Hashtable { ["COMPlus_TC_CallCountingDelayMs"] = "0" }, HostProcessStart.settingsFor(profile, paced: true))!;
        Assert.DoesNotContain(operatorsDelay, entry => entry.StartsWith(delay, StringComparison.Ordinal));
        Assert.Contains("COMPlus_TC_CallCountingDelayMs=0", operatorsDelay);
    }

    // The system's record of a command line ends every argument in a NUL: empty arguments, the last one too, stay.
    [Theory]
    [InlineData("dotnet\0game.dll\0--headless\0", new[] { "dotnet", "game.dll", "--headless" })]
    [InlineData("game\0--script\0\0", new[] { "game", "--script", "" })]
    [InlineData("game\0\0\0", new[] { "game", "", "" })]
    [InlineData("game\0a b\0", new[] { "game", "a b" })]
    public void TheArgumentsOfACommandLineKeepEmptyOnes(string commandLine, string[] arguments) =>
        Assert.Equal(arguments, HostProcessStart.argumentsOf(commandLine));
}
