namespace Engine;

/// <summary>How a rigid body looks for contacts: once per step, or swept along its motion so fast bodies do not tunnel.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
}
