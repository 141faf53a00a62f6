using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// A canopy blown off by an ejection: a short rocket pushes it up and back from the aircraft with a flame and a sound, after a puff
/// at the release; then it flies free. Everything follows the time since the ejection on the simulation clock.
/// </summary>
public sealed class EjectionCanopyControllerElement : Element
{
    /// <summary>How long the canopy's rocket burns, in seconds.</summary>
    public const float rocketSeconds = 0.3f;

    public readonly VehicleElement vehicleElement;
    public readonly Rigidbody? rigidbody;
    public readonly Transform transform;
    public readonly float activatedAtTime;
    public readonly GameObjectElement rocketEffectElement;
    public readonly GameObjectElement poofEffectElement;
    public readonly AudioSource rocketSound;
    public readonly List<ParticleSystem> rocketParticleSystems = new();

    public EjectionCanopyControllerElement(VehicleElement vehicleElement, Transform transform, Rigidbody? rigidbody, float activatedAtTime)
        : base(vehicleElement, null, "element")
    {
        this.vehicleElement = vehicleElement;
        this.transform = transform;
        this.rigidbody = rigidbody;
        this.activatedAtTime = activatedAtTime;
        if (rigidbody != null) rigidbody.drag = 0.2f;

        EjectionEffects.sound(this, transform, "effects/missiles/sound-missile-launch-light.wav", -3, true);
        rocketSound = EjectionEffects.sound(this, transform, "effects/missiles/sound-missile-engine.wav", 0, false);
        poofEffectElement = new GameObjectElement(this, prefabPath: "ejection/ejection-canopy-poof.prefab", name: "ejection-canopy-poof", placement: new GameObjectPlacement { parentTransformOverride = new ValueContainer<Transform?>(transform) });
        rocketEffectElement = EjectionEffects.rocket(this, transform, "ejection/ejection-canopy-rocket.prefab", rocketParticleSystems);
    }

    public void update(float deltaTime, float simulationTime)
    {
        float t = simulationTime - activatedAtTime;
        bool burning = t < rocketSeconds;
        rocketSound.setPlayingIfChanged(burning);
        foreach (var system in rocketParticleSystems) system.emission.enabled = burning;

        Vector3 u = Vectors.Slerp(Rotations.Rotate(transform.rotation, Vectors.up), Rotations.Rotate(transform.rotation, Vectors.back), 0.2f);
        if (burning)
        {
            if (rigidbody != null) rigidbody.velocity += u * (50f * deltaTime);
            else Debug.LogError("EjectionCanopyControllerElement rigidbody is null?");
        }

        if (rocketEffectElement.transform is { } flame) flame.rotation = Rotations.LookRotation(-u);
    }
}

/// <summary>The sounds and the rocket flame both ejection controllers hang on their part.</summary>
static class EjectionEffects
{
    /// <summary>A one-shot 3D sound at the part, heard from 10 m to 1 km.</summary>
    public static AudioSource sound(Element owner, Transform at, string clipPath, int relativePriority, bool play) =>
        Audio.create3dAudioSource(clipPath, owner, new Sound3dSettings(false, 10f, 1000f), play, new ValueContainer<Transform?>(at),
            relativePriority: relativePriority, rolloffMode: AudioRolloffMode.Custom);

    /// <summary>The rocket flame just below the part, pointing down; its particle systems go to <paramref name="systems"/>.</summary>
    public static GameObjectElement rocket(Element owner, Transform at, string prefabPath, List<ParticleSystem> systems)
    {
        var element = new GameObjectElement(owner, prefabPath: prefabPath,
            name: "ejection-rocket", placement: new GameObjectPlacement { position = new Vector3(0f, -0.18f, 0f), rotation = Rotations.Euler(90f, 0f, 0f), parentTransformOverride = new ValueContainer<Transform?>(at) });
        systems.AddRange(element.gameObject!.GetComponentsInChildren<ParticleSystem>(true));
        return element;
    }
}
