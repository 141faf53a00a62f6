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

    // The system's record of a command line ends every argument in a NUL: empty arguments, the last one too, stay.
    [Theory]
    [InlineData("dotnet\0game.dll\0--headless\0", new[] { "dotnet", "game.dll", "--headless" })]
    [InlineData("game\0--script\0\0", new[] { "game", "--script", "" })]
    [InlineData("game\0\0\0", new[] { "game", "", "" })]
    [InlineData("game\0a b\0", new[] { "game", "a b" })]
    public void TheArgumentsOfACommandLineKeepEmptyOnes(string commandLine, string[] arguments) =>
        Assert.Equal(arguments, HostProcessStart.argumentsOf(commandLine));
}
