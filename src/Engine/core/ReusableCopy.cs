namespace Engine;

/// <summary>
/// The game objects of one copy of a template, in the order the copy made them, kept so that a later copy of the same
/// template can be made in them once this one is destroyed instead of in new objects: a server copies a rig's
/// template at every spawn, and a rig lives long enough to reach the collector's oldest generation. A copy made in
/// kept objects is what a new copy would be, object for object: the same values, the same ids drawn in the same order,
/// new components (<see cref="EngineObject.InstantiateWithoutPresentation(GameObject, ReusableCopy?, out ReusableCopy)"/>).
/// </summary>
public sealed class ReusableCopy
{
    /// <summary>The template this is a copy of.</summary>
    public readonly GameObject template;

    /// <summary>The copy's objects, depth first in child order (the root first), as the copy made them.</summary>
    internal readonly List<GameObject> objects = new();

    internal ReusableCopy(GameObject template) => this.template = template;

    /// <summary>Whether this is a copy of <paramref name="original"/>.</summary>
    public bool isCopyOf(GameObject original) => ReferenceEquals(template, original);

    /// <summary>Whether a new copy of the template can be made in these objects now, in the thread's world (see <see cref="canBeMadeAgainIn"/>).</summary>
    public bool canBeMadeAgain => canBeMadeAgainIn(GameWorld.current);

    /// <summary>
    /// Whether a new copy of the template can be made in these objects now: every one is destroyed (so nothing of the
    /// scene holds it any more), belongs to <paramref name="world"/>, waits for no delayed destroy that would take it
    /// again, and has the kind of transform the template's object has.
    /// </summary>
    internal bool canBeMadeAgainIn(GameWorld world)
    {
        foreach (GameObject node in objects)
        {
            if (!node.isDestroyed || !ReferenceEquals(node.world, world)) return false;
        }

        foreach ((EngineObject obj, double _) in world.objects.delayedDestroys)
        {
            if (obj is GameObject go && objects.Contains(go)) return false;
        }

        int index = 0;
        return sameShape(template, ref index) && index == objects.Count;
    }

    bool sameShape(GameObject original, ref int index)
    {
        if (index >= objects.Count || objects[index].transform.GetType() != original.transform.GetType()) return false;
        index++;
        foreach (Transform child in original.transform.children)
        {
            if (!sameShape(child.gameObject, ref index)) return false;
        }

        return true;
    }
}
