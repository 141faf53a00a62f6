/*
 * Checks that replay bytes are stored under the persistent data path by identifier, and that bad
 * identifiers and oversized files are refused. Each test points the process-wide path at its own
 * temporary folder, which starts out missing and is deleted in `Dispose`, so a test can also tell
 * whether a refused call touched the disk.
 */
using Engine;

namespace Platform.Tests.Realtime;

[Collection("Process-wide state")]
public sealed class ReplayFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so each case gets its own folder name.
    /// </summary>
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "replay-files-" + Guid.NewGuid().ToString("N"));

    public ReplayFilesTests() => Application.persistentDataPath = dataFolder;

    public void Dispose()
    {
        Application.persistentDataPath = null!;
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    [Theory]
    [InlineData("match-1", true)]
    [InlineData("3f2a_9B", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../escape", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("CON.replay", false)]
    [InlineData("name with space", false)]
    [InlineData("é", false)]
    public void Only_plain_identifiers_name_a_replay_file(string id, bool plain)
    {
        Assert.Equal(plain, ReplayFiles.isPlainIdentifier(id));
        if (plain)
        {
            Assert.Equal(Path.Combine(dataFolder, "replays", id + ".replay"), ReplayFiles.pathFor(id));
            return;
        }
        var error = Assert.Throws<ArgumentException>(() => ReplayFiles.save(id, [1]));
        Assert.StartsWith("Replay id is not a plain identifier: ", error.Message, StringComparison.Ordinal);
        // The refusal has to come before any folder is created.
        Assert.False(Directory.Exists(dataFolder));
    }

    [Fact]
    public void An_identifier_longer_than_the_limit_is_refused_and_named_shortly()
    {
        string id = new('a', ReplayFiles.maxIdentifierLength + 1);
        Assert.True(ReplayFiles.isPlainIdentifier(id[..ReplayFiles.maxIdentifierLength]));
        var error = Assert.Throws<ArgumentException>(() => ReplayFiles.pathFor(id));
        // The message quotes just the first 64 characters and then "...", so a huge identifier
        // cannot flood it.
        Assert.Equal("Replay id is not a plain identifier: \"" + new string('a', 64) + "...\"", error.Message);
    }

    [Fact]
    public void A_saved_replay_loads_back_and_a_missing_or_oversized_one_does_not()
    {
        // A missing file gives null, even while the folder does not exist yet.
        Assert.Null(ReplayFiles.loadOrNull("match-1"));

        ReplayFiles.save("match-1", [0x11, 0x27, 0x00]);
        Assert.Equal([0x11, 0x27, 0x00], ReplayFiles.loadOrNull("match-1"));

        // Stretches the file to one byte over the limit without writing the data: 268435456 is 256
        // x 1024 x 1024. The load must then throw and not return null, which would read as a
        // missing replay.
        using (var file = new FileStream(ReplayFiles.pathFor("match-1"), FileMode.Open)) file.SetLength(ReplayFiles.maxReplayFileBytes + 1);
        var error = Assert.Throws<InvalidDataException>(() => ReplayFiles.loadOrNull("match-1"));
        Assert.Equal("Replay file too large: 268435457 bytes, at most 268435456 are read", error.Message);
    }
}
