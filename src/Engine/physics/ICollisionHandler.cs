namespace Engine;

/// <summary>
/// Implemented by components that want to hear when a collision begins on their scene object (or on a
/// collider of the rigid body their object carries). Called from <see cref="Physics.simulate"/>, after the
/// step, once per pair of colliders that started touching.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
