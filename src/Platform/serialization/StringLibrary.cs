using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Platform;

/// <summary>
/// An ordered table of texts held identically by both ends of a connection, so that a text in it travels as its
/// 16-bit index. Entries are only ever appended, so an index never changes once given.
/// </summary>
public sealed class StringLibrary
{
    public readonly List<string> contents = new();
    public readonly List<string> notKnownContents = new();
    public readonly Dictionary<string, int> containedStrings = new(StringComparer.Ordinal);

    /// <summary>Adds a text unless it is already held; a repeated text keeps its first index and standing.</summary>
    public void addString(string value, bool known)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!containedStrings.TryAdd(value, contents.Count))
        {
            return;
        }
        contents.Add(value);
        if (!known)
        {
            notKnownContents.Add(value);
        }
    }

    public void addKnownStrings(List<string> knownStrings)
    {
        foreach (string value in knownStrings)
        {
            addString(value, known: true);
        }
    }

    public void addStrings(List<string> strings)
    {
        foreach (string value in strings)
        {
            addString(value, known: false);
        }
    }

    public int? getStringIndex(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return containedStrings.TryGetValue(value, out int index) ? index : null;
    }

    public string getString(int index)
    {
        if ((uint)index >= (uint)contents.Count)
        {
            throw new KeyNotFoundException("No string for index in library: " + index.ToString(CultureInfo.InvariantCulture) + string.Format(CultureInfo.InvariantCulture, ", contents size = {0}", contents.Count));
        }
        return contents[index];
    }

    public List<string> getNotKnownContents() => notKnownContents;

    public List<string> getAllContents() => contents;

    /// <summary>The lower-case hexadecimal MD5 digest of the text's UTF-8 bytes.</summary>
    public static string md5HashOfString(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt)));

    /// <summary>Every entry in index order, each followed by a line feed.</summary>
    public string buildKnownContentsJoinedString()
    {
        var joined = new StringBuilder();
        foreach (string value in contents)
        {
            joined.Append(value).Append('\n');
        }
        return joined.ToString();
    }

    /// <summary>The digest line the two ends compare.</summary>
    public string buildKnownContentsHash(string joinedString) =>
        string.Format(CultureInfo.InvariantCulture, "contentsHash = {0}, contents count {1}", md5HashOfString(joinedString), contents.Count);
}
