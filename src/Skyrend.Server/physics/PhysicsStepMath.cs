using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>The arithmetic of the server's physics step: spin from off-centre hits and the velocity blend after physics.</summary>
internal static class PhysicsStepMath
{
    /// <summary>
    /// The spin impulse of a hit at a vehicle-space offset: about each axis in proportion to the offset's distance
    /// from that axis, turned the way the offset's signs give (a zero component counts as positive).
    /// </summary>
    public static Vector3 getAngularJolt(Vector3 relativeLocation, float magnitude)
    {
        float sx = relativeLocation.X < 0f ? -1f : 1f;
        float sy = relativeLocation.Y < 0f ? -1f : 1f;
        float sz = relativeLocation.Z < 0f ? -1f : 1f;
        float x2 = relativeLocation.X * relativeLocation.X;
        float y2 = relativeLocation.Y * relativeLocation.Y;
        float z2 = relativeLocation.Z * relativeLocation.Z;
        var axis = new Vector3(sy * sz * MathF.Sqrt(y2 + z2), sx * sz * MathF.Sqrt(x2 + z2), sx * sy * MathF.Sqrt(x2 + y2));
        float length = axis.Length();
        return length <= 1e-5f ? Vector3.Zero : axis / length * magnitude;
    }

    /// <summary>
    /// Pulls the body's velocity after physics back towards the flight model's: the more physics deflected it and
    /// the faster the vehicle flew (full weight from 200 m/s), the more it turns back and the more speed it loses;
    /// a deflection of 45 degrees or more at 200 m/s stops it.
    /// </summary>
    public static Vector3 blendVelocity(Vector3 flightModelVelocity, Vector3 physicsVelocity)
    {
        float flightSpeed = flightModelVelocity.Length();
        float physicsSpeed = physicsVelocity.Length();
        float angle = flightSpeed * physicsSpeed < 1e-15f ? 0f : Vectors.Angle(flightModelVelocity, physicsVelocity);
        float p = Math.Clamp(MathF.Min(flightSpeed / 200f, 1f) * 4f * angle / 180f, 0f, 1f);
        Vector3 from = physicsSpeed > 0f ? physicsVelocity / physicsSpeed : Vectors.forward;
        Vector3 to = flightSpeed > 0f ? flightModelVelocity / flightSpeed : Vectors.forward;
        Vector3 direction = slerpDirection(from, to, p);
        return Vector3.Lerp(physicsSpeed * direction, Vector3.Zero, p);
    }

    /// <summary>
    /// The core damage of a step's collisions: a share of the core's hit points that grows with the speed before
    /// impact and with the change of velocity, plus one, never negative; computer-flown vehicles take half.
    /// Both roundings take halves to the even neighbour.
    /// </summary>
    public static int collisionDamage(Vector3 previousVelocity, Vector3 newVelocity, int coreMaxHp, bool isAiControlled)
    {
        var globals = SkyrendServerGlobals.current;
        float impact = previousVelocity.Length() * globals.collisionDamageSpeedMultiplier
                       + (previousVelocity - newVelocity).Length() * globals.collisionDamageVelocityChangeMultiplier;
        float raw = globals.collisionDamageReferenceDamagePercent * coreMaxHp * (impact / globals.collisionDamageReferenceSpeed) + 1f;
        float damage = MathF.Round(MathF.Max(raw, 0f), MidpointRounding.ToEven);
        return (int)(isAiControlled ? MathF.Round(damage * 0.5f, MidpointRounding.ToEven) : damage);
    }

    /// <summary>Turns unit vector <paramref name="from"/> towards unit vector <paramref name="to"/> by the share <paramref name="t"/> of the angle between them.</summary>
    static Vector3 slerpDirection(Vector3 from, Vector3 to, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-6f)
        {
            return from;
        }

        Vector3 axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any axis at right angles to them serves.
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vectors.right : Vectors.up);
        }

        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
    }
}
