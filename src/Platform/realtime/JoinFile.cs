using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using NLua;

namespace Platform;

/// <summary>
/// What a client needs to join a match a server host keeps a place in: the server's address and port, the match,
/// the account and its member proof, and the client's match data (the roster, as plain values). The proof lets
/// whoever holds it take the account's place, so the file is created readable by its owner only, and a file others
/// can read is refused; its contents never reach a log line.
/// </summary>
public sealed partial class JoinFile
{
    /// <summary>A join file is small; anything larger is not one.</summary>
    public const int maximumLength = 1 << 20;

    /// <summary>How deep the match data may nest (members, then their fields and lists).</summary>
    const int maximumDepth = 16;

    /// <summary>The longest host name a resolver takes.</summary>
    public const int maximumAddressLength = 253;

    /// <summary>Ids and the member proof (64 hexadecimal digits) are short; a longer one is not one of ours.</summary>
    public const int maximumIdLength = 128;

    /// <summary>Any other text of the match data: names, configuration ids, the game mode.</summary>
    public const int maximumTextLength = 256;

    public readonly string address;
    public readonly int port;
    public readonly string matchId;
    public readonly string accountId;
    public readonly string memberHash;

    /// <summary>The client's match data as JSON: an object with the roster under "members".</summary>
    public readonly string matchDataJson;

    JoinFile(string address, int port, string matchId, string accountId, string memberHash, string matchDataJson)
    {
        this.address = address;
        this.port = port;
        this.matchId = matchId;
        this.accountId = accountId;
        this.memberHash = memberHash;
        this.matchDataJson = matchDataJson;
    }

    /// <summary>
    /// Reads a join file at launch; one line says what is wrong with a file that is not a usable one. Only a regular
    /// file is read (a pipe or a device could block the launch or never end), at most <see cref="maximumLength"/>
    /// bytes of it, and a host name in it is resolved here, so the client is handed an IPv4 address or nothing.
    /// </summary>
    public static JoinFile read(string path)
    {
        string shown = PeerText.forLog(path);
        if (!File.Exists(path)) throw new InvalidDataException($"the join file '{shown}' does not exist");
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
            if ((mode & others) != 0)
            {
                throw new InvalidDataException($"the join file '{shown}' can be read or changed by other users; it must be readable by its owner only");
            }
        }

        byte[] bytes;
        try
        {
            using var stream = openRegularFile(path, shown);
            bytes = readAtMost(stream, maximumLength, shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the join file '{shown}' cannot be read: {PeerText.forLog(e.Message)}");
        }

        var file = parse(bytes, shown);
        return file.withAddress(resolveAddress(file.address, shown));
    }

