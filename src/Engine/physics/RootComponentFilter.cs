namespace Engine;

/// <summary>
/// A collider filter that decides by one component of the collider's scene root alone (the first of its type there,
/// as <see cref="Collider.rootComponent"/> finds it, or null): every collider under one root gets one answer. The ray
/// search judges a body whose colliders all find the same root component once, by that component, instead of collider
/// by collider, and passes over the whole body when the answer is no; the answer is the one each of its colliders would
/// get, as both come from the same component through the same predicate.
/// </summary>
public sealed class RootComponentFilter
{
    /// <summary>The component type looked for on the scene root.</summary>
    public readonly Type componentType;

    readonly Predicate<Component?> acceptsRoot;

    /// <summary>The filter as the queries take it: a delegate whose target is this object, so a query can tell it from any other filter.</summary>
    public readonly Predicate<Collider> colliderFilter;

    /// <summary>
    /// Whether the answer for a component stays the same for as long as no object's parent or component list changes
    /// (the world's structure count stands): a filter by what a root component is, not by where its vehicle is. The ray
    /// search keeps the bodies such a filter turns down from one query to the next and tests none of their boxes.
    /// </summary>
    public readonly bool answersHoldWhileStructureStands;

    public RootComponentFilter(Type componentType, Predicate<Component?> acceptsRoot, bool answersHoldWhileStructureStands = false)
    {
        this.componentType = componentType;
        this.acceptsRoot = acceptsRoot;
        this.answersHoldWhileStructureStands = answersHoldWhileStructureStands;
        colliderFilter = acceptsCollider;
    }

    bool acceptsCollider(Collider collider) => acceptsRoot(collider.rootComponent(componentType));

    /// <summary>The answer for every collider whose scene root's component of the type is <paramref name="rootComponent"/>.</summary>
    internal bool accepts(Component? rootComponent) => acceptsRoot(rootComponent);

    /// <summary>The root-component filter a collider filter was made by, or null for any other filter.</summary>
    internal static RootComponentFilter? of(Predicate<Collider>? colliderFilter) => colliderFilter?.Target as RootComponentFilter;
}
