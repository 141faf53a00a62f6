using System.Diagnostics;

namespace App.Tests;

/// <summary>A server host that keeps a place for a player writes a join file, and a windowed client joins through it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class JoinFileProcessTests : IDisposable
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(120);
    readonly string folder = Directory.CreateTempSubdirectory("skyrend-join-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheHostWritesAnOwnerOnlyJoinFileAndTheWindowsClientJoinsThroughItUntilItQuits()
    {
        using var slot = WindowedMatchSlots.take();
        string path = Path.Combine(folder, "join.json");
        // Without a key in the environment the host makes one of its own.
        using var server = new ServerHostProcess("", ["--server-host", "--bot-match", "deathmatch", "--join-file-out", path, "--quit-after-frames", "100000"]);
        var clock = Stopwatch.StartNew();
        void waitFor(Func<bool> condition, string what)
        {
            while (!condition())
            {
                Assert.True(clock.Elapsed < timeout, what + ":\n" + server.outputText());
                Thread.Sleep(20);
            }
        }

        bool serverSaid(string text) => server.outputText().Contains(text, StringComparison.Ordinal);
        waitFor(() => File.Exists(path) && serverSaid("a player and 15 bots on archipelago"), "no join file");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        using var display = PrivateDisplay.start();
        AppRunner.Result client = AppRunner.run(timeout, display.environment, "--join", path, "--quit-after-frames", "200");
        Assert.True(client.exitCode == 0, $"exit code {client.exitCode}. Output:\n{client.output}");
        Assert.Contains("[Lua] joining match bot-match-deathmatch at 127.0.0.1:", client.output, StringComparison.Ordinal);
        Assert.Contains("client got ConfirmConnectionUdpMessage: player-1", client.output, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", client.output, StringComparison.Ordinal);
        // The game's request brings its strings: it is answered at once, with no wait for its re-sends.
        Assert.False(serverSaid("Holding ConfirmConnectionUdpMessage"), server.outputText());

        // The player's aircraft spawned on the server, and its leaving is seen there.
        waitFor(() => serverSaid("Broadcasting MemberDisconnectedLogMessage: player-1"), "the server never saw the player leave");
        Assert.True(serverSaid("spawnVehicleForAccount player-1, teamIndex 1"), server.outputText());
        // The quitting client said it leaves, so the server let it go in one line instead of resending to it until it timed out.
        Assert.True(serverSaid("Server got ClientWillDisconnectMessage (player-1"), server.outputText());
        Assert.False(serverSaid("did not respond to reliable messages"), server.outputText());
    }

    public static TheoryData<string, string> refusedJoinFiles => new()
    {
        { """{"address":"127.0.0.1","port":4,"matchId":"m","accountId":"a","matchData":{"members":[]}}""", "has no \"memberHash\" text" },
        { "", "is not JSON" },
        { """{"address":"::1","port":4,"matchId":"m","accountId":"a","memberHash":"h","matchData":{"members":[]}}""", "has an \"address\" that is neither an IPv4 address nor a host name" },
        { """{"address":"127.0.0.1","port":4,"matchId":"m","accountId":"a\n[Error] forged","memberHash":"h","matchData":{"members":[]}}""", "has a control character in its \"accountId\"" },
        // A lead byte with nothing after it inside a text: not UTF-8.
        { "{\"address\":\"127.0.0.1\",\"port\":4,\"matchId\":\"m\xC3\",\"accountId\":\"a\",\"memberHash\":\"h\",\"matchData\":{\"members\":[]}}", "is not JSON text" },
    };

    [Theory]
    [MemberData(nameof(refusedJoinFiles))]
    public void AJoinFileThatIsNotUsableStopsTheLaunchWithOneLine(string text, string expected)
    {
        string path = Path.Combine(folder, "join.json");
        // Characters up to U+00FF stand for the byte of that value, so a case can hold bytes that are not UTF-8.
        File.WriteAllBytes(path, text.Any(c => c > 0x7F) ? System.Text.Encoding.Latin1.GetBytes(text) : System.Text.Encoding.UTF8.GetBytes(text));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AppRunner.Result result = AppRunner.run(timeout, "--join", path);
        Assert.Equal(2, result.exitCode);
        Assert.StartsWith($"--join: the join file '{path}' {expected}", result.errors.Trim(), StringComparison.Ordinal);
        Assert.Single(result.errors.Trim().Split('\n'));
    }

    [Fact]
    public void ANamedPipeForAJoinFileStopsTheLaunchInsteadOfBlockingIt()
    {
        string path = Path.Combine(folder, "join.fifo");
        using (var make = Process.Start("mkfifo", ["-m", "600", path])) make.WaitForExit();
        AppRunner.Result result = AppRunner.run(TimeSpan.FromSeconds(30), "--join", path);
        Assert.Equal(2, result.exitCode);
        Assert.Equal($"--join: the join file '{path}' is not a regular file", result.errors.Trim());
    }

    [Fact]
    public void AJoinFileOthersCanReadStopsTheLaunch()
    {
        string path = Path.Combine(folder, "join.json");
        File.WriteAllText(path, "{}");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        AppRunner.Result result = AppRunner.run(timeout, "--join", path);
        Assert.Equal(2, result.exitCode);
        Assert.Contains("can be read or changed by other users", result.errors, StringComparison.Ordinal);
    }
}
