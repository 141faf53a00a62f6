namespace Engine;

/// <summary>
/// Surface settings of a collider (friction and bounce), shared by the colliders that name it. Read from a
/// ".physicmaterial" asset: a JSON object with any of "dynamicFriction", "staticFriction" and "bounciness".
/// </summary>
public sealed class PhysicsMaterial : EngineObject
{
    public float dynamicFriction { get; set; } = 0.6f;
    public float staticFriction { get; set; } = 0.6f;
    public float bounciness { get; set; }

    public PhysicsMaterial(string name = "")
    {
        this.name = name;
    }
}
