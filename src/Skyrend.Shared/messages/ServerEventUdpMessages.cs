using System.Globalization;
using System.Numerics;
using Platform;

namespace Skyrend;

// Events of the server's simulation that no replicated state holds. The timed ones carry the server's simulation
// time of the event, at which clients run their effects.

/// <summary>A cannon bullet struck the scene or a vehicle. Unreliable: a lost hit only goes unshown.</summary>
[UseStaticSerialization("CHit")]
public class CannonHitUdpMessage : UdpMessage
{
    public CannonHitEvent cannonHitEvent = null!;

    public override string? getSequenceIdOrNull() => null;
}

/// <summary>The nearest contact of a bullet in flight with a target vehicle.</summary>
[UseStaticSerialization("IFBNCR")]
public class InFlightBulletNearestContactResultUdpMessage : UdpMessage
{
    public InFlightBulletNearestContactResult result = null!;

    public override string? getSequenceIdOrNull() => null;
}

/// <summary>A vehicle emitted flares, or special flares.</summary>
[UseStaticSerialization("EMC")]
public class EmitCountermeasureUdpMessage : UdpMessage
{
    public int vehicleId;
    public float simulationTime;
    public bool useSpecialFlares;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;
}

/// <summary>A vehicle's engine flamed out.</summary>
[UseStaticSerialization("FlO")]
public class EngineFlameOutUdpMessage : UdpMessage
{
    public float simulationTime;
    public int vehicleId;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "EngineFlameOutUdpMessage(vehicleId = {0})", vehicleId);
}

/// <summary>An explosion that its cause asked to be shown to every client.</summary>
[UseStaticSerialization("ExEv")]
public class ExplosionEventUdpMessage : UdpMessage
{
    public ExplosionEvent explosionEvent = null!;

    /// <summary>The server's simulation time when the explosion was spawned.</summary>
    public float simulationTime;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;
}

/// <summary>The server could not launch the missiles of one launch request; the client removes its placeholders.</summary>
[UseStaticSerialization("FMF")]
public class FireMissileFailedUdpMessage : UdpMessage
{
    /// <summary>The client's own indices of the missiles it spawned for the request.</summary>
    public List<int> internalMissileIndices = null!;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;
}

/// <summary>A missile detonated.</summary>
[UseStaticSerialization("MEx")]
public class MissileExplodedUdpMessage : UdpMessage
{
    public MissileExplodedEvent missileExplodedEvent = null!;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "MissileExplodedUdpMessage(missileExplodedEvent = {0})", missileExplodedEvent);
}

/// <summary>A vehicle took damage from a collision with the scene, another body or the water.</summary>
[UseStaticSerialization("VCD")]
public class VehicleCollisionDamageUdpMessage : UdpMessage
{
    public int vehicleId;

    /// <summary>The contact point in scene coordinates.</summary>
    public Vector3 location;
    public float simulationTime;

    /// <summary>The core damage the collision dealt.</summary>
    public float damage;

    /// <summary>The parts whose damage crossed their effect threshold, or that broke.</summary>
    public List<VehiclePartDamageReport> partDamageReports = null!;
    public Vector3 surfaceNormal;
    public SurfaceType surfaceType;

    /// <summary>The impact speed and mass the effect is shown with.</summary>
    public float speed;
    public float mass;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;
}
