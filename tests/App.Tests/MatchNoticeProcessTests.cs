using System.Diagnostics;
using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>
/// The ways a player's match ends without a result, played through the shipped app: each shows one notice over the
/// HUD with the reason and what to do, Enter starts again, and a client that closes tells its server it leaves.
/// The notices are read where they land: the scene dump of the window's last frame and its screenshot. A window
/// stopped by a signal closes its match before it ends, so the runs whose screen is read end by their frame count.
/// The local match's notices and the joined window's run side by side, each on a display of its own.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public abstract class MatchNoticeProcessTests : IDisposable
{
    protected static readonly TimeSpan timeout = TimeSpan.FromSeconds(120);
    protected readonly string folder = Directory.CreateTempSubdirectory("skyrend-notice-").FullName;

    // Every case's window has a display of its own, which the Enter presses go to.
    protected readonly PrivateDisplay display = PrivateDisplay.start();

    // Taken last before the clock starts (fields start in the order they stand), held until the test is disposed.
    readonly IDisposable slot = WindowedMatchSlots.take();
    readonly Stopwatch clock = Stopwatch.StartNew();

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(folder, recursive: true);
        slot.Dispose();
    }

    protected void waitFor(Func<bool> condition, string what, params ServerHostProcess[] processes)
    {
        while (!condition())
        {
            Assert.True(clock.Elapsed < timeout, what + ":\n" + string.Join("\n----\n", processes.Select(process => process.outputText())));
            Thread.Sleep(20);
        }
    }

    /// <summary>The dump's line of one part of the notice ("title", "reason", "action").</summary>
    static string noticeLine(string dump, string part) =>
        dump.Split('\n').SingleOrDefault(line => line.TrimStart().StartsWith("MatchNoticeHudElement-" + part + " ", StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException("the scene dump has no notice " + part + ":\n" + dump);

    protected static void assertNotice(string dump, string title, string reasonPart, string action)
    {
        Assert.Contains(" active ", noticeLine(dump, "title"), StringComparison.Ordinal);
        Assert.Contains("Text {\"" + title + "\"", noticeLine(dump, "title"), StringComparison.Ordinal);
        Assert.Contains(reasonPart, noticeLine(dump, "reason"), StringComparison.Ordinal);
        Assert.Contains("Text {\"" + action + "\"", noticeLine(dump, "action"), StringComparison.Ordinal);
    }

    /// <summary>Stops a window client as a service manager would.</summary>
    protected static void stop(ServerHostProcess client)
    {
        client.signal("TERM");
        Assert.True(client.waitForExit() == 143, client.outputText());
    }

    protected static ServerHostProcess startJoinableServer(string joinPath) =>
        new("", ["--server-host", "--bot-match", "deathmatch", "--join-file-out", joinPath, "--quit-after-frames", "100000"]);

    protected ServerHostProcess startWindowClient(params string[] args) => new("", [.. args, "--quit-after-frames", "100000"], display);
}

/// <summary>The local match's notice, on screen, and the new match Enter starts after it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LocalMatchNoticeProcessTests : MatchNoticeProcessTests
{
    [WindowFact]
    public void ALocalMatchLeftIdleShowsTheIdleNoticeOnScreen()
    {
        string png = Path.Combine(folder, "idle.png");
        string dumpPath = Path.Combine(folder, "idle.txt");
        // A second without input takes the player out: the round starts, the second passes and the server removes the
        // player, all well within the frames even at full speed.
        AppRunner.Result result = AppRunner.run(timeout, display.environment, "--idle-timeout", "1", "--quit-after-frames", "450", "--screenshot", png, "--scene-dump", dumpPath);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
        Assert.Contains("Server removing client for NotifyClientIsIdleUdpMessage after zero delay: local-player", result.output, StringComparison.Ordinal);
        assertNotice(File.ReadAllText(dumpPath), "Removed for being idle", "You gave no input for 1 second, so the server took you out of the match.",
            "Press Enter for a new match  -  Close the window to quit");
        Assert.Single(result.output.Split('\n'), line => line.Contains("[Lua] notice: ", StringComparison.Ordinal));

        // On screen: a dark band across the middle with the title in white letters in it.
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            int y = image.Height / 2;
            Raylib_cs.Color band = Raylib_cs.Raylib.GetImageColor(image, 10, y);
            Assert.True(band.R < 40 && band.G < 40 && band.B < 40, $"the band is not dark: {band.R} {band.G} {band.B}");
            int titleRow = y - (int)(95f * image.Height / 720f);
            int white = 0;
            for (int x = 0; x < image.Width; x++)
            {
                Raylib_cs.Color c = Raylib_cs.Raylib.GetImageColor(image, x, titleRow);
                if (c.R > 200 && c.G > 200 && c.B > 200) white++;
            }

            Assert.True(white > 40, $"only {white} white pixels on the title's row");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void EnterAfterTheIdleNoticeStartsANewLocalMatch()
    {
        using var client = startWindowClient("--idle-timeout", "1");
        waitFor(() => client.countLines("[Lua] notice: Removed for being idle") == 1, "no idle notice", client);
        new XInputDevice(display).pressIn(client.processId, "Return");
        // The new match's server took the player in again.
        waitFor(() => client.countLines("spawnVehicleForAccount local-player, teamIndex 1") == 2, "Enter started no new match", client);
        Assert.Equal(1, client.countLines("[Lua] local match local-match-2: you and 15 bots"));
        stop(client);
    }
}

/// <summary>A window joined to a server host: the notices of a refused join and of a server that shuts down.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class JoinedMatchNoticeProcessTests : MatchNoticeProcessTests
{
    [WindowFact]
    public void ARefusedJoinAndAServerThatShutsDownEachShowTheirNoticeInTheJoinedWindow()
    {
        string joinPath = Path.Combine(folder, "join.json");
        using var server = startJoinableServer(joinPath);
        waitFor(() => File.Exists(joinPath) && server.countLines("a player and 15 bots on archipelago") == 1, "no join file", server);

        // A join file whose member proof is not the match's: the server refuses the join.
        string forgedPath = Path.Combine(folder, "forged.json");
        JsonNode forged = JsonNode.Parse(File.ReadAllText(joinPath))!;
        forged["memberHash"] = new string('0', 64);
        File.WriteAllText(forgedPath, forged.ToJsonString());
        File.SetUnixFileMode(forgedPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        string refusedDump = Path.Combine(folder, "refused.txt");
        AppRunner.Result refused = AppRunner.run(timeout, display.environment, "--join", forgedPath, "--quit-after-frames", "300", "--scene-dump", refusedDump);
        Assert.True(refused.exitCode == 0, $"exit code {refused.exitCode}. Output:\n{refused.output}");
        assertNotice(File.ReadAllText(refusedDump), "The server refused the join", "member proof does not fit this match",
            "Press Enter to rejoin  -  Close the window to quit");
        Assert.Equal(1, server.countLines("match member hash mismatch"));

        // The real join file, then the server stops under the joined client, which shows the notice until its last frame.
        string shutDownDump = Path.Combine(folder, "shut-down.txt");
        using var client = new ServerHostProcess("", ["--join", joinPath, "--quit-after-frames", "400", "--scene-dump", shutDownDump], display);
        waitFor(() => server.countLines("Server got ConfirmStringLibraryUdpMessage: player-1") == 1, "the client never joined", client, server);
        server.signal("TERM");
        Assert.Equal(143, server.waitForExit());
        // A window drawing the whole match in software under a loaded machine may take minutes for its frames.
        Assert.True(client.waitForExit(timeout) == 0, client.outputText());
        Assert.Equal(1, client.countLines("[Lua] notice: "));
        assertNotice(File.ReadAllText(shutDownDump), "The server shut down", "The match server is shutting down, so the match has ended.",
            "Press Enter to rejoin  -  Close the window to quit");
    }
}

/// <summary>A joined player removed for being idle, back with Enter, and its client's leaving as the server sees it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class JoinedPlayerIdleNoticeProcessTests : MatchNoticeProcessTests
{
    [WindowFact]
    public void AJoinedPlayerRemovedForBeingIdleRejoinsWithEnterAndTheServerLogsOneLineWhenTheClientCloses()
    {
        string joinPath = Path.Combine(folder, "join.json");
        using var server = startJoinableServer(joinPath);
        waitFor(() => File.Exists(joinPath) && server.countLines("a player and 15 bots on archipelago") == 1, "no join file", server);

        // Three seconds without input: enough for the test to close the rejoined client before it is idle again.
        using var client = startWindowClient("--join", joinPath, "--idle-timeout", "3");
        const string joined = "Server got ConfirmStringLibraryUdpMessage: player-1";
        waitFor(() => client.countLines("[Lua] notice: Removed for being idle") == 1, "no idle notice", client, server);
        Assert.Equal(1, server.countLines("Server removing client for NotifyClientIsIdleUdpMessage after zero delay: player-1"));

        new XInputDevice(display).pressIn(client.processId, "Return");
        waitFor(() => server.countLines(joined) == 2, "Enter did not rejoin", client, server);

        stop(client);
        // The closing client said it leaves: the server lets it go at once, in one line, and never waits for it.
        waitFor(() => server.countLines("Server got ClientWillDisconnectMessage (player-1") == 1, "the server never heard the client leave", server);
        // The others are told of leaves and joins coalesced (the last they heard is that the player went), so what shows
        // that the server let the player go is the match marking the departed member.
        waitFor(() => server.countLines("Marking disconnected account as idle: player-1") >= 1, "the server never let the player go", server);
        Assert.Equal(0, server.countLines("did not respond to reliable messages"));
    }
}
