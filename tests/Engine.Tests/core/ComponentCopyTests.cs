using TestSupport;

namespace Engine.Tests.core;

public class ComponentCopyTests : EngineTestBase
{
    public static TheoryData<string> componentTypes() =>
        new(ComponentCopyCheck.concreteComponentTypes(typeof(Component).Assembly).Select(type => type.FullName!));

    [Theory]
    [MemberData(nameof(componentTypes))]
    public void AnInstantiatedCopyTakesEveryPublicMember(string typeName)
    {
        failOnErrors = false;
        Assert.Empty(ComponentCopyCheck.check(typeof(Component).Assembly.GetType(typeName)!));
    }
}
