using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Two processes over UDP: the game started as a server host that keeps a place for a player writes its join file,
/// and this process's client joins through it as the shipped app's joined match does.
/// </summary>
[Collection("Process-wide state")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class JoinedServerHostTests : SkyrendLuaTestBase
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    [GeneratedRegex(@"^ *TeamStatusVehicleHudElement:\S+ #\d+ active ", RegexOptions.Multiline)]
    private static partial Regex ShownTeamPanelMember();

    readonly string folder = Directory.CreateTempSubdirectory("skyrend-joined-").FullName;
    readonly List<string> serverOutput = new();
    Process? serverProcess;

    /// <summary>The game's executable, built with the solution beside these tests.</summary>
    static string gamePath()
    {
        var testFolder = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = testFolder.Parent!.Name;
        var root = testFolder;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Skyrend.sln"))) root = root.Parent;
        Assert.True(root != null, "the tests run inside the repository");
        string path = Path.Combine(root!.FullName, "src", "App", "bin", configuration, testFolder.Name, "SkyrendGame.dll");
        Assert.True(File.Exists(path), "the game is built with the solution: " + path);
        return path;
    }

    void startServerHost(string joinFile)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(gamePath())!,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("SKYREND_MATCH_PRIVATE_KEY");
        foreach (string arg in new[] { gamePath(), "--server-host", "--bot-match", "deathmatch", "--join-file-out", joinFile, "--quit-after-frames", "100000" })
        {
            start.ArgumentList.Add(arg);
        }

        serverProcess = new Process { StartInfo = start };
        serverProcess.OutputDataReceived += (_, e) => { if (e.Data != null) lock (serverOutput) serverOutput.Add(e.Data); };
        serverProcess.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (serverOutput) serverOutput.Add(e.Data); };
        serverProcess.Start();
        serverProcess.BeginOutputReadLine();
        serverProcess.BeginErrorReadLine();
    }

    string serverText()
    {
        lock (serverOutput) return string.Join("\n", serverOutput);
    }

    static void waitFor(Stopwatch clock, Func<bool> condition, Func<string> what)
    {
        while (!condition())
        {
            Assert.True(clock.Elapsed < timeout, "timed out waiting for " + what());
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void TheTestsClientJoinsAServerHostThroughItsJoinFileShowsTheSixteenMembersAndFliesItsAircraft()
    {
        string joinFile = Path.Combine(folder, "join.json");
        startServerHost(joinFile);
        var clock = Stopwatch.StartNew();
        waitFor(clock, () => File.Exists(joinFile) && serverText().Contains("a player and 15 bots on archipelago", StringComparison.Ordinal),
            () => "the join file:\n" + serverText());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(joinFile));

        launchShippedApp();
        lua($$"""
            JOIN_FILE = Platform.JoinFile.read("{{joinFile}}")
            JOINED = require("apps.skyrend.client.SkyrendJoinedMatch").start(JOIN_FILE)
            """);
        var client = (SkyrendNativeClientRealtimeSimulation)luaValue("JOINED.client")!;
        string account = (string)luaValue("JOIN_FILE.accountId")!;
        double last = clock.Elapsed.TotalSeconds;
        void framesUntil(Func<bool> condition, string what)
        {
            while (!condition())
            {
                Assert.True(clock.Elapsed < timeout, $"timed out waiting for {what}; the server said:\n{serverText()}\nthe client:\n"
                    + string.Join("\n", logs.Select(entry => entry.message).TakeLast(30)));
                Thread.Sleep(5);
                double now = clock.Elapsed.TotalSeconds;
                // The engine's frame takes in the keys held; the client's frame reads them.
                EngineLoop.runFrame((float)(now - last));
                client.dispatchUpdate((float)(now - last));
                last = now;
            }
        }

        try
        {
            // Round start, team introduction, then the HUD: the team panels list all sixteen members.
            framesUntil(() => client.hudElement?.vehicleHudElement != null
                              && ShownTeamPanelMember().Matches(SceneDump.dumpAll()).Count == 16, "the sixteen members in the team panels");

            // The pitch key held through the input generator reaches the server, which flies the aircraft with it:
            // the state the server sends back carries that pitch in its controls.
            Input.setKeyState(KeyCode.S, true);
            framesUntil(() => serverAxis(client, account) is { } axis && MathF.Abs(axis.Y) > 0.5f, "the held pitch in the server's state");
        }
        finally
        {
            Input.setKeyState(KeyCode.S, false);
        }

        // The client leaves: the server sees its member disconnect.
        lua("require('apps.skyrend.client.SkyrendJoinedMatch').shutDown()");
        waitFor(clock, () => serverText().Contains("Broadcasting MemberDisconnectedLogMessage: " + account, StringComparison.Ordinal),
            () => "the member's disconnect:\n" + serverText());
        Assert.DoesNotContain(logs, entry => entry.type is LogType.Error or LogType.Exception);
    }

    /// <summary>The control axis in the latest state the server sent for the account's aircraft (y is pitch).</summary>
    static System.Numerics.Vector3? serverAxis(SkyrendNativeClientRealtimeSimulation client, string account) =>
        client.clientSimulationStates.Where(record => record.ownerAccountId == account)
            .Select(record => (record.simulationStateForServerStateVersion as VehicleState)?.controls?.aircraftControls?.axis).FirstOrDefault(axis => axis != null);

    public override void Dispose()
    {
        if (serverProcess is { HasExited: false })
        {
            serverProcess.Kill(entireProcessTree: true);
            serverProcess.WaitForExit();
        }

        serverProcess?.Dispose();
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }
}
