using System.Globalization;
using Engine;

namespace Platform;

/// <summary>
/// Replays kept on the device: one file per match under the data folder's "replays" folder, named after the
/// match id. The id names a file, so only plain identifiers are accepted (letters, digits, '-' and '_'), which can
/// neither leave the folder nor name a device or a hidden file; and a file is read only up to a size limit, so a
/// planted file cannot exhaust memory before playback checks its records.
/// </summary>
public static class ReplayFiles
{
    public const string folderName = "replays";
    public const string fileExtension = ".replay";
    public const int maxIdentifierLength = 128;

    /// <summary>The largest replay file read back; a recording of a long match stays far below it.</summary>
    public const long maxReplayFileBytes = 256L * 1024 * 1024;

    public static bool isPlainIdentifier(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > maxIdentifierLength) return false;
        foreach (char c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        }
        return true;
    }

    /// <summary>The file of the match's replay; an id that is no plain identifier is refused.</summary>
    public static string pathFor(string matchId)
    {
        if (!isPlainIdentifier(matchId)) throw new ArgumentException("Replay id is not a plain identifier: " + describe(matchId));
        return Path.Combine(Application.persistentDataPath, folderName, matchId + fileExtension);
    }

    /// <summary>Writes the replay of the match, replacing an earlier one; returns the file's path.</summary>
    public static string save(string matchId, byte[] replayData)
    {
        ArgumentNullException.ThrowIfNull(replayData);
        string path = pathFor(matchId);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, replayData);
        return path;
    }

    /// <summary>The saved replay of the match, or null when there is none; a file past the size limit is refused.</summary>
    public static byte[]? loadOrNull(string matchId)
    {
        string path = pathFor(matchId);
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        if (file.Length > maxReplayFileBytes)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "Replay file too large: {0} bytes, at most {1} are read", file.Length, maxReplayFileBytes));
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>An id for an error text: at most its first 64 characters, so a hostile id cannot flood the log.</summary>
    static string describe(string? id) => id == null ? "<null>" : "\"" + (id.Length > 64 ? id[..64] + "..." : id) + "\"";
}
