using Platform.Tests;
using TestSupport;

namespace Skyrend.Tests;

public sealed class ComponentCopyTests : LuaHostTestBase
{
    // Components live with the model both hosts share (the rig's and the scene's), with the client's presentation and
    // with the server's collision collector.
    static readonly System.Reflection.Assembly[] gameAssemblies =
        [typeof(SurfaceProperties).Assembly, typeof(SkyrendUnityGlobals).Assembly, typeof(CollisionHandler).Assembly];

    public static TheoryData<string> componentTypes() =>
        new(gameAssemblies.SelectMany(assembly => ComponentCopyCheck.concreteComponentTypes(assembly)).Select(type => type.FullName!));

    [Theory]
    [MemberData(nameof(componentTypes))]
    public void AnInstantiatedCopyTakesEveryPublicMember(string typeName) =>
        Assert.Empty(ComponentCopyCheck.check(gameAssemblies.Select(assembly => assembly.GetType(typeName)).Single(type => type != null)!));
}
