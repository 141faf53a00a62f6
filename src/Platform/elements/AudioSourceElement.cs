using Engine;

namespace Platform;

/// <summary>A 3D sound on a scene transform, carried by a child scene-object element.</summary>
public sealed class AudioSourceElement : Element
{
    public readonly AudioSource audioSource;

    public AudioSourceElement(string? clipPath, Element? parentElement, in Sound3dSettings sound, bool play,
        ValueContainer<Transform?>? parentTransformOverride, AudioClip? audioClip, int relativePriority, AudioRolloffMode rolloffMode)
        : base(parentElement, null, "AudioSourceElement")
    {
        if (clipPath == null && audioClip == null) throw new InvalidOperationException("create3dAudioSource: clipPath and audioClip are both null");
        var carrier = new GameObjectElement(this, name: clipPath != null ? Audio.sourceCarrierName(clipPath) : "3d-audio-source:" + audioClip!.name, placement: parentTransformOverride == null ? null : new GameObjectPlacement { parentTransformOverride = parentTransformOverride });
        AudioSource source = carrier.getOrAddComponent<AudioSource>();
        source.playOnAwake = false;
        AudioClip clip = audioClip ?? UnityIntegration.assetLoader.loadAsset<AudioClip>(clipPath);
        source.priority = 100 - relativePriority;
        source.clip = clip;
        source.dopplerLevel = 0f;
        source.spatialBlend = 1f;
        source.loop = sound.loop;
        source.maxDistance = sound.maxDistance;
        source.minDistance = sound.minDistance;
        source.volume = sound.volume;
        source.rolloffMode = rolloffMode;
        source.SetCustomCurve(AudioSourceCurveType.CustomRolloff, Audio.sourceRolloffCurve);
        carrier.getOrAddComponent<AudioLowPassFilter>().customCutoffCurve = Audio.sourceCutoffCurve(sound.maxDistance);
        source.setPlayingIfChanged(play);
        audioSource = source;
    }
}
