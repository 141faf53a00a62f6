namespace App.Tests;

public class LuaAppEndToEndTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void HeadlessRunStartsTheServerHostBootstrapAndShutsItDownOnQuit()
    {
        AppRunner.Result result = AppRunner.run(timeout, "--headless", "--quit-after-frames", "3");

        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
        Assert.Contains("[Lua] first frame (server host)", result.output);
        Assert.Contains("[Lua] settings applied (version 1)", result.output);
        Assert.Contains("[Lua] shutting down for quit", result.output);
    }

    [Fact]
    public void BrokenBootstrapOfAPlainLaunchExitsWithCode1()
    {
        string basePath = Path.Combine(Path.GetTempPath(), $"skyrend-broken-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string libraries = Path.Combine(basePath, "Quillmar", "lua-libraries");
        Directory.CreateDirectory(libraries);
        try
        {
            File.WriteAllText(Path.Combine(libraries, "unity-lua-bootstrap-server-host.lua"), "error('broken on purpose')\n");

            AppRunner.Result result = AppRunner.run(timeout, "--headless", "--quit-after-frames", "30",
                "--base-path", basePath, "--use-host-unity-lua-bootstrap-server-host");

            Assert.True(result.exitCode == 1, $"exit code {result.exitCode}. Output:\n{result.output}");
            Assert.Contains("Lua error while loading desktop app, will exit process: ", result.output);
            Assert.Contains("broken on purpose", result.output);
            Assert.DoesNotContain("[Lua] first frame", result.output);
        }
        finally
        {
            Directory.Delete(basePath, true);
        }
    }
}
