using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The fly-by sounds of one aircraft, a component of its sound pack template: engine, afterburner and air-rush
/// loops, each a group of back, side and front sounds mixed by the angle the listener sees the aircraft from. The
/// two audio source templates are the template's children of those names, copied for every sound.
/// </summary>
public sealed class AircraftFlybySoundPack : Behaviour
{
    public const float increasePercentChangeRate = 5f;
    public const float decreasePercentChangeRate = 3f;

    [Copied(CopyMode.Members)] public readonly AircraftFlybySoundGroup afterburnerDistantSoundGroup = new();
    [Copied(CopyMode.Members)] public readonly AircraftFlybySoundGroup afterburnerSoundGroup = new();
    [Copied(CopyMode.Members)] public readonly AircraftFlybySoundGroup engineIdleSoundGroup = new();
    [Copied(CopyMode.Members)] public readonly AircraftFlybySoundGroup engineMaxSoundGroup = new();
    [Copied(CopyMode.Members)] public readonly AircraftFlybySoundGroup speedDistantSoundGroup = new();
    [Copied(CopyMode.Members)] public readonly AircraftFlybySoundGroup speedSoundGroup = new();
    [Copied] public AudioSource? distantExternalAudioSourceTemplate;
    [Copied] public AudioSource? externalAudioSourceTemplate;
    [Copied] public bool hasInitialized;

    /// <summary>The idle loop's level over the engine percent: linear through (0, 0.65), (0.5, 1) and (1, 0).</summary>
    public static float engineIdleLevel(float enginePercent) => twoSegments(enginePercent, 0f, 0.65f, 0.5f, 1f, 1f, 0f);

    /// <summary>The full-power loop's level: silent to half power, then linear up to 1.</summary>
    public static float engineMaxLevel(float enginePercent) => twoSegments(enginePercent, 0f, 0f, 0.5f, 0f, 1f, 1f);

    static float twoSegments(float x, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        if (!(x > x0)) return y0;
        if (x >= x2) return y2;
        return x <= x1 ? y0 + (x - x0) / (x1 - x0) * (y1 - y0) : y1 + (x - x1) / (x2 - x1) * (y2 - y1);
    }

    /// <summary>The first call sets the sounds up; a template without its audio source templates stays silent, and is not tried again.</summary>
    public void initializeIfNeeded(Transform parent)
    {
        if (hasInitialized) return;
        hasInitialized = true;
        distantExternalAudioSourceTemplate ??= transform.Find(nameof(distantExternalAudioSourceTemplate))?.GetComponent<AudioSource>();
        externalAudioSourceTemplate ??= transform.Find(nameof(externalAudioSourceTemplate))?.GetComponent<AudioSource>();
        if (distantExternalAudioSourceTemplate == null)
        {
            Debug.LogError("distantExternalAudioSourceTemplate is null");
            return;
        }

        if (externalAudioSourceTemplate == null)
        {
            Debug.LogError("externalAudioSourceTemplate is null");
            return;
        }

        afterburnerDistantSoundGroup.initialize(parent, distantExternalAudioSourceTemplate);
        speedDistantSoundGroup.initialize(parent, distantExternalAudioSourceTemplate);
        afterburnerSoundGroup.initialize(parent, externalAudioSourceTemplate);
        engineIdleSoundGroup.initialize(parent, externalAudioSourceTemplate);
        engineMaxSoundGroup.initialize(parent, externalAudioSourceTemplate);
        speedSoundGroup.initialize(parent, externalAudioSourceTemplate);
    }

    public void update(Transform parent, float deltaTimeSeconds, bool isHalted, in FlybyHearing heard, bool isPerspectiveVehicle, float volumeMultiplier)
    {
        var (aspect, enginePercent, afterburnerPercent, distance, speed, closingRate) = heard;
        initializeIfNeeded(parent);
        float engineWeight = 1f;
        float afterburnerAndSpeedWeight = 1f;
        if (isPerspectiveVehicle)
        {
            bool muted = SkyrendClientSettings.current.mutePerspectiveVehicle;
            engineWeight = muted ? 0f : 0.25f;
            afterburnerAndSpeedWeight = muted ? 0f : 0.6f;
        }

        float pitch = pitchForClosingRate(closingRate);
        float haltedMultiplier = isHalted ? 0f : 1f;
        float afterburner = afterburnerAndSpeedWeight * afterburnerPercent * volumeMultiplier;
        float air = afterburnerAndSpeedWeight * volumeMultiplier * (0.05f * speed + MathF.Abs(closingRate)) / 250f;
        drive(afterburnerSoundGroup, afterburner);
        drive(afterburnerDistantSoundGroup, afterburner);
        drive(engineIdleSoundGroup, haltedMultiplier * engineWeight * volumeMultiplier * engineIdleLevel(enginePercent));
        drive(engineMaxSoundGroup, engineWeight * volumeMultiplier * engineMaxLevel(enginePercent));
        drive(speedSoundGroup, air);
        drive(speedDistantSoundGroup, air);

        void drive(AircraftFlybySoundGroup group, float desired) =>
            group.update(deltaTimeSeconds, haltedMultiplier, distance, aspect, desired, increasePercentChangeRate, decreasePercentChangeRate, pitch);
    }

