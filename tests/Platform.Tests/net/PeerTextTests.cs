namespace Platform.Tests.Net;

public sealed class PeerTextTests
{
    public static TheoryData<string?, string> texts => new()
    {
        { null, "<null>" },
        { "a1", "a1" },
        { "a1\n[Info] Server shutting down", "a1\\n[Info] Server shutting down" },
        { "tab\tcr\rnul\0bell\a", "tab\\tcr\\rnul\\u0000bell\\u0007" },
        // A backslash is doubled, so an escape in the log always stands for one in the text.
        { "C:\\n", "C:\\\\n" },
        // Line separator and a right-to-left override, which could fake or hide a line.
        { "x\u2028y\u202Ez", "x\\u2028y\\u202Ez" },
        { "émoji 🛩", "émoji 🛩" },
        { new string('a', 200), new string('a', 200) },
        { new string('a', 250_000), new string('a', 200) + "... (249800 more characters)" },
        { new string('\n', 150), string.Concat(Enumerable.Repeat("\\n", 100)) + "... (50 more characters)" },
    };

    [Theory]
    [MemberData(nameof(texts))]
    public void Peer_text_is_escaped_onto_one_line_and_cut_to_two_hundred_characters(string? text, string logged) =>
        Assert.Equal(logged, PeerText.forLog(text));
}
