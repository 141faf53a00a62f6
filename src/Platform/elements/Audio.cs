using System.Numerics;
using Engine;
using NLua;

namespace Platform;

/// <summary>
/// The entry to sound: fire-and-forget 2D sounds on one cached source per clip path, 2D sound elements whose
/// clips load asynchronously, 3D sound elements on scene transforms, and spatial one-shot elements that start
/// only once their sound has had time to travel to the listener, driven by <see cref="update"/>. Each world has its own
/// sounds, used by one thread at a time.
/// </summary>
public static class Audio
{
    /// <summary>A world's sounds: its cached sources are objects of that world, and its spatial elements follow its listener.</summary>
    sealed class WorldSounds
    {
        public readonly Dictionary<string, AudioSource> cachedAudioSourcesByClipPath = new(StringComparer.Ordinal);
        public readonly Dictionary<int, SpatialAudioElement> spatialAudioElementsById = new();
        public readonly List<int> idsToRemove = new();
        public int nextSpatialAudioElementId;

        // The 3D sources' curves, one of each shape: a source only reads its curves, so its sources share them as
        // the copies of a source do.
        public AnimationCurve? sourceRolloffCurve;
        public readonly Dictionary<float, AnimationCurve> sourceCutoffCurvesByMaxDistance = new();
        public readonly Dictionary<string, string> sourceCarrierNamesByClipPath = new(StringComparer.Ordinal);

        // The carriers ended 3D sound elements that asked for it left, put back as new, each with its one hand-out handle.
        public readonly List<PooledGameObject> idleSourceCarriers = new();
        public readonly List<Component> carrierComponentsScratch = new();
    }

    static WorldSounds sounds => GameWorld.current.part<WorldSounds>();

    static Dictionary<string, AudioSource> cachedAudioSourcesByClipPath => sounds.cachedAudioSourcesByClipPath;
    static Dictionary<int, SpatialAudioElement> spatialAudioElementsById => sounds.spatialAudioElementsById;
    static List<int> idsToRemove => sounds.idsToRemove;

    /// <summary>The spatial elements being driven, by identifier.</summary>
    public static IReadOnlyDictionary<int, SpatialAudioElement> spatialElements => spatialAudioElementsById;

    /// <summary>Plays the clip once, without position; a second call for the same clip restarts it. Failures are logged.</summary>
    public static void play2dSound(string? clipPath, float volume = 1f, float pitch = 1f)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(clipPath);
            if (!cachedAudioSourcesByClipPath.TryGetValue(clipPath, out AudioSource? source))
            {
                var go = new GameObject("cached-audio-source:" + clipPath);
                EngineObject.DontDestroyOnLoad(go);
                source = go.AddComponent<AudioSource>();
                source.playOnAwake = false;
                source.Stop();
                source.loop = false;
                source.spatialBlend = 0f;
                cachedAudioSourcesByClipPath[clipPath] = source;
                source.clip = UnityIntegration.assetLoader.loadAsset<AudioClip>(clipPath);
            }

