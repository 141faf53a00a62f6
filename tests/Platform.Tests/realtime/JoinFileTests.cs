/*
 * Checks that a join file, a JSON text telling the client which match to join and how, is parsed,
 * read and written strictly. One complete text is the base, and the bad cases are made from it by
 * replacing a field name or a value. Malformed texts go straight to JoinFile.parse, while cases
 * about the file itself, such as its size, kind and permissions, go through JoinFile.read or
 * write. Each test works in its own temporary folder, which Dispose deletes.
 */
using System.Text;
using Platform;

namespace Platform.Tests;

public sealed class JoinFileTests : IDisposable
{
    /// <summary>
    /// The helpers below search this text for exact spellings. Replace returns its input unchanged
    /// when nothing matches, so after an edit here a case could end up testing the complete text;
    /// change the patterns along with it.
    /// </summary>
    const string complete = """
        {"address":"127.0.0.1","port":40123,"matchId":"m-1","accountId":"player-1","memberHash":"abc",
         "matchData":{"gameMode":"deathmatch","members":[{"accountId":"player-1","teamIndex":1,"isServerBot":false,"emoteConfigIds":[]}]}}
        """;

    readonly string folder = Directory.CreateTempSubdirectory("skyrend-join-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Renames the field instead of cutting it out, so the text stays valid JSON: "port" becomes
    /// "xport". A name that occurs twice, such as accountId, is renamed in both places.
    /// </summary>
    static string without(string field) => complete.Replace($"\"{field}\":", $"\"x{field}\":", StringComparison.Ordinal);

    /// <summary>
    /// Besides missing fields this covers values that do not count: port 70000 is above 65535, a
    /// port in quotes is a text and not a number, and an empty memberHash is treated like a missing
    /// one.
    /// </summary>
    public static TheoryData<string, string> broken => new()
    {
        { "not json", "is not JSON" },
        { "[1, 2]", "is not a JSON object" },
        { without("address"), "has no \"address\" text" },
        { without("port"), "has no \"port\" from 1 to 65535" },
        { complete.Replace("40123", "70000", StringComparison.Ordinal), "has no \"port\" from 1 to 65535" },
        { complete.Replace("40123", "\"40123\"", StringComparison.Ordinal), "has no \"port\" from 1 to 65535" },
        { without("matchId"), "has no \"matchId\" text" },
        { without("accountId"), "has no \"accountId\" text" },
        { complete.Replace("\"abc\"", "\"\"", StringComparison.Ordinal), "has no \"memberHash\" text" },
        { without("members"), "has no \"matchData\" with its \"members\"" },
        { without("matchData"), "has no \"matchData\" with its \"members\"" },
    };

    [Theory]
    [MemberData(nameof(broken))]
    public void AFileThatIsNotAUsableJoinFileIsRefusedWithWhatIsMissing(string text, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => JoinFile.parse(Encoding.UTF8.GetBytes(text), "join.json"));
        Assert.StartsWith("the join file 'join.json' " + expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Replaces the value of one field, and any name not listed means gameMode. The account id also
    /// occurs in the member list, so its pattern takes in the following key to hit only the outer
    /// one, and the key is put back afterwards. Serializing the value escapes line breaks and
    /// quotes, so the JSON stays valid.
    /// </summary>
    static string with(string field, string value) =>
        complete.Replace(field switch
        {
            "address" => "\"127.0.0.1\"",
            "matchId" => "\"m-1\"",
            "accountId" => "\"player-1\",\"memberHash\"",
            "memberHash" => "\"abc\"",
            _ => "\"deathmatch\"",
        }, System.Text.Json.JsonSerializer.Serialize(value) + (field == "accountId" ? ",\"memberHash\"" : ""), StringComparison.Ordinal);

    /// <summary>Files a hostile or broken writer could leave; each is refused by the launch's read, before any window.</summary>
    public static TheoryData<string, string> hostile => new()
    {
        { with("address", "::1"), "has an \"address\" that is neither an IPv4 address nor a host name" },
        { with("address", "255.255.255.255"), "has an \"address\" that is neither" },
        { with("address", "0.0.0.0"), "has an \"address\" that is neither" },
        { with("address", "224.0.0.1"), "has an \"address\" that is neither" },
        { with("address", "999.999.1.1"), "has an \"address\" that is neither" },
        { with("address", "127.1"), "has an \"address\" that is neither" },
        { with("address", "host name"), "has an \"address\" that is neither" },
        { with("address", new string('a', 254)), "has its \"address\" longer than 253 characters" },
        { with("matchId", new string('m', 300_000)), "has its \"matchId\" longer than 128 characters" },
        { with("memberHash", new string('f', 129)), "has its \"memberHash\" longer than 128 characters" },
        { with("accountId", "player-1\n[Info] forged"), "has a control character in its \"accountId\"" },
        { with("gameMode", new string('g', 257)), "has a match data text longer than 256 characters" },
        { with("memberHash", new string('f', 1 << 20)), "is larger than a join file can be" },
    };

    /// <summary>
    /// The lengths lie just above their limits: 254 for 253, 129 for 128, 257 for 256. The matchId
    /// of 300,000 characters still passes the size check and is refused for its own length, while
    /// 1,048,576 characters are refused for the size of the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(hostile))]
    public void AHostileJoinFileIsRefusedWithOneLineSayingWhy(string text, string expected)
    {
        string path = Path.Combine(folder, "join.json");
        File.WriteAllText(path, text);
        // A file that others can read is refused for its mode, so the mode is narrowed to let the
        // case reach the check it is about.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var error = Assert.Throws<InvalidDataException>(() => JoinFile.read(path));
        Assert.StartsWith($"the join file '{path}' " + expected, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        // Holds even for the longest values, so a message cannot repeat them in full.
        Assert.True(error.Message.Length < 600, error.Message);
    }

    [Fact]
    public void BytesThatAreNotUtf8InsideATextAreARefusalNotACrash()
    {
        // The character 1 occurs nowhere else in the text and is one byte in UTF-8, so it marks
        // the place where the bad byte goes.
        byte[] bytes = Encoding.UTF8.GetBytes(complete.Replace("\"deathmatch\"", "\"death\u0001\"", StringComparison.Ordinal));
        int at = Array.IndexOf(bytes, (byte)1);
        bytes[at] = 0xC3; // a lead byte with no continuation
        var error = Assert.Throws<InvalidDataException>(() => JoinFile.parse(bytes, "join.json"));
        Assert.StartsWith("the join file 'join.json' is not JSON text", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ANamedPipeIsRefusedWithoutWaitingForAWriter()
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(folder, "join.fifo");
        // Mode 600 rules out a refusal over permissions, so only the kind of file can be the
        // reason.
        using (var make = System.Diagnostics.Process.Start("mkfifo", ["-m", "600", path])) make.WaitForExit();
        // Opening a pipe for reading normally blocks until a writer opens it. The read runs on
        // another thread with a limit of ten seconds, so a blocked read fails the test instead of
        // hanging it.
        var error = await Task.Run(() => Assert.Throws<InvalidDataException>(() => JoinFile.read(path))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("is not a regular file", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHostNameIsResolvedAtLaunchToItsIPv4Address()
    {
        string path = Path.Combine(folder, "join.json");
        // The name is written as it is; only read turns it into an address.
        JoinFile.write(path, with("address", "localhost"));
        Assert.Equal("127.0.0.1", JoinFile.read(path).address);
    }

    [Fact]
    public void AWrittenFileIsReadableByItsOwnerOnlyAndReadsBack()
    {
        string path = Path.Combine(folder, "join.json");
        JoinFile.write(path, complete);
        // The write must not leave its partial file beside the finished one.
        Assert.False(File.Exists(path + ".partial"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        var file = JoinFile.read(path);
        Assert.Equal(("127.0.0.1", 40123, "m-1", "player-1", "abc"), (file.address, file.port, file.matchId, file.accountId, file.memberHash));
        Assert.Contains("\"gameMode\":\"deathmatch\"", file.matchDataJson, StringComparison.Ordinal);
        // Its text never carries the proof.
        Assert.DoesNotContain("abc", file.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TextThatIsNotAJoinFileIsNeverWritten()
    {
        string path = Path.Combine(folder, "join.json");
        Assert.Throws<InvalidDataException>(() => JoinFile.write(path, without("port")));
        // The text is checked before it takes effect: neither the file nor a partial one may
        // remain.
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".partial"));
    }

    [Fact]
    public void AFileOthersCanReadIsRefused()
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(folder, "join.json");
        JoinFile.write(path, complete);
        // Read access for the group alone is enough to be refused.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead);
        var error = Assert.Throws<InvalidDataException>(() => JoinFile.read(path));
        Assert.Contains("can be read or changed by other users", error.Message, StringComparison.Ordinal);
        // A missing file gives the same exception type as a bad one, so a caller can handle both
        // in one place.
        Assert.Throws<InvalidDataException>(() => JoinFile.read(Path.Combine(folder, "missing.json")));
    }

    [Fact]
    public void TheMatchDataReachesLuaAsPlainTables()
    {
        using var bridge = new LuaBridge();
        var file = JoinFile.parse(Encoding.UTF8.GetBytes(complete), "join.json");
        using var data = file.matchDataAsLuaTable(bridge);
        // The chunk returns a function, which is then called with the table. Lua counts from 1, so
        // members[1] is the first member of the JSON array. The team index is compared inside Lua,
        // so the result does not depend on whether the number prints as 1 or 1.0, and the empty
        // JSON array must arrive as a table of length 0.
        using var check = (NLua.LuaFunction)bridge.runChunk(Encoding.UTF8.GetBytes("""
            return function(data)
              local member = data.members[1]
              return data.gameMode .. "|" .. member.accountId .. "|" .. tostring(member.teamIndex == 1) .. "|" .. tostring(member.isServerBot)
                .. "|" .. #member.emoteConfigIds
            end
            """), "test")[0]!;
        Assert.Equal("deathmatch|player-1|true|false|0", check.Call(data)[0]);
    }
}
