using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// A one-shot (or looping) sound at a simulation location. It starts once its age exceeds the time the sound
/// takes to reach the listener: at once within 800 m, then one second more per 1700 m. Non-looping ones
/// destroy themselves once their clip has finished.
/// </summary>
public sealed class SpatialAudioElement : Element
{
    /// <summary>Within this distance a sound starts at once.</summary>
    public const float immediateDistance = 800f;

    /// <summary>Metres per second of delay beyond <see cref="immediateDistance"/>.</summary>
    public const float delaySpeed = 1700f;

    public readonly int id;
    public Vector3 velocity;
    public Vector3 simulationLocation;
    public readonly AudioSource audioSource;
    public readonly GameObjectElement gameObjectElement;
    public bool autoDestroy;
    public bool hasTriggered;
    public float age;

    public SpatialAudioElement(Element? parent, in Sound3dSettings sound, AudioClip? audioClip, string? audioClipPath, float pitch = 1f,
        Vector3? initialSimulationLocation = null, Vector3? initialVelocity = null)
        : base(parent, null, "element")
    {
        autoDestroy = !sound.loop;
        id = Audio.takeSpatialAudioElementId(this);
        simulationLocation = initialSimulationLocation ?? Vector3.Zero;
        velocity = initialVelocity ?? Vector3.Zero;
        if (audioClip == null)
        {
            if (audioClipPath == null) throw new InvalidOperationException("SpatialAudioElement: clipPath and audioClip are both null");
            audioClip = UnityIntegration.assetLoader.loadAsset<AudioClip>(audioClipPath);
        }
        else
        {
            audioClipPath ??= audioClip.name;
        }

        gameObjectElement = new GameObjectElement(this, name: "SpatialAudio:" + audioClipPath, placement: new GameObjectPlacement { position = initialSimulationLocation });
        AudioSource source = gameObjectElement.getOrAddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = audioClip;
        source.dopplerLevel = 0f;
        source.spatialBlend = 1f;
        source.loop = sound.loop;
        source.minDistance = sound.minDistance;
        source.maxDistance = sound.maxDistance;
        source.pitch = pitch;
        source.Stop();
        source.rolloffMode = AudioRolloffMode.Linear;
        source.volume = sound.volume;
        source.SetCustomCurve(AudioSourceCurveType.CustomRolloff, AnimationCurve.EaseInOut(0f, 1f, 1f, 0f));
        gameObjectElement.getOrAddComponent<AudioLowPassFilter>().customCutoffCurve = Audio.cutoffCurve(sound.maxDistance);
        audioSource = source;
    }

    /// <summary>Seconds before a sound <paramref name="distance"/> metres away is heard (negative: at once).</summary>
    public static float travelDelay(float distance) => (distance - immediateDistance) / delaySpeed;

    public void update(float deltaTimeSeconds, Vector3 listenerSceneLocation, Vector3 listenerSimulationLocation)
    {
        bool startedEarlier = hasTriggered;
        age += deltaTimeSeconds;
        if (gameObjectElement.transform is { } t) t.position = simulationLocation;
        if (!hasTriggered && age > travelDelay(Vector3.Distance(listenerSimulationLocation, simulationLocation)))
        {
            audioSource.Play();
            hasTriggered = true;
        }

        if (startedEarlier && autoDestroy && !audioSource.isPlaying) destroy();
    }

    protected override void onDestroy() => Audio.markIdForRemoval(id);
}
