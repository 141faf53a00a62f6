/*
 * Launches the app through AppRunner.run without a window and judges each run by its exit code and
 * printed output alone. One case takes the default bootstrap; the others point --base-path at a
 * folder whose bootstrap is broken, fails after loading or is absent. A bootstrap that cannot load
 * must end the run with code 1, while one that loads and then keeps failing must still reach its
 * frame count and exit with 0.
 */
namespace App.Tests;

public class LuaAppEndToEndTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void HeadlessRunStartsTheServerHostBootstrapAndShutsItDownOnQuit()
    {
        AppRunner.Result result = AppRunner.run(timeout, "--headless", "--quit-after-frames", "3");

        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
        Assert.Contains("[Lua] first frame (server host)", result.output, StringComparison.Ordinal);
        Assert.Contains("[Lua] settings applied (version 1)", result.output, StringComparison.Ordinal);
        Assert.Contains("[Lua] shutting down for quit", result.output, StringComparison.Ordinal);
    }

    [Fact]
    public void BrokenBootstrapOfAPlainLaunchExitsWithCode1()
    {
        // The process id and a fresh GUID keep the folder apart from those of other runs on the
        // same machine.
        string basePath = Path.Combine(Path.GetTempPath(), $"skyrend-broken-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string libraries = Path.Combine(basePath, "Quillmar", "lua-libraries");
        Directory.CreateDirectory(libraries);
        try
        {
            File.WriteAllText(Path.Combine(libraries, "unity-lua-bootstrap-server-host.lua"), "error('broken on purpose')\n");

            AppRunner.Result result = AppRunner.run(timeout, "--headless", "--quit-after-frames", "30",
                "--base-path", basePath, "--use-host-unity-lua-bootstrap-server-host");

            Assert.True(result.exitCode == 1, $"exit code {result.exitCode}. Output:\n{result.output}");
            Assert.Contains("Lua error while loading desktop app, will exit process: ", result.output, StringComparison.Ordinal);
            Assert.Contains("broken on purpose", result.output, StringComparison.Ordinal);
            // No first frame may appear: the exit has to come from the failed load, not from
            // reaching the 30 frames.
            Assert.DoesNotContain("[Lua] first frame", result.output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(basePath, true);
        }
    }

    [Fact]
    public void ServerHostThatFailsEveryUpdateResetsAsAServerHostAndStillQuitsAfterTheFrames()
    {
        string basePath = Path.Combine(AppContext.BaseDirectory, "fixtures", "erroring-server-host");

        AppRunner.Result result = AppRunner.run(timeout, "--headless", "--quit-after-frames", "20",
            "--base-path", basePath, "--use-host-unity-lua-bootstrap-server-host");

        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
        string[] loads = result.output.Split('\n').Where(l => l.Contains("[fixture] loaded, server host: ", StringComparison.Ordinal)).ToArray();
        // Each reset loads the fixture again, so 20 frames must give many loads; a single one
        // would mean that the failing app was never reset.
        Assert.True(loads.Length >= 10, $"{loads.Length} loads. Output:\n{result.output}");
        // Assert.All passes on an empty array, so it relies on the count check before it. TrimEnd
        // drops a carriage return that splitting on '\n' leaves behind.
        Assert.All(loads, l => Assert.EndsWith("server host: true", l.TrimEnd(), StringComparison.Ordinal));
        Assert.DoesNotContain("(client)", result.output, StringComparison.Ordinal);
    }

    [Fact]
    public void ServerHostWithoutABootstrapExitsWithCode1()
    {
        // Only the name is made, never the folder, so there is no bootstrap to find and nothing to
        // delete afterwards.
        string basePath = Path.Combine(Path.GetTempPath(), $"skyrend-empty-{Environment.ProcessId}-{Guid.NewGuid():N}");

        AppRunner.Result result = AppRunner.run(timeout, "--server-host", "--quit-after-frames", "600",
            "--base-path", basePath, "--use-host-unity-lua-bootstrap-server-host");

        Assert.True(result.exitCode == 1, $"exit code {result.exitCode}. Output:\n{result.output}");
        Assert.Contains("The server host stops: its Lua app could not be loaded: ", result.output, StringComparison.Ordinal);
    }
}
