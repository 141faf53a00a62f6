/*
 * Finds the concrete component types of the SkyrendUnityGlobals assembly by reflection and runs
 * the copy check on each as its own case, expecting no findings.
 */
using Platform.Tests;
using TestSupport;

namespace Skyrend.Tests;

public sealed class ComponentCopyTests : LuaHostTestBase
{
    public static TheoryData<string> componentTypes() =>
        new(ComponentCopyCheck.concreteComponentTypes(typeof(SkyrendUnityGlobals).Assembly).Select(type => type.FullName!));

    [Theory]
    [MemberData(nameof(componentTypes))]
    public void AnInstantiatedCopyTakesEveryPublicMember(string typeName) =>
        Assert.Empty(ComponentCopyCheck.check(typeof(SkyrendUnityGlobals).Assembly.GetType(typeName)!));
}
