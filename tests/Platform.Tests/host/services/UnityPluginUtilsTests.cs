/*
 * Tests the utility functions offered to the app: digests, Base64, stream copying, file access and
 * simulated button presses. The file tests build a temporary root with a data and a persistent
 * folder, register both as the application's folders, and check that work inside them succeeds
 * while paths that lead elsewhere are refused. As those folders are static settings, Dispose
 * clears them and deletes the root. The button test runs in an engine that is reset before and
 * after it.
 */
using System.Text;
using Engine;

namespace Platform.Tests.host.services;

[Collection("Process-wide state")]
public class DigestAndBase64Tests
{
    /// <summary>
    /// The digests are computed while the data is built, so a hash call that raises shows up as a
    /// failure to supply the cases, not as a failed comparison.
    /// </summary>
    public static TheoryData<string, string> digestCases => new()
    {
        { UnityPluginUtils.sha256_text("abc"), "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad" },
        { UnityPluginUtils.sha256([]), "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855" },
        // Characters outside ASCII hash their UTF-8 sequences (c3 a9, e6 97 a5).
        { UnityPluginUtils.sha256_text("é日"), "f69de86ec009f18f517e27ed2ed49200e14105463ff045d7a8f74ab63d411e36" },
        { UnityPluginUtils.sha1("abc"u8.ToArray()), "a9993e364706816aba3e25717850c26c9cd0d89d" },
        { StringLibrary.md5HashOfString(""), "d41d8cd98f00b204e9800998ecf8427e" },
    };

    [Theory]
    [MemberData(nameof(digestCases))]
    public void DigestsAreLowerCaseHexadecimal(string digest, string expected) => Assert.Equal(expected, digest);

    /// <summary>
    /// One byte needs two padding signs, two bytes need one and three need none. FB FF yields both
    /// "+" and "/", which tells the standard alphabet from the URL variant.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0x66 }, "Zg==")]
    [InlineData(new byte[] { 0x66, 0x6F }, "Zm8=")]
    [InlineData(new byte[] { 0x66, 0x6F, 0x6F }, "Zm9v")]
    [InlineData(new byte[] { 0xFB, 0xFF }, "+/8=")]
    public void Base64BothWays(byte[] bytes, string text)
    {
        Assert.Equal(text, UnityPluginUtils.base64Encode(bytes));
        Assert.Equal(bytes, UnityPluginUtils.base64Decode(text));
    }

    /// <summary>
    /// "Zg=" has three characters, and Base64 text must come in groups of four; missing padding is
    /// not filled in.
    /// </summary>
    [Fact]
    public void TextThatIsNotBase64Raises() => Assert.Throws<FormatException>(() => UnityPluginUtils.base64Decode("Zg="));

    /// <summary>
    /// These three answer null instead of raising, so a caller has to be ready for a missing
    /// result.
    /// </summary>
    [Fact]
    public void CompressionAndDecryptionAnswerNothing()
    {
        Assert.Null(UnityPluginUtils.compress([1, 2, 3]));
        Assert.Null(UnityPluginUtils.decompress([1, 2, 3]));
        Assert.Null(UnityPluginUtils.aesDecrypt([1, 2, 3]));
    }

    [Fact]
    public void CopyStreamCopiesInBoundedChunksAndFlushes()
    {
        // 4500 bytes make two full chunks of 2000 and a rest of 500, so the last write must carry
        // only what was read, not the whole buffer. The values wrap around after 255.
        var data = Enumerable.Range(0, 4500).Select(i => (byte)i).ToArray();
        var output = new RecordingStream();
        UnityPluginUtils.CopyStream(new MemoryStream(data), output);
        Assert.Equal(data, output.ToArray());
        Assert.Equal([2000, 2000, 500], output.writes);
        Assert.True(output.flushed);
    }

    sealed class RecordingStream : MemoryStream
    {
        public readonly List<int> writes = new();
        public bool flushed;

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Notes the size and then passes the bytes on, so the test can check both the chunks
            // and the content.
            writes.Add(count);
            base.Write(buffer, offset, count);
        }

        public override void Flush() => flushed = true;
    }
}

/// <summary>The app's folders are process-wide.</summary>
[Collection("Process-wide state")]
public sealed class UnityPluginUtilsFileTests : IDisposable
{
    /// <summary>
    /// A new name for each instance keeps tests and parallel runs apart. The two app folders lie
    /// side by side in it, which the climbing test below uses.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "skyrend-files-" + Guid.NewGuid().ToString("N"));
    readonly string data;
    readonly string persistent;

    public UnityPluginUtilsFileTests()
    {
        data = Path.Combine(root, "data");
        persistent = Path.Combine(root, "persistent");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(persistent);
        Application.dataPath = data;
        Application.persistentDataPath = persistent;
    }

    public void Dispose()
    {
        // Cleared so that later tests do not work with folders that are about to be deleted.
        Application.dataPath = null!;
        Application.persistentDataPath = null!;
        Directory.Delete(root, true);
    }

