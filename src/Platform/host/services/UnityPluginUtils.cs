using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Platform;

/// <summary>
/// File access, digests, Base64 and a few developer operations for the Lua app. File operations reach only the app's
/// data and persistent folders: any other path fails with <see cref="UnauthorizedAccessException"/>.
/// </summary>
public static class UnityPluginUtils
{
    public const int copyChunkLength = 2000;

    [ProcessWide("memory the process holds back to free when it runs out")]
    public static object? outOfMemoryBuffer;

    public static string sha256_text(string text) => sha256(Encoding.UTF8.GetBytes(text));

    public static string sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string sha1(byte[] bytes) => Convert.ToHexStringLower(SHA1.HashData(bytes));

    /// <summary>The full path of <paramref name="path"/> when it lies inside the data or the persistent folder.</summary>
    public static string allowedPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (isInside(full, Application.dataPath) || isInside(full, Application.persistentDataPath))
        {
            return full;
        }

        throw new UnauthorizedAccessException("UnityPluginUtils: path outside the app's data and persistent folders: " + path);
    }

    static bool isInside(string fullPath, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return fullPath.Equals(root, StringComparison.Ordinal) ||
               fullPath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The length in bytes; a file of 2 GiB or more raises.</summary>
    public static int getFileLength(string path) => checked((int)new FileInfo(allowedPath(path)).Length);

    public static void createDirectory(string path) => Directory.CreateDirectory(allowedPath(path));

    public static bool directoryExists(string path) => Directory.Exists(allowedPath(path));

    public static bool fileExists(string path) => File.Exists(allowedPath(path));

    public static void deleteDirectory(string path, bool recursive) => Directory.Delete(allowedPath(path), recursive);

    public static void deleteFile(string path)
    {
        var full = allowedPath(path);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException("UnityPluginUtils.deleteFile: no such file: " + path, path);
        }

        File.Delete(full);
    }

    /// <summary>The whole file as text: UTF-8 unless a byte-order mark names another encoding.</summary>
    public static string getFileTextContents(string path) => File.ReadAllText(allowedPath(path), Encoding.UTF8);

    public static byte[] getFileByteContents(string path) => File.ReadAllBytes(allowedPath(path));

    /// <summary>Creates or overwrites the file. Never raises: null on success, else a text naming the failure kind
    /// ("sharing-violation:", "disk-full:" or "error:") followed by its message.</summary>
    public static string? writeFileBytes(string path, byte[] bytes)
    {
        try
        {
            File.WriteAllBytes(allowedPath(path), bytes);
            return null;
        }
        catch (IOException e) when (e.Message.Contains("Sharing violation on path", StringComparison.Ordinal))
        {
            return "sharing-violation:" + e.Message;
        }
        catch (IOException e) when (e.Message.Contains("Disk full", StringComparison.Ordinal) ||
                                    e.Message.Contains("Win32 IO returned 112", StringComparison.Ordinal))
        {
            return "disk-full:" + e.Message;
        }
        catch (Exception e)
        {
            return "error:" + e.Message;
        }
    }

    /// <summary>Creates or overwrites the file with the text as UTF-8 without a byte-order mark.</summary>
    public static void writeFileText(string path, string text) =>
        File.WriteAllText(allowedPath(path), text, new UTF8Encoding(false));

    /// <summary>Copies in chunks of at most 2000 bytes until a read returns nothing, then flushes.</summary>
    public static void CopyStream(Stream input, Stream output)
    {
        var buffer = new byte[copyChunkLength];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
        }

        output.Flush();
    }

    public static string base64Encode(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>The bytes of standard Base64; text that is not Base64 raises.</summary>
    public static byte[] base64Decode(string text) => Convert.FromBase64String(text);

    public static byte[]? compress(byte[] bytes) => null;

    public static byte[]? decompress(byte[] bytes) => null;

    public static byte[]? aesDecrypt(byte[] bytes) => null;

    /// <summary>Makes the button act as if the user had submitted it, through the current event system.</summary>
    public static void simulateButtonPress(Button button)
    {
        var eventSystem = EventSystem.current ?? throw new InvalidOperationException("UnityPluginUtils.simulateButtonPress: no event system");
        ExecuteEvents.Execute(button.gameObject, new BaseEventData(eventSystem), ExecuteEvents.submitHandler);
    }
}
