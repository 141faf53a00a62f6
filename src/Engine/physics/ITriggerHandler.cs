namespace Engine;

/// <summary>
/// Implemented by components that want to hear when a collider enters a trigger on their scene object, or
/// when their object's collider enters someone else's trigger. Called from <see cref="Physics.simulate"/>,
/// once per pair when the overlap begins.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}
