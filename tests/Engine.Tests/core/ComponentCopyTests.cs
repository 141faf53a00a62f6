using System.Numerics;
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

    // Value members of each kind: properties whose setters do more than store (a transform's pose marks it moved), fields
    // read and written as they are (a box's centre and size), and a property declared on the base type (a collider's
    // trigger flag), beside a reference member (the material, still written through reflection, whose first calls make
    // its invoker). The target was copied into before.
    [Fact]
    public void ValueMembersReachTheCopyThroughTheirOwnSettersWithNothingAllocated()
    {
        var source = new GameObject("source");
        var box = source.AddComponent<BoxCollider>();
        var target = new GameObject("target");
        var targetBox = target.AddComponent<BoxCollider>();
        var context = new CopyContext();
        box.sharedMaterial = new PhysicsMaterial();
        for (int i = 0; i < 3; i++)
        {
            ComponentCopier.copy(source.transform, target.transform, context);
            ComponentCopier.copy(box, targetBox, context);
        }

        source.transform.localPosition = new Vector3(1f, 2f, 3f);
        source.transform.localRotation = Rotations.Euler(10f, 20f, 30f);
        source.transform.localScale = new Vector3(2f, 3f, 4f);
        box.center = new Vector3(0.5f, -1f, 2f);
        box.size = new Vector3(4f, 5f, 6f);
        box.isTrigger = true;
        box.sharedMaterial = new PhysicsMaterial();
        Assert.Equal(Vector3.Zero, target.transform.position);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ComponentCopier.copy(source.transform, target.transform, context);
        ComponentCopier.copy(box, targetBox, context);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(1f, 2f, 3f), target.transform.localPosition);
        Assert.Equal(source.transform.localRotation, target.transform.localRotation);
        Assert.Equal(new Vector3(2f, 3f, 4f), target.transform.localScale);
        // The world pose was worked out again: the setter marked the transform moved.
        Assert.Equal(new Vector3(1f, 2f, 3f), target.transform.position);
        Assert.Equal((new Vector3(0.5f, -1f, 2f), new Vector3(4f, 5f, 6f), true), (targetBox.center, targetBox.size, targetBox.isTrigger));
        Assert.Same(box.sharedMaterial, targetBox.sharedMaterial);
    }
}
