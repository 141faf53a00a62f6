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

    // A component's modules are copied member by member into the copy's own modules: a particle system's ten, each
    // with value fields (its maximum, flags), reference fields shared with the source (curves, gradients) and
    // properties whose setters do more than store (a rate's property ends the module's ownership of its curve), and no
    // bursts, which the copy reads and writes as copies. The target was copied into before.
    [Fact]
    public void ModulesReachTheCopyFieldByFieldAndThroughTheirSettersWithNothingAllocatedForThem()
    {
        var source = new GameObject("source").AddComponent<ParticleSystem>();
        var target = new GameObject("target").AddComponent<ParticleSystem>();
        var context = new CopyContext();
        for (int i = 0; i < 3; i++) ComponentCopier.copy(source, target, context);

        source.main.maxParticles = 321;
        source.main.loop = false;
        source.main.startLifetime = new MinMaxCurve(0.6f, 0.9f);
        source.emission.rateOverTime = new MinMaxCurve(7f);
        source.emission.rateOverDistanceMultiplier = 3f;
        source.noise.enabled = true;
        source.noise.frequency = 0.125f;
        source.shape.enabled = false;
        target.emission.rateOverTimeMultiplier = 40f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        ComponentCopier.copy(source, target, context);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The copy's own list of sub-emitters, empty: an object header, its items and its count and version.
        Assert.Equal(16 + 8 + 4 + 4, allocated);
        Assert.Equal((321, false, true, 0.125f, false), (target.main.maxParticles, target.main.loop, target.noise.enabled, target.noise.frequency, target.shape.enabled));
        Assert.Same(source.main.startLifetime, target.main.startLifetime);
        Assert.Same(source.emission.rateOverTime, target.emission.rateOverTime);
        Assert.Equal(3f, target.emission.rateOverDistanceMultiplier);
        Assert.NotSame(source.main, target.main);
        // The copy was handed the source's rate through its property: the next multiplier leaves the source's curve alone.
        target.emission.rateOverTimeMultiplier = 14f;
        Assert.Equal((7f, 14f), (source.emission.rateOverTime.constant, target.emission.rateOverTime.constant));
    }
}
