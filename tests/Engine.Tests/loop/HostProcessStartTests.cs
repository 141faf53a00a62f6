using System.Collections;

namespace Engine.Tests.loop;

public class HostProcessStartTests
{
    [Fact]
    public void AHostStartsAgainOnceWithEachSettingTheOperatorHasNotGiven()
    {
        var plain = new Hashtable { ["PATH"] = "/usr/bin", ["HOME"] = "/root" };
        var started = HostProcessStart.environmentToStartWith(plain)!;
        string[] expected = ["DOTNET_GCRegionSize=0x100000", "HOME=/root", "PATH=/usr/bin", "SKYREND_HOST_RUNTIME_SETTINGS=1"];
        Assert.Equal(expected, started.Order(StringComparer.Ordinal));

        // The operator's own value stays, and is not given twice.
        var operatorsOwn = new Hashtable { ["DOTNET_GCRegionSize"] = "0x400000" };
        Assert.Equal(["DOTNET_GCRegionSize=0x400000", "SKYREND_HOST_RUNTIME_SETTINGS=1"], HostProcessStart.environmentToStartWith(operatorsOwn));

        // The started process finds its marker and does not start again.
        var again = new Hashtable();
        foreach (string entry in started) again[entry[..entry.IndexOf('=', StringComparison.Ordinal)]] = entry[(entry.IndexOf('=', StringComparison.Ordinal) + 1)..];
        Assert.Null(HostProcessStart.environmentToStartWith(again));
    }
}