            if (source.isDestroyed) throw new InvalidOperationException("The cached audio source for " + clipPath + " was destroyed");
            source.volume = volume;
            source.pitch = pitch;
            source.Play();
        }
        catch (Exception e)
        {
            Debug.LogError("play2dSound got exception: " + clipPath + ": " + e.Message);
        }
    }

    public static AudioSourceElement2D create2dAudioSourceElement(string? clipPath, Element? parentElement, bool loop = false, float volume = 1f,
        float pitch = 1f, bool playOnLoad = true)
    {
        ArgumentNullException.ThrowIfNull(clipPath);
        var element = new AudioSourceElement2D(parentElement, "2d-audio-source:" + clipPath, clipPath, playOnLoad);
        AudioSource source = element.audioSource;
        source.spatialBlend = 0f;
        source.loop = loop;
        source.volume = volume;
        source.pitch = pitch;
        return element;
    }

    public static AudioSource create2dAudioSource(string? clipPath, Element? parentElement, bool loop = false, float volume = 1f, float pitch = 1f,
        bool playOnLoad = true) =>
        create2dAudioSourceElement(clipPath, parentElement, loop, volume, pitch, playOnLoad).audioSource;

    public static AudioSource create3dAudioSource(string? clipPath, Element? parentElement, in Sound3dSettings sound, bool play,
        ValueContainer<Transform?>? parentTransformOverride = null, AudioClip? audioClip = null, int relativePriority = 0,
        AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic) =>
        new AudioSourceElement(clipPath, parentElement, sound, play, parentTransformOverride, audioClip, relativePriority, rolloffMode).audioSource;

    /// <summary>
    /// A 3D sound element under <paramref name="parentElement"/> as <see cref="create3dAudioSource"/> makes one, on a carrier object an
    /// ended element left (put back as new), which goes back with this element: its owner must leave the source once the element is
    /// destroyed, as another element's sound may then be playing on it.
    /// </summary>
    public static AudioSource create3dAudioSourceOnReusedCarrier(string? clipPath, Element? parentElement, in Sound3dSettings sound, bool play,
        int relativePriority, AudioRolloffMode rolloffMode, AudioClip? audioClip = null) =>
        new AudioSourceElement(clipPath, parentElement, sound, play, relativePriority, rolloffMode, audioClip).audioSource;

    public static void markIdForRemoval(int id) => idsToRemove.Add(id);

    internal static int takeSpatialAudioElementId(SpatialAudioElement element)
    {
        int id = sounds.nextSpatialAudioElementId++;
        spatialAudioElementsById[id] = element;
        return id;
    }

    /// <summary>One frame of every spatial element; removals happen before and after the walk, so it allocates nothing.</summary>
    public static void update(float deltaTimeSeconds, Vector3 listenerSceneLocation, Vector3 listenerSimulationLocation)
    {
        removeMarked();
        foreach (SpatialAudioElement element in spatialAudioElementsById.Values)
        {
            element.update(deltaTimeSeconds, listenerSceneLocation, listenerSimulationLocation);
        }
        removeMarked();
    }

    static void removeMarked()
    {
        foreach (int id in idsToRemove) spatialAudioElementsById.Remove(id);
        idsToRemove.Clear();
    }

    /// <summary>Destroys the cached 2D sources and forgets every spatial element (without destroying them); identifiers restart at 0.</summary>
    public static void clearCache()
    {
        foreach (AudioSource source in cachedAudioSourcesByClipPath.Values)
        {
            if (!source.isDestroyed && !source.gameObject.isDestroyed) EngineObject.Destroy(source.gameObject);
        }
        cachedAudioSourcesByClipPath.Clear();
        foreach (PooledGameObject carrier in sounds.idleSourceCarriers) EngineObject.Destroy(carrier.gameObject);
        sounds.idleSourceCarriers.Clear();
        spatialAudioElementsById.Clear();
        sounds.nextSpatialAudioElementId = 0;
        idsToRemove.Clear();
    }

    /// <summary>The low-pass cutoff over normalised distance: 0.5 near, falling to 0.5 − min(max / 3000, 1) × 0.5 at the maximum distance.</summary>
    public static AnimationCurve cutoffCurve(float maxDistance)
    {
        float r = maxDistance / 3000f;
        float v = r < 0f ? 0.5f : 0.5f - MathF.Min(r, 1f) * 0.5f;
        return new AnimationCurve(new Keyframe(0f, 0.5f, 0f, (0.5f - v) * -3f), new Keyframe(1f, v, 0f, 0f));
    }

    /// <summary>The roll-off of a 3D sound element: full up close, falling to silence at its maximum distance; one for every source of the world.</summary>
    internal static AnimationCurve sourceRolloffCurve =>
        sounds.sourceRolloffCurve ??= new AnimationCurve(new Keyframe(0f, 1f, 1f, -3f), new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>The <see cref="cutoffCurve"/> of a 3D sound element's maximum distance; one for every source of the world with that distance.</summary>
    internal static AnimationCurve sourceCutoffCurve(float maxDistance) =>
        sounds.sourceCutoffCurvesByMaxDistance.getOrAdd(maxDistance, static distance => cutoffCurve(distance));

    /// <summary>An ended 3D sound element's carrier, active and as a new one would be, else a new carrier; named <paramref name="name"/>.</summary>
    internal static PooledGameObject takeSourceCarrier(string name)
    {
        List<PooledGameObject> idle = sounds.idleSourceCarriers;
        while (idle.Count > 0)
        {
            PooledGameObject kept = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (kept.gameObject.isDestroyed) continue;
            kept.gameObject.name = name;
            kept.gameObject.SetActive(true);
            return kept;
        }

        var carrier = new GameObject(name);
        EngineObject.DontDestroyOnLoad(carrier);
        carrier.AddComponent<AudioSource>();
        carrier.AddComponent<AudioLowPassFilter>();
        PooledGameObject? handle = null;
        handle = new PooledGameObject(carrier, () => returnSourceCarrier(handle!));
        return handle;
    }

    /// <summary>
    /// Takes an ended element's carrier back: stopped, unparented, switched off, its source and filter and its object put back as new.
    /// One that something else was added to or placed under is destroyed instead, as an ended element's carrier otherwise is.
    /// </summary>
    static void returnSourceCarrier(PooledGameObject handle)
    {
        GameObject carrier = handle.gameObject;
        List<PooledGameObject> idle = sounds.idleSourceCarriers;
        if (carrier.isDestroyed || idle.Contains(handle)) return;
        Transform t = carrier.transform;
        List<Component> components = sounds.carrierComponentsScratch;
        carrier.GetComponents(components);
        bool plain = t.childCount == 0 && components.Count == 3 && components[1] is AudioSource && components[2] is AudioLowPassFilter;
        components.Clear();
        if (!plain)
        {
            EngineObject.Destroy(carrier);
            return;
        }

        carrier.SetActive(false);
        t.SetParent(null, false);
        EngineObject.DontDestroyOnLoad(carrier);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        carrier.layer = 0;
        carrier.tag = "Untagged";
        carrier.GetComponent<AudioSource>()!.resetToNew();
        carrier.GetComponent<AudioLowPassFilter>()!.resetToNew();
        idle.Add(handle);
    }

    /// <summary>The name of a 3D sound element's carrier for its clip, one text per clip path.</summary>
    internal static string sourceCarrierName(string clipPath) =>
        sounds.sourceCarrierNamesByClipPath.getOrAdd(clipPath, static path => "3d-audio-source:" + path);

    /// <summary>A 2D sound element whose clip loads in the background and which lives in the element tree.</summary>
    public sealed class AudioSourceElement2D : GameObjectElement
    {
        public readonly AudioSource audioSource;
        public readonly LuaTable? luaAssetReference;
        public readonly string clipPath;

        public AudioSourceElement2D(Element? parent, string name, string clipPath, bool playOnLoad) : base(parent, name: name)
        {
            this.clipPath = clipPath;
            AssetBundleLoader loader = UnityIntegration.assetLoader;
            luaAssetReference = loader.createAssetReference("AudioSourceElement2D: " + name);
            audioSource = getOrAddComponent<AudioSource>();
            audioSource.playOnAwake = false;
            AudioSource source = audioSource;
            loader.loadAssetAsync<AudioClip>(clipPath, luaAssetReference, true, () => isDestroyed || source.isDestroyed, clip =>
            {
                if (source.isDestroyed) return;
                source.clip = clip;
                if (playOnLoad) source.Play();
            });
        }

        protected override void virtualOnDestroy()
        {
            UnityIntegration.assetLoaderIfAvailable?.removeAssetReference(clipPath, luaAssetReference);
        }
    }
}
