using Platform;

namespace Generators.Tests;

/// <summary>This assembly runs no generator, so a record type declared here has no serializer of its own.</summary>
public class UnregisteredTypeTests
{
    public sealed class DerivedAnimation : NumberAnimation
    {
    }

    [Fact]
    public void A_derived_type_never_borrows_its_base_types_serializer()
    {
        Assert.NotNull(StaticSerialization.getRegisteredSerializerForType(typeof(NumberAnimation)));
        var error = Assert.Throws<KeyNotFoundException>(() => StaticSerialization.getRegisteredSerializerForType(typeof(DerivedAnimation)));
        Assert.Equal("No registered static serializer found for type: Generators.Tests.UnregisteredTypeTests+DerivedAnimation", error.Message);
    }
}