    /// <summary>
    /// Opens the file without waiting for a writer (opening a named pipe for reading would block until one comes),
    /// and refuses what cannot seek: pipes, sockets and terminals are no join files.
    /// </summary>
    static FileStream openRegularFile(string path, string shown)
    {
        FileStream stream;
        if (OperatingSystem.IsLinux())
        {
            const int readOnlyNonBlockingCloseOnExec = 0x0 | 0x800 | 0x80000;
            int descriptor = open(path, readOnlyNonBlockingCloseOnExec);
            if (descriptor < 0) throw new IOException("the system refused to open it (error " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture) + ")");
            stream = new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        }
        else
        {
            stream = File.OpenRead(path);
        }

        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new InvalidDataException($"the join file '{shown}' is not a regular file");
        }

        return stream;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    /// <summary>Reads to the end, but never more than one byte past the limit: a device that never ends is refused too.</summary>
    static byte[] readAtMost(Stream stream, int limit, string shown)
    {
        var buffer = new byte[Math.Min(limit + 1, 64 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > limit) throw new InvalidDataException($"the join file '{shown}' is larger than a join file can be");
                Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
            }

            int read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }

        if (length > limit) throw new InvalidDataException($"the join file '{shown}' is larger than a join file can be");
        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// The address the client sends to: four dotted numbers of a unicast IPv4 address as they stand, or a host name
    /// resolved now to its first IPv4 address. Anything else, or a name that does not resolve, is refused.
    /// </summary>
    static string resolveAddress(string address, string shown)
    {
        if (parseDottedIPv4(address) is IPAddress given) return given.ToString();
        if (!isHostName(address)) throw new InvalidDataException($"the join file '{shown}' has an \"address\" that is neither an IPv4 address nor a host name: '{PeerText.forLog(address)}'");
        IPAddress[] found;
        try
        {
            found = Dns.GetHostAddresses(address, AddressFamily.InterNetwork);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            throw new InvalidDataException($"the join file '{shown}' names the host '{address}', which does not resolve: {PeerText.forLog(e.Message)}");
        }

        foreach (var candidate in found)
        {
            if (isUnicast(candidate)) return candidate.ToString();
        }

        throw new InvalidDataException($"the join file '{shown}' names the host '{address}', which has no IPv4 address to send to");
    }

    /// <summary>Exactly four decimal numbers from 0 to 255 (no shorthand forms), of a unicast address; otherwise null.</summary>
    static IPAddress? parseDottedIPv4(string text)
    {
        var parts = text.Split('.');
        if (parts.Length != 4) return null;
        var bytes = new byte[4];
        for (int i = 0; i < 4; i++)
        {
            string part = parts[i];
            if (part.Length is 0 or > 3 || !part.All(char.IsAsciiDigit)) return null;
            int value = int.Parse(part, NumberStyles.None, CultureInfo.InvariantCulture);
            if (value > 255) return null;
            bytes[i] = (byte)value;
        }

        var address = new IPAddress(bytes);
        return isUnicast(address) ? address : null;
    }

    /// <summary>Not the unspecified address, nor broadcast, nor multicast: one host can answer it.</summary>
    static bool isUnicast(IPAddress address)
    {
        byte[] bytes = address.GetAddressBytes();
        if (bytes.Length != 4) return false;
        if (bytes[0] == 0) return false;
        if (bytes[0] >= 224) return false;
        return true;
    }

    /// <summary>
    /// Letters, digits, hyphens and dots in labels of 1 to 63 characters, and not all digits and dots (those are
    /// numeric addresses, which <see cref="parseDottedIPv4"/> takes or refuses).
    /// </summary>
    static bool isHostName(string text)
    {
        if (text.Length > maximumAddressLength) return false;
        bool hasLetter = false;
        foreach (var label in text.TrimEnd('.').Split('.'))
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-') return false;
            foreach (char c in label)
            {
                if (char.IsAsciiLetter(c)) hasLetter = true;
                else if (!char.IsAsciiDigit(c) && c != '-') return false;
            }
        }

        return hasLetter;
    }

    JoinFile withAddress(string resolved) =>
        resolved == address ? this : new JoinFile(resolved, port, matchId, accountId, memberHash, matchDataJson);

    /// <summary>
    /// Reads the JSON text of a join file; the name in the errors says which file it was. Any fault of the text is a
    /// refusal (bytes that are not UTF-8 included), every text has a length cap, and the ids and the proof, which
    /// reach log lines and the wire, hold no control characters.
    /// </summary>
    public static JoinFile parse(ReadOnlySpan<byte> json, string name)
    {
        if (json.Length > maximumLength) throw new InvalidDataException($"the join file '{name}' is larger than a join file can be");
        try
        {
            return parseDocument(json, name);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            throw new InvalidDataException($"the join file '{name}' is not JSON text: {PeerText.forLog(e.Message)}");
        }
    }

    static JoinFile parseDocument(ReadOnlySpan<byte> json, string name)
    {
        using var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = maximumDepth });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the join file '{name}' is not a JSON object");
        string text(string field, int limit)
        {
            if (!root.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } result)
            {
                throw new InvalidDataException($"the join file '{name}' has no \"{field}\" text");
            }

            if (result.Length > limit) throw new InvalidDataException($"the join file '{name}' has its \"{field}\" longer than {limit.ToString(CultureInfo.InvariantCulture)} characters");
            if (result.Any(char.IsControl)) throw new InvalidDataException($"the join file '{name}' has a control character in its \"{field}\"");
            return result;
        }

        string address = text("address", maximumAddressLength);
        if (!root.TryGetProperty("port", out var portValue) || portValue.ValueKind != JsonValueKind.Number || !portValue.TryGetInt32(out int port) || port < 1 || port > 65535)
        {
            throw new InvalidDataException($"the join file '{name}' has no \"port\" from 1 to 65535");
        }

        string matchId = text("matchId", maximumIdLength);
        string accountId = text("accountId", maximumIdLength);
        string memberHash = text("memberHash", maximumIdLength);
        if (!root.TryGetProperty("matchData", out var matchData) || matchData.ValueKind != JsonValueKind.Object
            || !matchData.TryGetProperty("members", out var members) || members.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"the join file '{name}' has no \"matchData\" with its \"members\"");
        }

        checkTexts(matchData, name);
        return new JoinFile(address, port, matchId, accountId, memberHash, matchData.GetRawText());
    }

    /// <summary>Decodes every name and text of the match data now, so that none fails or runs long once the window is open.</summary>
    static void checkTexts(JsonElement value, string name)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    if (property.Name.Length > maximumTextLength) throw new InvalidDataException($"the join file '{name}' has a match data name longer than {maximumTextLength.ToString(CultureInfo.InvariantCulture)} characters");
                    checkTexts(property.Value, name);
                }

                break;
            case JsonValueKind.Array:
                foreach (var element in value.EnumerateArray()) checkTexts(element, name);
                break;
            case JsonValueKind.String:
                if (value.GetString()!.Length > maximumTextLength) throw new InvalidDataException($"the join file '{name}' has a match data text longer than {maximumTextLength.ToString(CultureInfo.InvariantCulture)} characters");
                break;
        }
    }

    /// <summary>
    /// Writes a join file from its JSON text, which must read back as one: under a temporary name created readable
    /// by its owner only, then renamed to the path, so a client never reads half a file or one others could read.
    /// </summary>
    public static void write(string path, string json)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        parse(bytes, path);
        string pending = path + ".partial";
        File.Delete(pending);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(pending, options)) stream.Write(bytes);
            File.Move(pending, path, overwrite: true);
        }
        catch
        {
            File.Delete(pending);
            throw;
        }
    }

    /// <summary>The client's match data as a Lua table of plain values (objects as tables, arrays from 1).</summary>
    public LuaTable matchDataAsLuaTable(LuaBridge bridge)
    {
        using var document = JsonDocument.Parse(matchDataJson, new JsonDocumentOptions { MaxDepth = maximumDepth });
        return (LuaTable)toLua(bridge, document.RootElement)!;
    }

    /// <summary>The same, for the running Lua app.</summary>
    public LuaTable matchDataForLua() => matchDataAsLuaTable(KotlinLuaRuntimeDriver.runtime.luaServer!);

    static object? toLua(LuaBridge bridge, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var table = bridge.newTable();
                foreach (var property in value.EnumerateObject())
                {
                    object? item = toLua(bridge, property.Value);
                    if (item != null) bridge.setValue(table, property.Name, item);
                    (item as IDisposable)?.Dispose();
                }

                return table;
            }
            case JsonValueKind.Array:
            {
                var table = bridge.newTable();
                long index = 0;
                foreach (var element in value.EnumerateArray())
                {
                    object? item = toLua(bridge, element);
                    index++;
                    if (item != null) bridge.setValue(table, index, item);
                    (item as IDisposable)?.Dispose();
                }

                return table;
            }
            case JsonValueKind.String:
                return value.GetString();
            case JsonValueKind.Number:
                return value.TryGetInt64(out long whole) ? whole : value.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    public override string ToString() =>
        "JoinFile(" + address + ":" + port.ToString(CultureInfo.InvariantCulture) + ", match " + matchId + ", account " + accountId + ")";
}
