using Engine;

namespace Platform;

/// <summary>A 3D sound on a scene transform, carried by a child scene-object element.</summary>
public sealed class AudioSourceElement : Element
{
    public readonly AudioSource audioSource;

    public AudioSourceElement(string? clipPath, Element? parentElement, bool loop, float minDistance, float maxDistance, bool play,
        ValueContainer<Transform?>? parentTransformOverride, AudioClip? audioClip, int relativePriority, float volume, AudioRolloffMode rolloffMode)
        : base(parentElement, null, "AudioSourceElement")
    {
        if (clipPath == null && audioClip == null) throw new InvalidOperationException("create3dAudioSource: clipPath and audioClip are both null");
        var carrier = new GameObjectElement(this, name: "3d-audio-source:" + (clipPath ?? audioClip!.name), parentTransformOverride: parentTransformOverride);
        AudioSource source = carrier.getOrAddComponent<AudioSource>();
        source.playOnAwake = false;
        AudioClip clip = audioClip ?? UnityIntegration.assetLoader.loadAsset<AudioClip>(clipPath);
        source.priority = 100 - relativePriority;
        source.clip = clip;
        source.dopplerLevel = 0f;
        source.spatialBlend = 1f;
        source.loop = loop;
        source.maxDistance = maxDistance;
        source.minDistance = minDistance;
        source.volume = volume;
        source.rolloffMode = rolloffMode;
        source.SetCustomCurve(AudioSourceCurveType.CustomRolloff, new AnimationCurve(new Keyframe(0f, 1f, 1f, -3f), new Keyframe(1f, 0f, 0f, 0f)));
        carrier.getOrAddComponent<AudioLowPassFilter>().customCutoffCurve = Audio.cutoffCurve(maxDistance);
        source.setPlayingIfChanged(play);
        audioSource = source;
    }
}
