namespace Skyrend;

/// <summary>The kind of an explosion; cannon hits are <see cref="Bullet"/>. The numbers are part of the wire and Lua forms.</summary>
public enum ExplosionType
{
    Missile = 0,
    Nuclear = 1,
    Bullet = 2,
    MissileImpact = 3,
}
