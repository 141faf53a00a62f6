using System.Collections;
using System.Reflection;

namespace Engine.Tests.core;

public class ReusableCopyTests : EngineTestBase
{
    /// <summary>A plane: a root with a collider and a link into its own tree, an inactive wing with a tip, a tail on another layer.</summary>
    static GameObject template()
    {
        var plane = new GameObject("plane") { tag = "Vehicle", layer = 3 };
        plane.transform.localPosition = new Vector3(1, 2, 3);
        var wing = new GameObject("wing");
        wing.transform.SetParent(plane.transform, false);
        wing.transform.localRotation = Rotations.Euler(0, 0, 10);
        wing.transform.localScale = new Vector3(2, 1, 1);
        wing.SetActive(false);
        var tip = new GameObject("tip");
        tip.transform.SetParent(wing.transform, false);
        tip.transform.localPosition = new Vector3(4, 0, 0);
        var tail = new GameObject("tail") { layer = 5 };
        tail.transform.SetParent(plane.transform, false);
        tail.AddComponent<MeshRenderer>();
        BoxCollider box = plane.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 3, 4);
        Linker link = plane.AddComponent<Linker>();
        link.target = tip;
        link.peer = link;
        return plane;
    }

    /// <summary>A life's worth of changes to a copy: moved, switched, renamed, regrouped and given more.</summary>
    static void liveThrough(GameObject copy)
    {
        Transform wing = copy.transform.Find("wing")!;
        Transform tip = wing.Find("tip")!;
        copy.transform.position = new Vector3(500, 900, -40);
        wing.gameObject.SetActive(true);
        wing.localRotation = Rotations.Euler(30, 0, 0);
        tip.SetParent(copy.transform, true);
        copy.transform.Find("tail")!.gameObject.layer = 9;
        copy.tag = "Wreck";
        copy.name = "wreck";
        copy.AddComponent<Rigidbody>();
        copy.GetComponent<BoxCollider>()!.enabled = false;
        _ = copy.transform.InverseTransformPoint(Vector3.One);
    }

    [Fact]
    public void ACopyMadeInADestroyedCopysObjectsHoldsWhatANewCopyHoldsWithIdsDrawnAsANewCopyDrawsThem()
    {
        GameObject original = template();
        GameObject first = EngineObject.InstantiateWithoutPresentation(original, null, out ReusableCopy firstCopy);
        liveThrough(first);
        EngineObject.Destroy(first);
        frames();

        int before = new GameObject("before").GetInstanceID();
        long changesBeforeAgain = GameWorld.current.transformChanges;
        GameObject again = EngineObject.InstantiateWithoutPresentation(original, firstCopy, out ReusableCopy againCopy);
        int after = new GameObject("after").GetInstanceID();
        long changesBeforeFresh = GameWorld.current.transformChanges;
        GameObject fresh = EngineObject.InstantiateWithoutPresentation(original);

        Assert.Same(first, again);
        Assert.Same(firstCopy, againCopy);
        Assert.Equal(4, againCopy.objects.Count);
        List<EngineObject> madeAgain = tree(again), made = tree(fresh);
        // Every object and component of a new copy in order, ids included: ascending in the copy's order, after every
        // object made before it and before every one made after it.
        List<int> ids = madeAgain.Select(o => o.GetInstanceID()).ToList();
        Assert.Equal(ids.Order(), ids);
        Assert.True(ids[0] > before && ids[^1] < after);
        Assert.Equal(made.Select(o => o.GetType()), madeAgain.Select(o => o.GetType()));
        var counterpart = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < made.Count; i++) counterpart[madeAgain[i]] = made[i];
        for (int i = 0; i < made.Count; i++)
        {
            // The kept objects field for field; the components are new in both, made and filled by the same code (what
            // they hold of the physics world differs only by when each joined it).
            if (made[i] is GameObject or Transform) assertSameFields(madeAgain[i], made[i], counterpart);
            else
            {
                foreach (var member in ComponentCopier.findMembers(made[i].GetType()))
                    Assert.True(same(member.read((Component)madeAgain[i]), member.read((Component)made[i]), counterpart), member.name);
            }
        }

        // A transform's change stamp is the world's change count of the moment: each counts as many changes into its own copy.
        Assert.Equal(made.OfType<Transform>().Select(t => t.localChangeStamp - changesBeforeFresh),
            madeAgain.OfType<Transform>().Select(t => t.localChangeStamp - changesBeforeAgain));
        // So is the latest stamp below each, none below a leaf.
        Assert.Equal(made.OfType<Transform>().Select(t => t.childCount == 0 ? t.descendantChangeStamp : t.descendantChangeStamp - changesBeforeFresh),
            madeAgain.OfType<Transform>().Select(t => t.childCount == 0 ? t.descendantChangeStamp : t.descendantChangeStamp - changesBeforeAgain));
        Assert.Same(again.transform.Find("wing")!.Find("tip")!.gameObject, again.GetComponent<Linker>()!.target);
    }

    [Fact]
    public void ACopyIsMadeInNewObjectsUnlessEveryObjectOfTheDestroyedCopyIsFreeToTake()
    {
        GameObject original = template();
        var cases = new (string name, Action<GameObject> end, bool madeAgain)[]
        {
            ("destroyed at the end of the frame", copy => EngineObject.Destroy(copy), true),
            ("destroyed now", copy => EngineObject.DestroyImmediate(copy), true),
            ("not yet destroyed", copy => { EngineObject.Destroy(copy); EngineObject.Instantiate(copy); }, false),
            ("its wing waits for a delayed destroy", copy =>
            {
                GameObject wing = copy.transform.Find("wing")!.gameObject;
                EngineObject.Destroy(wing, 60f);
                EngineObject.Destroy(copy);
            }, false),
            ("its tip left the tree and lives on", copy =>
            {
                copy.transform.Find("wing")!.Find("tip")!.SetParent(null, true);
                EngineObject.Destroy(copy);
            }, false),
        };
        foreach (var (name, end, madeAgain) in cases)
        {
            GameObject first = EngineObject.InstantiateWithoutPresentation(original, null, out ReusableCopy firstCopy);
            end(first);
            if (name != "not yet destroyed") frames();
            GameObject second = EngineObject.InstantiateWithoutPresentation(original, firstCopy, out ReusableCopy secondCopy);
            Assert.True(madeAgain == ReferenceEquals(first, second), name);
            Assert.True(madeAgain == ReferenceEquals(firstCopy, secondCopy), name);
            Assert.Equal(["plane", "wing", "tip", "tail"], secondCopy.objects.Select(o => o.name));
            Assert.False(second.isDestroyed, name);
        }

        // A copy of another template is never made in them.
        GameObject other = EngineObject.InstantiateWithoutPresentation(template(), null, out ReusableCopy otherCopy);
        EngineObject.DestroyImmediate(other);
        Assert.NotSame(other, EngineObject.InstantiateWithoutPresentation(original, otherCopy, out _));
    }

    /// <summary>The copy's objects and their components, depth first in child order, each object before its components.</summary>
    static List<EngineObject> tree(GameObject root)
    {
        var all = new List<EngineObject> { root };
        for (int i = 0; i < root.componentCount; i++) all.Add(root.GetComponentAt(i));
        foreach (Transform child in root.transform.children) all.AddRange(tree(child.gameObject));
        return all;
    }

    /// <summary>Every field the same, down from the object's own type: references into the tree as their counterparts.</summary>
    static void assertSameFields(EngineObject actual, EngineObject expected, Dictionary<EngineObject, EngineObject> counterpart)
    {
        for (Type? type = actual.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.Name is "instanceId" or nameof(Transform.localChangeStamp) or nameof(Transform.descendantChangeStamp)) continue;
                string where = $"{expected.name}: {type.Name}.{field.Name}";
                object? a = field.GetValue(actual), e = field.GetValue(expected);
                if (a is IList list && e is IList expectedList)
                {
                    Assert.True(expectedList.Count == list.Count, where);
                    if (a is List<Component> components) Assert.True(((List<Component>)e).Capacity == components.Capacity, where);
                    for (int i = 0; i < list.Count; i++) Assert.True(same(list[i], expectedList[i], counterpart), where + "[" + i + "]");
                }
                else Assert.True(same(a, e, counterpart), where);
            }
        }
    }

    static bool same(object? actual, object? expected, Dictionary<EngineObject, EngineObject> counterpart) => actual switch
    {
        null => expected == null,
        EngineObject o when counterpart.TryGetValue(o, out EngineObject? mapped) => ReferenceEquals(mapped, expected),
        EngineObject or Scene or GameWorld => ReferenceEquals(actual, expected),
        _ => actual.Equals(expected),
    };
}
