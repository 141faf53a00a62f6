using System.Collections;
using System.Reflection;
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

    // A particle system's copy starts from the constructor that makes none of what the copy writes over: fourteen default
    // curves (48 B each: a header, the mode, two constants, two curve references and the multiplier), two default
    // colours (72 B each: a header, the mode, two colours of four floats, two gradient references, padded) and a list
    // of sub-emitters (32 B). Once copied into, by the copier alone and through a copy of its object, it is the
    // same, field by field, as one the public constructor made: every curve, colour and burst the source's, the rates'
    // ownership ended, and its own sub-emitters module and list.
    [Fact]
    public void AParticleSystemCopyMakesNoneOfTheDefaultsItsCopyWritesOverAndEndsAsAPlainOneCopiedInto()
    {
        var source = new GameObject("source").AddComponent<ParticleSystem>();
        var child = new GameObject("child").AddComponent<ParticleSystem>();
        child.transform.SetParent(source.transform, false);
        source.subEmitter.AddSubEmitter(child, ParticleSystemSubEmitterType.Death, ParticleSystemSubEmitterProperties.InheritSize, 0.5f);
        source.main.maxParticles = 77;
        source.main.startLifetime = new MinMaxCurve(0.6f, 0.9f);
        source.main.startColor = new MinMaxGradient(Color.red, Color.blue);
        source.emission.rateOverTimeMultiplier = 40f;
        source.emission.rateOverDistance = new MinMaxCurve(2f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)));
        source.emission.SetBursts([new ParticleSystem.Burst(0.25f, 3, 6)]);
        source.velocityOverLifetime.y = new MinMaxCurve(-1f, 1f);
        source.limitVelocityOverLifetime.dragMultiplier = 0.3f;
        source.noise.strengthMultiplier = 2f;
        source.colorOverLifetime.color = new MinMaxGradient(Color.white, Color.clear);
        source.sizeOverLifetime.sizeMultiplier = 4f;
        source.shape.radius = 0.125f;
        source.lights.ratio = 0.5f;

        var context = new CopyContext();
        context.add(child, child);
        Component plainCopy() => copiedInto(new ParticleSystem());
        Component copyForCopy() => copiedInto(((IConstructedForCopy)source).newForCopy());
        Component copiedInto(Component target)
        {
            ComponentCopier.copy(source, target, context);
            return target;
        }

        for (int i = 0; i < 3; i++)
        {
            plainCopy();
            copyForCopy();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var plain = (ParticleSystem)plainCopy();
        long plainBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        var forCopy = (ParticleSystem)copyForCopy();
        long forCopyBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(14 * 48 + 2 * 72 + 32, plainBytes - forCopyBytes);
        assertSameFieldByField(plain, forCopy);
        var instantiated = EngineObject.Instantiate(source.gameObject).GetComponent<ParticleSystem>()!;
        var plainOfInstantiated = new ParticleSystem();
        var instantiatedContext = new CopyContext();
        instantiatedContext.add(child, instantiated.transform.GetChild(0).GetComponent<ParticleSystem>()!);
        ComponentCopier.copy(source, plainOfInstantiated, instantiatedContext);
        assertSameFieldByField(plainOfInstantiated, instantiated);
        Assert.Same(source.emission.rateOverDistance, instantiated.emission.rateOverDistance);
        Assert.Equal((0.25f, 3, 6), (instantiated.emission.GetBurst(0).time, instantiated.emission.GetBurst(0).minCount, instantiated.emission.GetBurst(0).maxCount));
    }

    /// <summary>
    /// Every field a particle system and its modules declare holds the same in both: values equal, references the same
    /// object, the modules and the lists compared field by field and element by element, and a module's owner each its
    /// own system.
    /// </summary>
    static void assertSameFieldByField(ParticleSystem expected, ParticleSystem actual)
    {
        void compare(object? left, object? right, string path)
        {
            if (left == null || right == null || left.GetType().IsValueType || ReferenceEquals(left, right))
            {
                if (left is ParticleSystem.Burst[] || right is ParticleSystem.Burst[]) Assert.Fail($"{path}: one array of bursts for both");
                Assert.True(Equals(left, right), $"{path}: {left} and {right}");
                return;
            }

            if (left == expected || right == actual)
            {
                Assert.True(left == expected && right == actual, $"{path}: not each its own system");
                return;
            }

            Assert.Equal(left.GetType(), right.GetType());
            if (left is IList leftList)
            {
                var rightList = (IList)right;
                Assert.Equal(leftList.Count, rightList.Count);
                for (int i = 0; i < leftList.Count; i++) compare(leftList[i], rightList[i], $"{path}[{i}]");
                return;
            }

            Assert.True(left.GetType().DeclaringType == typeof(ParticleSystem), $"{path}: two objects of {left.GetType().Name}");
            compareFields(left, right, path);
        }

        void compareFields(object left, object right, string path)
        {
            foreach (var field in left.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                compare(field.GetValue(left), field.GetValue(right), path + "." + field.Name);
            }
        }

        compareFields(expected, actual, nameof(ParticleSystem));
    }
}
