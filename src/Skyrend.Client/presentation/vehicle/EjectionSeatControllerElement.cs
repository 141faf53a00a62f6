using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The ejecting seat: its rocket fires it up and back out of the aircraft, the seat levels itself and stops tumbling, then the
/// parachute streams out long and narrow and opens, each phase slowing the seat more. Everything follows the time since the
/// ejection on the simulation clock.
/// </summary>
public sealed class EjectionSeatControllerElement : Element
{
    /// <summary>How long the seat's rocket burns, in seconds.</summary>
    public const float rocketSeconds = 0.66f;

    /// <summary>When the parachute starts to stream out, in seconds after the ejection; it opens half a second later.</summary>
    public const float parachuteSeconds = 1.16f;

    static readonly Vector3 streamingScale = new(0.3f, 0.3f, 1.2f);

    public readonly VehicleElement vehicleElement;
    public readonly Rigidbody? rigidbody;
    public readonly Transform transform;
    public readonly float activatedAtTime;
    public readonly GameObjectElement rocketEffectElement;
    public readonly GameObjectElement parachuteElement;
    public readonly AudioSource rocketSound;
    public readonly List<ParticleSystem> rocketParticleSystems = new();

    public EjectionSeatControllerElement(VehicleElement vehicleElement, Transform transform, Rigidbody? rigidbody, float activatedAtTime)
        : base(vehicleElement, null, "element")
    {
        this.vehicleElement = vehicleElement;
        this.transform = transform;
        this.rigidbody = rigidbody;
        this.activatedAtTime = activatedAtTime;
        rocketEffectElement = EjectionEffects.rocket(this, transform, "ejection/ejection-seat-rocket.prefab", rocketParticleSystems);
        parachuteElement = new GameObjectElement(this,
            prefabPath: "ejection/ejection-seat-parachute.prefab", name: "ejection-seat-parachute", placement: new GameObjectPlacement { position = new Vector3(0f, 0.39f, -0.32f), scale = Vector3.Zero, parentTransformOverride = new ValueContainer<Transform?>(transform) });
        rocketSound = EjectionEffects.sound(this, transform, "effects/missiles/sound-missile-launch-med.wav", 0, true);
    }

    public void update(float deltaTime, float simulationTime)
    {
        try
        {
            step(deltaTime, simulationTime);
        }
        catch (Exception e)
        {
            Debug.LogError("Exception while updating EjectionSeatControllerElement: " + e.Message);
        }
    }

    void step(float deltaTime, float simulationTime)
    {
        float t = simulationTime - activatedAtTime;
        bool burning = t < rocketSeconds;
        foreach (var system in rocketParticleSystems) system.emission.enabled = burning;

        Quaternion rotation = transform.rotation;
        Vector3 u = Vectors.Slerp(Rotations.Rotate(rotation, Vectors.up), Rotations.Rotate(rotation, Vectors.back), 0.1f);
        var body = rigidbody!;
        if (burning) body.velocity += u * (70f * deltaTime);
        body.angularVelocity = Vector3.Lerp(body.angularVelocity, Vector3.Zero, Math.Clamp(deltaTime, 0f, 1f));

        rocketEffectElement.transform!.rotation = Rotations.LookRotation(-u);

        // The seat turns upright, facing where it faced on the horizontal, at no more than 100 degrees per second.
        Vector3 forward = Rotations.Rotate(rotation, Vectors.forward);
        forward.Y = 0f;
        forward = forward.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(forward);
        Quaternion target = Rotations.LookRotation(forward, Vectors.up);
        float maxRadians = 100f * deltaTime * MathF.PI / 180f;
        Vector3 turnedForward = Vectors.RotateTowards(Rotations.Rotate(rotation, Vectors.forward), Rotations.Rotate(target, Vectors.forward), maxRadians);
        Vector3 turnedUp = Vectors.RotateTowards(Rotations.Rotate(rotation, Vectors.up), Rotations.Rotate(target, Vectors.up), maxRadians);
        transform.rotation = Rotations.LookRotation(turnedForward, turnedUp);

        float p = t - parachuteSeconds;
        if (p <= 0f)
        {
            body.drag = 0.3f;
            return;
        }

        var chute = parachuteElement.transform!;
        Vector3 velocity = body.velocity;
        Quaternion along = Rotations.LookRotation(velocity.LengthSquared() > 0f ? velocity : Vectors.forward);
        chute.rotation = Rotations.Slerp(chute.rotation, along, 2f * deltaTime);
        bool streaming = p <= 0.5f;
        body.drag = streaming ? 1f : 2f;
        chute.localScale = Vector3.Lerp(chute.localScale, streaming ? streamingScale : Vector3.One, Math.Clamp(3f * deltaTime, 0f, 1f));
    }
}
