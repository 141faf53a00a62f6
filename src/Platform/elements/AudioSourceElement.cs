using Engine;

namespace Platform;

/// <summary>
/// A 3D sound on a scene transform, carried by a child scene-object element; its carrier object is a new one, or one an ended
/// element left to the world's sounds (see <see cref="Audio.create3dAudioSource"/>).
/// </summary>
public sealed class AudioSourceElement : Element
{
    public readonly AudioSource audioSource;

    public AudioSourceElement(string? clipPath, Element? parentElement, in Sound3dSettings sound, bool play,
        ValueContainer<Transform?>? parentTransformOverride, AudioClip? audioClip, int relativePriority, AudioRolloffMode rolloffMode)
        : base(parentElement, null, "AudioSourceElement")
    {
        if (clipPath == null && audioClip == null) throw new InvalidOperationException("create3dAudioSource: clipPath and audioClip are both null");
        string name = carrierName(clipPath, audioClip);
        var carrier = new GameObjectElement(this, name: name,
            placement: parentTransformOverride == null ? null : new GameObjectPlacement { parentTransformOverride = parentTransformOverride });
        audioSource = configure(carrier, clipPath, audioClip, sound, play, relativePriority, rolloffMode);
    }

    /// <summary>The sound on a carrier an ended element left, or a new one; the carrier goes back to the world's sounds with this element.</summary>
    internal AudioSourceElement(string? clipPath, Element? parentElement, in Sound3dSettings sound, bool play, int relativePriority, AudioRolloffMode rolloffMode,
        AudioClip? audioClip)
        : base(parentElement, null, "AudioSourceElement")
    {
        if (clipPath == null && audioClip == null) throw new InvalidOperationException("create3dAudioSource: clipPath and audioClip are both null");
        string name = carrierName(clipPath, audioClip);
        audioSource = configure(new GameObjectElement(this, name, Audio.takeSourceCarrier(name)), clipPath, audioClip, sound, play, relativePriority, rolloffMode);
    }

    static string carrierName(string? clipPath, AudioClip? audioClip) => clipPath != null ? Audio.sourceCarrierName(clipPath) : "3d-audio-source:" + audioClip!.name;

    static AudioSource configure(GameObjectElement carrier, string? clipPath, AudioClip? audioClip, in Sound3dSettings sound, bool play, int relativePriority,
        AudioRolloffMode rolloffMode)
    {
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
        return source;
    }
}
