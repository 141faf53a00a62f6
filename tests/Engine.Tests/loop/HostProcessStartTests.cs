using System.Collections;

namespace Engine.Tests.loop;

public class HostProcessStartTests
{
    [Fact]
    public void AHostStartsAgainOnceWithEachSettingTheOperatorHasNotGiven()
    {
        var plain = new Hashtable { ["PATH"] = "/usr/bin", ["HOME"] = "/root" };
        var started = HostProcessStart.environmentToStartWith(plain)!;
        var expected = HostProcessStart.settings.Select(setting => setting.Key + "=" + setting.Value)
            .Concat(["HOME=/root", "PATH=/usr/bin", HostProcessStart.startedMarker + "=1"]).Order(StringComparer.Ordinal);
        Assert.Equal(expected, started.Order(StringComparer.Ordinal));

        // The started process finds its marker and does not start again.
        var again = new Hashtable();
        foreach (string entry in started) again[entry[..entry.IndexOf('=', StringComparison.Ordinal)]] = entry[(entry.IndexOf('=', StringComparison.Ordinal) + 1)..];
        Assert.Null(HostProcessStart.environmentToStartWith(again));
    }

    // The operator's own value stays, under the runtime's name or its older one: a host given every setting already
    // has no reason to start again.
    [Theory]
    [InlineData("DOTNET_")]
    [InlineData("COMPlus_")]
    public void AHostGivenEverySettingByItsOperatorDoesNotStartAgain(string prefix)
    {
        var operatorsOwn = new Hashtable { ["HOME"] = "/root" };
        foreach (var (name, _) in HostProcessStart.settings) operatorsOwn[prefix + name["DOTNET_".Length..]] = "0x400000";
        Assert.Null(HostProcessStart.environmentToStartWith(operatorsOwn));
    }

    // With a compiler profile the host reads it and stops measuring; a training start keeps its own settings over
    // those, so it measures and writes, and gains only what it did not give.
    [Fact]
    public void AProfileIsReadWhereItLiesAndATrainingStartKeepsItsOwnSettings()
    {
        Assert.Equal(["DOTNET_GCRegionSize=0x100000", "DOTNET_TieredCompilation=1", "DOTNET_TieredPGO=1"], HostProcessStart.settingsFor(null).Select(setting => setting.Key + "=" + setting.Value));
        var withProfile = HostProcessStart.environmentToStartWith(new Hashtable { ["HOME"] = "/root" }, HostProcessStart.settingsFor("/srv/host/server-step.pgo"))!;
        Assert.Equal(["DOTNET_GCRegionSize=0x100000", "DOTNET_PGODataPath=/srv/host/server-step.pgo", "DOTNET_ReadPGOData=1", "DOTNET_TieredCompilation=1", "DOTNET_TieredPGO=0",
            "HOME=/root", HostProcessStart.startedMarker + "=1"], withProfile.Order(StringComparer.Ordinal));

        var training = new Hashtable();
        foreach (var (name, value) in HostProcessStart.trainingSettings("/tmp/new.pgo")) training[name] = value;
        var trained = HostProcessStart.environmentToStartWith(training, HostProcessStart.settingsFor("/srv/host/server-step.pgo"))!;
        Assert.Equal(["DOTNET_GCRegionSize=0x100000", "DOTNET_PGODataPath=/tmp/new.pgo", "DOTNET_ReadPGOData=0", "DOTNET_TieredCompilation=1", "DOTNET_TieredPGO=1", "DOTNET_WritePGOData=1",
            HostProcessStart.startedMarker + "=1"], trained.Order(StringComparer.Ordinal));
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
