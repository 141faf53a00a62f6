using System.Globalization;
using System.Text;
using System.Text.Json;
using NLua;

namespace Platform;

/// <summary>
/// What a client needs to join a match a server host keeps a place in: the server's address and port, the match,
/// the account and its member proof, and the client's match data (the roster, as plain values). The proof lets
/// whoever holds it take the account's place, so the file is created readable by its owner only, and a file others
/// can read is refused; its contents never reach a log line.
/// </summary>
public sealed class JoinFile
{
    /// <summary>A join file is small; anything larger is not one.</summary>
    public const int maximumLength = 1 << 20;

    /// <summary>How deep the match data may nest (members, then their fields and lists).</summary>
    const int maximumDepth = 16;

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

    /// <summary>Reads a join file; one line says what is wrong with a file that is not a usable one.</summary>
    public static JoinFile read(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException($"the join file '{path}' does not exist");
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
            if ((mode & others) != 0)
            {
                throw new InvalidDataException($"the join file '{path}' can be read or changed by other users; it must be readable by its owner only");
            }
        }

        byte[] bytes;
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > maximumLength) throw new InvalidDataException($"the join file '{path}' is larger than a join file can be");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the join file '{path}' cannot be read: {e.Message}");
        }

        return parse(bytes, path);
    }

    /// <summary>Reads the JSON text of a join file; the name in the errors says which file it was.</summary>
    public static JoinFile parse(ReadOnlySpan<byte> json, string name)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = maximumDepth });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the join file '{name}' is not JSON: {e.Message}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the join file '{name}' is not a JSON object");
            string text(string field)
            {
                if (!root.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } result)
                {
                    throw new InvalidDataException($"the join file '{name}' has no \"{field}\" text");
                }

                return result;
            }

            string address = text("address");
            if (!root.TryGetProperty("port", out var portValue) || portValue.ValueKind != JsonValueKind.Number || !portValue.TryGetInt32(out int port) || port < 1 || port > 65535)
            {
                throw new InvalidDataException($"the join file '{name}' has no \"port\" from 1 to 65535");
            }

            string matchId = text("matchId");
            string accountId = text("accountId");
            string memberHash = text("memberHash");
            if (!root.TryGetProperty("matchData", out var matchData) || matchData.ValueKind != JsonValueKind.Object
                || !matchData.TryGetProperty("members", out var members) || members.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"the join file '{name}' has no \"matchData\" with its \"members\"");
            }

            return new JoinFile(address, port, matchId, accountId, memberHash, matchData.GetRawText());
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
