/*
 * Checks a table that numbers distinct texts in the order they are first added and remembers
 * whether each was added as known. The tests cover lookup in both directions, the failures for bad
 * indexes and null texts, and the MD5 line that summarises the contents. The last test builds two
 * tables by the same calls, because an index names the same text at both ends only if both add
 * their texts in the same order.
 */
namespace Platform.Tests.Serialization;

public class StringLibraryTests
{
    [Fact]
    public void A_repeated_text_keeps_its_first_index_and_standing()
    {
        var library = new StringLibrary();
        library.addString("a", known: false);
        library.addString("b", known: true);
        // Adding "a" again as known changes neither its index 0 nor its not-known standing.
        library.addString("a", known: true);

        Assert.Equal(["a", "b"], library.getAllContents());
        Assert.Equal(["a"], library.getNotKnownContents());
        Assert.Equal(0, library.getStringIndex("a"));
        Assert.Equal(1, library.getStringIndex("b"));
        Assert.Null(library.getStringIndex("c"));
        Assert.Null(library.getStringIndex("A"));
        Assert.Equal("b", library.getString(1));
    }

    /// <summary>
    /// Both rows lie one step outside the valid indexes 0 and 1 of a two-entry table.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_table_fails_with_the_table_size(int index)
    {
        var library = new StringLibrary();
        library.addStrings(["a", "b"]);
        var error = Assert.Throws<KeyNotFoundException>(() => library.getString(index));
        Assert.Equal("No string for index in library: " + index + ", contents size = 2", error.Message);
    }

    [Fact]
    public void Absent_texts_fail()
    {
        var library = new StringLibrary();
        Assert.Throws<ArgumentNullException>(() => library.addString(null!, known: true));
        Assert.Throws<ArgumentNullException>(() => library.getStringIndex(null!));
    }

    [Fact]
    public void The_digest_line_of_an_empty_library_covers_empty_input()
    {
        var library = new StringLibrary();
        string joined = library.buildKnownContentsJoinedString();
        Assert.Equal("", joined);
        Assert.Equal("contentsHash = d41d8cd98f00b204e9800998ecf8427e, contents count 0", library.buildKnownContentsHash(joined));
    }

    /// <summary>
    /// Despite the method names, the digest is not limited to known entries: "a" is added as not
    /// known, yet it is joined and counted.
    /// </summary>
    [Fact]
    public void The_digest_line_covers_every_entry_each_ended_by_a_line_feed()
    {
        var library = new StringLibrary();
        library.addString("a", known: false);
        library.addString("b", known: true);
        string joined = library.buildKnownContentsJoinedString();
        Assert.Equal("a\nb\n", joined);
        // MD5 of "a\nb\n", computed with md5sum.
        Assert.Equal("contentsHash = dd8c6a395b5dd36c56d23275028f526c, contents count 2", library.buildKnownContentsHash(joined));
    }

    [Fact]
    public void Md5_is_lower_case_hex_of_the_utf8_bytes()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", StringLibrary.md5HashOfString("abc"));
        // U+00E9 is the two bytes C3 A9 in UTF-8, so hashing it in a single-byte encoding would
        // fail here while "abc" still passed.
        Assert.Equal("66ddcd97cfdeabb2f6fb8a999b4bc76f", StringLibrary.md5HashOfString("\u00E9"));
    }

    [Fact]
    public void Two_ends_fed_alike_build_identical_tables()
    {
        StringLibrary build()
        {
            var library = new StringLibrary();
            library.addStrings(["MsgA", "MsgB", "acct-1"]);
            // "acct-1" already sits at index 2 as not known and keeps both, so "acct-2" follows at
            // index 3.
            library.addKnownStrings(["acct-1", "acct-2", "config-x"]);
            return library;
        }

        StringLibrary outbound = build();
        StringLibrary inbound = build();
        Assert.Equal(outbound.getAllContents(), inbound.getAllContents());
        Assert.Equal(["MsgA", "MsgB", "acct-1", "acct-2", "config-x"], inbound.getAllContents());
        Assert.Equal(["MsgA", "MsgB", "acct-1"], inbound.getNotKnownContents());
    }
}
