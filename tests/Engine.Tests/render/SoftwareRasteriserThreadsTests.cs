/*
 * Checks how many threads the software rasteriser is asked for: first the count worked out from a
 * named value and a processor count, then the threads a running window has.
 */
namespace Engine.Tests.render;

/// <summary>The threads the window's software rasteriser is asked to start.</summary>
public class SoftwareRasteriserThreadsTests : EngineTestBase
{
    /// <summary>
    /// A null result means the named value is left to stand. Blank text counts as unnamed, and 15
    /// processors are cut to 8 while 4 stay 4.
    /// </summary>
    [Theory]
    [InlineData(null, 15, 8)]
    [InlineData("", 15, 8)]
    [InlineData(" ", 8, 8)]
    [InlineData(null, 4, 4)]
    [InlineData(null, 1, 1)]
    [InlineData("3", 15, null)]
    [InlineData("15", 15, null)]
    public void AnUnnamedCountIsTheProcessorsUpToTheMostAndANamedOneStands(string? named, int processors, int? asked) =>
        Assert.Equal(asked, SoftwareRasteriserThreads.countFor(named, processors));

    [WindowFact]
    public void TheWindowsRasteriserStartsTheThreadsAskedForOrThoseTheEnvironmentNames()
    {
        EngineLoop.start(SharedWindow.backend());
        // The count below looks for llvmpipe's thread names, so with another renderer the test
        // ends here unchecked.
        if (!SharedWindow.raylib.graphicsDeviceName.StartsWith("llvmpipe", StringComparison.Ordinal)) return;
        string? named = Environment.GetEnvironmentVariable(SoftwareRasteriserThreads.variable);
        int expected = SoftwareRasteriserThreads.countFor(named, Environment.ProcessorCount) ?? int.Parse(named!, System.Globalization.CultureInfo.InvariantCulture);
        // Linux lists each thread of the process as a directory here, with the thread's name in
        // comm.
        int started = Directory.GetDirectories("/proc/self/task")
            .Count(task => File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal));
        Assert.Equal(expected, started);
    }
}