    [Fact]
    public void FilesAndFoldersInsideThePersistentFolder()
    {
        var folder = Path.Combine(persistent, "a", "b");
        UnityPluginUtils.createDirectory(folder);
        Assert.True(UnityPluginUtils.directoryExists(folder));

        var file = Path.Combine(folder, "t.txt");
        UnityPluginUtils.writeFileText(file, "héllo");
        // "é" takes the two bytes C3 A9, so five characters make the length of 6 checked next.
        Assert.Equal("68C3A96C6C6F", Convert.ToHexString(File.ReadAllBytes(file))); // UTF-8 without a byte-order mark
        Assert.Equal(6, UnityPluginUtils.getFileLength(file));
        Assert.Equal("héllo", UnityPluginUtils.getFileTextContents(file));

        // Null means success here; failures come back as a text that starts with "error:".
        Assert.Null(UnityPluginUtils.writeFileBytes(file, [0xFF, 0xFE, 0x41, 0x00]));
        Assert.Equal("A", UnityPluginUtils.getFileTextContents(file)); // the byte-order mark selects UTF-16
        Assert.Equal(new byte[] { 0xFF, 0xFE, 0x41, 0x00 }, UnityPluginUtils.getFileByteContents(file));

        // The folder still holds the file, so a delete that is not recursive must fail and leave
        // it in place for the steps below.
        Assert.ThrowsAny<IOException>(() => UnityPluginUtils.deleteDirectory(folder, false));
        UnityPluginUtils.deleteFile(file);
        Assert.False(UnityPluginUtils.fileExists(file));
        // Unlike File.Delete, which ignores a missing file, this one raises.
        Assert.Throws<FileNotFoundException>(() => UnityPluginUtils.deleteFile(file));
        UnityPluginUtils.deleteDirectory(Path.Combine(persistent, "a"), true);
        Assert.False(UnityPluginUtils.directoryExists(folder));
    }

    [Fact]
    public void TheDataFolderIsReachableToo()
    {
        var file = Path.Combine(data, "shipped.bin");
        // Written with the plain File class, so only the read goes through the helper.
        File.WriteAllBytes(file, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, UnityPluginUtils.getFileByteContents(file));
    }

    [Fact]
    public void AWriteIntoAMissingFolderAnswersAnErrorText()
    {
        // The missing folder is not created on the way, and the failure is returned, not thrown.
        var answer = UnityPluginUtils.writeFileBytes(Path.Combine(persistent, "missing", "f.bin"), [1]);
        Assert.StartsWith("error:", answer, StringComparison.Ordinal);
    }

    public static TheoryData<string> outsidePaths => new()
    {
        Path.Combine(Path.GetTempPath(), "elsewhere.txt"),
        "/etc/passwd",
        "relative.txt",
    };

    [Theory]
    [MemberData(nameof(outsidePaths))]
    public void PathsOutsideTheAppFoldersFail(string path)
    {
        Assert.Throws<UnauthorizedAccessException>(() => UnityPluginUtils.getFileByteContents(path));
        Assert.Throws<UnauthorizedAccessException>(() => UnityPluginUtils.fileExists(path));
        Assert.Throws<UnauthorizedAccessException>(() => UnityPluginUtils.writeFileText(path, "x"));
        // writeFileBytes reports a refused path in its answer, while the three calls above throw.
        // A caller that ignores the answer would not notice the refusal.
        Assert.StartsWith("error:UnityPluginUtils: path outside", UnityPluginUtils.writeFileBytes(path, [1]), StringComparison.Ordinal);
    }

    [Fact]
    public void ClimbingOutOfAFolderOrIntoASiblingWithTheSamePrefixFails()
    {
        // Resolves to "data-not" beside the data folder. It begins with the same letters as
        // "data", so comparing prefixes without a separator would let it through; the next case
        // does the same with the persistent folder.
        Assert.Throws<UnauthorizedAccessException>(() =>
            UnityPluginUtils.fileExists(Path.Combine(persistent, "..", "data-not", "x")));
        Assert.Throws<UnauthorizedAccessException>(() => UnityPluginUtils.fileExists(persistent + "-sibling/x"));
        // Two steps up leave the root altogether, so the target would be "escaped" in the
        // temporary folder. The last check looks in that same place, to show that the refusal came
        // before anything was created.
        Assert.Throws<UnauthorizedAccessException>(() =>
            UnityPluginUtils.createDirectory(Path.Combine(persistent, "..", "..", "escaped")));
        Assert.False(Directory.Exists(Path.Combine(root, "..", "escaped")));
    }
}

public sealed class SimulatedButtonPressTests : IDisposable
{
    public SimulatedButtonPressTests() => EngineLoop.reset();

    public void Dispose() => EngineLoop.reset();

    [Fact]
    public void ASubmittedButtonActsAsIfPressedUnlessItIsNotInteractable()
    {
        new GameObject("events").AddComponent<EventSystem>();
        var button = new GameObject("button").AddComponent<Button>();
        var presses = 0;
        button.onClick.AddListener(() => presses++);

        UnityPluginUtils.simulateButtonPress(button);
        // The second press must not reach the listener, so the count stays at 1. The first press
        // shows that the listener works at all.
        button.interactable = false;
        UnityPluginUtils.simulateButtonPress(button);

        Assert.Equal(1, presses);
    }
}