    /// <summary>Linear through (-300, 0.8), (0, 1) and (300, 1.35), held at both ends.</summary>
    public static float pitchForClosingRate(float closingRate)
    {
        float rate = float.IsNaN(closingRate) ? 0f : Math.Clamp(closingRate, -300f, 300f);
        return rate < 0f ? 1f + rate / 300f * 0.2f : 1f + rate / 300f * 0.35f;
    }
}

/// <summary>One loop of a fly-by pack heard from behind, the side and the front, with its smoothed level.</summary>
public sealed class AircraftFlybySoundGroup
{
    // Read-only, so that a template sets them by their fields and every copy of a pack has sound records of its own.
    public readonly AircraftFlybySound back = new();
    public readonly AircraftFlybySound side = new();
    public readonly AircraftFlybySound front = new();
    public float groupVolumeMultiplier = 1f;
    public float onPercent;

    /// <summary>The three sounds' template values: a copied pack takes them through this into its own sound records.</summary>
    public (AudioClip? clip, float volumeMultiplier, float maxDistance)[] soundTemplateValues
    {
        get => [back.templateValues, side.templateValues, front.templateValues];
        set
        {
            back.templateValues = value[0];
            side.templateValues = value[1];
            front.templateValues = value[2];
        }
    }

    public void initialize(Transform parent, AudioSource audioSourceTemplate)
    {
        back.initialize(parent, audioSourceTemplate);
        side.initialize(parent, audioSourceTemplate);
        front.initialize(parent, audioSourceTemplate);
    }

    public void update(float deltaTimeSeconds, float haltedMultiplier, float distance, float aspect, float desiredOnPercent, float increasePercentChangeRate,
        float decreasePercentChangeRate, float pitch)
    {
        float rate = desiredOnPercent > onPercent ? increasePercentChangeRate : decreasePercentChangeRate;
        float step = rate * deltaTimeSeconds;
        onPercent = MathF.Abs(desiredOnPercent - onPercent) <= step ? desiredOnPercent : onPercent + MathF.Sign(desiredOnPercent - onPercent) * step;

        var (backFactor, sideFactor, frontFactor) = mix(aspect);
        back.update(backFactor * onPercent, haltedMultiplier, pitch, groupVolumeMultiplier, distance);
        side.update(sideFactor * onPercent, haltedMultiplier, pitch, groupVolumeMultiplier, distance);
        front.update(frontFactor * onPercent, haltedMultiplier, pitch, groupVolumeMultiplier, distance);
    }

    /// <summary>Three ways when the side has a clip of its own, else back and front only, each never quite silent.</summary>
    public (float back, float side, float front) mix(float aspect)
    {
        if (side.clip != null && !ReferenceEquals(side.clip, back.clip))
        {
            return (1f - clamp01(aspect / 90f), 1f - clamp01(MathF.Abs(aspect - 90f) / 90f), 1f - clamp01((180f - aspect) / 90f));
        }

        return (1f - 0.9f * clamp01(aspect / 180f), 0f, 1f - 0.9f * clamp01((180f - aspect) / 180f));
    }

    static float clamp01(float value) => Math.Clamp(value, 0f, 1f);
}

/// <summary>One looping clip of a fly-by group and the source that plays it.</summary>
public sealed class AircraftFlybySound
{
    /// <summary>Metres past the reach that a playing sound keeps playing, so it does not flicker at the edge.</summary>
    public const float maxDistanceMargin = 100f;

    public AudioClip? clip;
    public float volumeMultiplier = 1f;
    public float maxDistance = 5000f;
    public AudioSource? audioSource;
    public bool wasPlaying;

    public (AudioClip? clip, float volumeMultiplier, float maxDistance) templateValues
    {
        get => (clip, volumeMultiplier, maxDistance);
        set => (clip, volumeMultiplier, maxDistance) = value;
    }

    public void initialize(Transform parent, AudioSource audioSourceTemplate)
    {
        if (clip == null) return;
        var instance = EngineObject.Instantiate(audioSourceTemplate.gameObject, parent);
        instance.name = "AircraftFlybySound: " + clip.name;
        instance.SetActive(true);
        var t = instance.transform;
        t.localPosition = System.Numerics.Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
        t.localScale = System.Numerics.Vector3.One;
        audioSource = instance.GetComponent<AudioSource>();
        if (audioSource == null) return;
        audioSource.maxDistance = maxDistance * SkyrendClientSettings.current.flySoundMaxDistanceMultiplier;
        audioSource.Stop();
        audioSource.clip = clip;
    }

    public void update(float onPercent, float haltedMultiplier, float pitch, float groupVolumeMultiplier, float distance)
    {
        if (clip == null || audioSource == null) return;
        float level = onPercent * haltedMultiplier;
        if (level > 0.01f && distance < maxDistance * SkyrendClientSettings.current.flySoundMaxDistanceMultiplier + maxDistanceMargin)
        {
            audioSource.pitch = pitch;
            audioSource.volume = level * volumeMultiplier * groupVolumeMultiplier;
            if (!wasPlaying)
            {
                audioSource.Play();
                wasPlaying = true;
            }
        }
        else if (wasPlaying)
        {
            audioSource.volume = 0f;
            audioSource.Stop();
            wasPlaying = false;
        }
    }
}
