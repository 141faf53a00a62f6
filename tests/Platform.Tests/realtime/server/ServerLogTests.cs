namespace Platform.Tests.Realtime.Server;

[Collection("Process-wide state")]
public sealed class ServerLogTests : IDisposable
{
    readonly ServerHostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    // Rows of a line's two parts: short ones, ends longer than a push's stack buffer, a character of four UTF-8
    // bytes where the buffer ends, text outside ASCII, and an empty part on either side.
    public static TheoryData<string, string> lines => new()
    {
        { "More total vehicles spawned than expected: 61, ", "configId = aircraft-falcon, vehicleId = 7" },
        { "More total vehicles spawned than expected: 2147483647, ", "equipment = " + string.Join(", ", Enumerable.Range(1, 60).Select(i => "s" + i + ": m/1")) },
        { "count 1, ", new string('x', 503) + "😀 after the pair" },
        { "pilote ", "é€ ünïcode " + new string('€', 400) },
        { "nothing after it", "" },
        { "", "nothing before it" },
    };

    [Theory]
    [MemberData(nameof(lines))]
    public void AnErrorLoggedInTwoPartsIsTheLineOfTheJoinedTextWithNoFields(string start, string end)
    {
        fixture.host.logError(start + end);
        fixture.host.logError(start.AsSpan(), end);

        Assert.Equal(["error: " + start + end, "error: " + start + end], fixture.logs()[^2..]);
        Assert.Null(fixture.fieldsOf(start + end));
    }
}
