/*
 * Checks how types are registered for static serialization and found again by type, name or
 * previous name. Some tests query the process-wide registry through StaticSerialization and Entry,
 * while others fill two dictionaries held by the test instance, which keeps deliberate name
 * clashes out of the shared registry. xUnit creates a new instance for each test, so those
 * dictionaries start empty every time. The last tests cover adding message names to a string
 * library and reading markers with and without inheritance.
 */
using Entry = Platform.Serialization;

namespace Platform.Tests.Serialization;

/// <summary>Carries no marker: registers under its short name.</summary>
public class Unmarked
{
}

public abstract class FixtureMessage
{
}

[UseStaticSerialization]
public class ZebraMessage : FixtureMessage
{
}

/// <summary>
/// Declared after ZebraMessage but named to sort ahead of it, so the library test can tell sorted
/// order from declaration order.
/// </summary>
[UseStaticSerialization(serializationName: "AardvarkMessage")]
public class SomeMessage : FixtureMessage
{
}

public class StaticSerializationTests
{
    private readonly Dictionary<Type, StaticSerialization.RegisteredSerializer> _byType = new();
    private readonly Dictionary<string, StaticSerialization.RegisteredSerializer> _byName = new();
    /// <summary>
    /// Registration needs a serializer, but the tests on the private dictionaries look at types,
    /// names and messages, so Point's serializer stands for every type.
    /// </summary>
    private readonly StaticSerializer _anySerializer = StaticSerialization.getRegisteredSerializerForType(typeof(Point)).serializer;

    private void register(Type type) => StaticSerialization.registerSerializer(_byType, _byName, type, _anySerializer);

    [Fact]
    public void Registrations_carry_name_previous_names_and_version()
    {
        StaticSerialization.RegisteredSerializer renamed = StaticSerialization.getRegisteredSerializerForType(typeof(RenamedState));
        Assert.Equal("Renamed", renamed.serializationName);
        Assert.Equal(["OldRenamed"], renamed.previousSerializationNames);
        Assert.Equal(3, renamed.serializer.getVersion());
        Assert.Same(renamed, StaticSerialization.getRegisteredSerializerForSerializationName("OldRenamed"));
        Assert.Equal(typeof(RenamedState), Entry.getTypeForSerializationName("Renamed"));

        // DerivedState inherits a marker but declares none, so its registration has a null
        // attribute, uses the short type name and takes over no previous names.
        StaticSerialization.RegisteredSerializer derived = StaticSerialization.getRegisteredSerializerForType(typeof(DerivedState));
        Assert.Equal("DerivedState", derived.serializationName);
        Assert.Null(derived.attribute);
        Assert.Empty(derived.previousSerializationNames);
        Assert.Equal("NumberAnimation", Entry.getTypeSerializationName(typeof(NumberAnimation)));
    }

    [Fact]
    public void A_type_without_its_own_marker_registers_under_its_short_name()
    {
        register(typeof(Unmarked));
        Assert.Same(_byType[typeof(Unmarked)], _byName["Unmarked"]);
    }

    /// <summary>
    /// The two Point types differ only in namespace. They clash on the short name, and the error
    /// gives the second type's full name.
    /// </summary>
    [Fact]
    public void Two_types_under_one_name_fail_and_the_first_stays()
    {
        register(typeof(Platform.Tests.Serialization.Point));
        var error = Assert.Throws<InvalidOperationException>(() => register(typeof(Fakes.Point)));
        Assert.Equal("Multiple types registered for serialization name: Point, Platform.Tests.Serialization.Fakes.Point", error.Message);
        Assert.Equal(typeof(Platform.Tests.Serialization.Point), _byName["Point"].representedType);
    }

    [Fact]
    public void A_previous_name_equal_to_another_types_name_fails()
    {
        // Order matters here: this type first claims OldRenamed as its own name, and RenamedState
        // then brings the same text as a previous name.
        register(typeof(Fakes.OldRenamed));
        var error = Assert.Throws<InvalidOperationException>(() => register(typeof(RenamedState)));
        Assert.Equal("Multiple types registered for previous serialization name: OldRenamed, Platform.Tests.Serialization.RenamedState", error.Message);
    }

    /// <summary>
    /// Repeating a registration is an error, not a no-op, and the message is that of the name
    /// check.
    /// </summary>
    [Fact]
    public void A_type_registered_twice_fails_on_its_name() =>
        Assert.Equal("Multiple types registered for serialization name: Unmarked, Platform.Tests.Serialization.Unmarked",
            Assert.Throws<InvalidOperationException>(() => { register(typeof(Unmarked)); register(typeof(Unmarked)); }).Message);

    [Fact]
    public void Unknown_types_and_names_fail_with_their_messages()
    {
        Assert.Equal("No registered static serializer found for type: Platform.Tests.Serialization.Unmarked",
            Assert.Throws<KeyNotFoundException>(() => StaticSerialization.getRegisteredSerializerForType(typeof(Unmarked))).Message);
        Assert.Equal("No registered static serializer found for serializationName: Nope",
            Assert.Throws<KeyNotFoundException>(() => StaticSerialization.getRegisteredSerializerForSerializationName("Nope")).Message);
    }

    /// <summary>
    /// Message names go in as not known, behind the entry already there; "existing" was added as
    /// known and so is missing from the second list.
    /// </summary>
    [Fact]
    public void Message_names_are_added_sorted_and_only_for_message_types()
    {
        var library = new StringLibrary();
        library.addString("existing", known: true);
        StaticSerialization.addStringsToLibrary(library, typeof(FixtureMessage));
        Assert.Equal(["existing", "AardvarkMessage", "ZebraMessage"], library.getAllContents());
        Assert.Equal(["AardvarkMessage", "ZebraMessage"], library.getNotKnownContents());
    }

    [Fact]
    public void The_markers_are_read_from_the_type_itself_unless_asked_to_inherit()
    {
        Assert.Null(StaticSerialization.getSerializationAttribute(typeof(DerivedState), inherit: false));
        Assert.NotNull(StaticSerialization.getSerializationAttribute(typeof(DerivedState), inherit: true));
        Assert.Equal("Circle", StaticSerialization.getSerializationNameFromAttribute(typeof(Circle), StaticSerialization.getSerializationAttribute(typeof(Circle), false)));
    }
}
