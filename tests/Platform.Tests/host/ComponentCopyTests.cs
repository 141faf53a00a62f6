using Engine;
using TestSupport;

namespace Platform.Tests;

public sealed class ComponentCopyTests : LuaHostTestBase
{
    // The driver lives once, in the launch scene; a copy of it would load a second app.
    public static TheoryData<string> componentTypes() =>
        new(ComponentCopyCheck.concreteComponentTypes(typeof(KotlinLuaRuntime).Assembly, typeof(KotlinLuaRuntimeDriver))
            .Select(type => type.FullName!));

    [Theory]
    [MemberData(nameof(componentTypes))]
    public void AnInstantiatedCopyTakesEveryPublicMember(string typeName) =>
        Assert.Empty(ComponentCopyCheck.check(typeof(KotlinLuaRuntime).Assembly.GetType(typeName)!));
}
