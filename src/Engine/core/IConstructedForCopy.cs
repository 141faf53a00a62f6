namespace Engine;

/// <summary>
/// A component whose copies start from a constructor of their own, one that leaves out the values the copy of its
/// members writes over next (a particle system's default curves), so that a copy makes none of them only to drop them.
/// </summary>
internal interface IConstructedForCopy
{
    /// <summary>
    /// A new component of this one's type, to be copied into from it by <see cref="ComponentCopier"/>: once the copy is
    /// written it is the same, field by field, as a component made by the public constructor and copied into.
    /// </summary>
    Component newForCopy();
}
