using Engine;

namespace Platform;

/// <summary>
/// A world's pool of inactive template instances, keyed by asset path (or by name and id for
/// templates held in memory). Each key's list is a stack: the last returned is the first reused. A generation
/// counter makes instances handed out before a <see cref="clear"/> get destroyed when they come back instead
/// of pooled. Pooled instances are inactive, unparented and kept across scene loads. Each world has its own pool
/// and hooks; the statics reach the pool of the world the thread runs in.
/// </summary>
public static class PrefabInstancePool
{
    /// <summary>One world's pool, its generation, its hooks and its scratch lists.</summary>
    sealed class WorldPool
    {
        public readonly Dictionary<string, List<GameObject>> pooledPrefabInstancesByPath = new(StringComparer.Ordinal);
        public int clearCounter;
        public Action<GameObject>? setupGameObjectBeforeUseCallback;
        public NLua.LuaFunction? luaSetupCallback;
        public Func<ISceneWindVelocityCurves?>? sceneWindVelocityCurves;

        // Scratch lists for the walks over an instance's hierarchy (never nested).
        public readonly List<AudioSource> audioSourcesScratch = new();
        public readonly List<ParticleSystem> particleSystemsScratch = new();
        public readonly List<ApplyWindToParticleSystem> windMarkersScratch = new();
    }

    static WorldPool pool => GameWorld.current.part<WorldPool>();

    /// <summary>Runs on every instance each time it is handed out, before the requester touches it.</summary>
    public static Action<GameObject>? setupGameObjectBeforeUseCallback
    {
        get => pool.setupGameObjectBeforeUseCallback;
        set => pool.setupGameObjectBeforeUseCallback = value;
    }

    /// <summary>Lets the Lua app install (or, with nil, remove) the per-use hook; the previous Lua function is released.</summary>
    public static void setSetupGameObjectBeforeUseCallbackFromLua(NLua.LuaFunction? callback)
    {
        var current = pool;
        current.luaSetupCallback?.Dispose();
        current.luaSetupCallback = callback;
        current.setupGameObjectBeforeUseCallback = callback == null ? null : instance => callback.invoke(instance);
        if (callback != null && KotlinLuaRuntimeDriver.isRuntimeLoaded)
        {
            // The function dies with its runtime.
            KotlinLuaRuntimeDriver.addOnResetCallback(() =>
            {
                if (current.luaSetupCallback == callback) setSetupGameObjectBeforeUseCallbackFromLua(null);
            });
        }
    }

    /// <summary>The current scene wind for the instances that carry a wind marker; null when no scene gives one.</summary>
    public static Func<ISceneWindVelocityCurves?>? sceneWindVelocityCurves
    {
        get => pool.sceneWindVelocityCurves;
        set => pool.sceneWindVelocityCurves = value;
    }

    /// <summary>The generation; rises by one at every clear.</summary>
    public static int generation => pool.clearCounter;

    /// <summary>A pooled instance for the key, or a new copy of the template <paramref name="getPrefab"/> yields.</summary>
    public static PooledGameObject requestGameObject(string prefabPath, Func<GameObject> getPrefab)
    {
        PooledGameObject? pooled = requestGameObjectIfAlreadyPooled(prefabPath);
        if (pooled != null)
        {
            setupGameObjectBeforeUse(pooled.gameObject);
            return pooled;
        }

        GameObject instance = EngineObject.Instantiate(getPrefab());
        instance.SetActive(true);
        setupGameObjectBeforeFirstUse(instance);
        return handle(prefabPath, instance);
    }

    /// <summary>The last returned live instance for <paramref name="path"/>, activated; null when none is pooled.</summary>
    public static PooledGameObject? requestGameObjectIfAlreadyPooled(string path)
    {
        var current = pool;
        if (!current.pooledPrefabInstancesByPath.TryGetValue(path, out List<GameObject>? list) || list.Count == 0) return null;
        var audioSourcesScratch = current.audioSourcesScratch;
        GameObject instance = list[^1];
        list.RemoveAt(list.Count - 1);
        if (instance.isDestroyed) return null;
        instance.SetActive(true);
        instance.GetComponentsInChildren(false, audioSourcesScratch);
        foreach (AudioSource source in audioSourcesScratch)
        {
            if (!source.playOnAwake) continue;
            source.Stop();
            source.Play();
        }
        audioSourcesScratch.Clear();
        return handle(path, instance);
    }

    static PooledGameObject handle(string path, GameObject instance)
    {
        int generationAtHandOut = pool.clearCounter;
        return new PooledGameObject(instance, () => returnGameObject(path, instance, generationAtHandOut));
    }

    /// <summary>Takes an instance back: ignored when dead, destroyed when from before a clear, else pooled.</summary>
    public static void returnGameObject(string path, GameObject gameObject, int originalClearCounter)
    {
        if (gameObject.isDestroyed) return;
        var current = pool;
        if (originalClearCounter != current.clearCounter)
        {
            EngineObject.Destroy(gameObject);
            return;
        }

        gameObject.transform.SetParent(null, false);
        EngineObject.DontDestroyOnLoad(gameObject);
        gameObject.SetActive(false);
        if (!current.pooledPrefabInstancesByPath.TryGetValue(path, out List<GameObject>? list))
        {
            list = new List<GameObject>();
            current.pooledPrefabInstancesByPath[path] = list;
        }
        list.Add(gameObject);
    }

    /// <summary>Destroys every pooled instance and starts a new generation; instances in use are left alone.</summary>
    public static void clear()
    {
        var current = pool;
        current.clearCounter++;
        foreach (List<GameObject> list in current.pooledPrefabInstancesByPath.Values)
        {
            foreach (GameObject instance in list) EngineObject.Destroy(instance);
        }
        current.pooledPrefabInstancesByPath.Clear();
    }

    /// <summary>Set-up of a new instance: kept across scene loads, particle systems never stop it, then the per-use set-up.</summary>
    public static void setupGameObjectBeforeFirstUse(GameObject instance)
    {
        EngineObject.DontDestroyOnLoad(instance);
        var particleSystemsScratch = pool.particleSystemsScratch;
        instance.GetComponentsInChildren(false, particleSystemsScratch);
        foreach (ParticleSystem system in particleSystemsScratch) system.main.stopAction = ParticleSystemStopAction.None;
        particleSystemsScratch.Clear();
        setupGameObjectBeforeUse(instance);
    }

    /// <summary>Set-up at every hand-out: the installed callback, then the scene wind on the marked particle systems.</summary>
    public static void setupGameObjectBeforeUse(GameObject instance)
    {
        var current = pool;
        current.setupGameObjectBeforeUseCallback?.Invoke(instance);
        var windMarkersScratch = current.windMarkersScratch;
        instance.GetComponentsInChildren(false, windMarkersScratch);
        if (windMarkersScratch.Count == 0) return;
        ISceneWindVelocityCurves? wind = current.sceneWindVelocityCurves?.Invoke();
        foreach (ApplyWindToParticleSystem marker in windMarkersScratch)
        {
            ParticleSystem? system = marker.GetComponent<ParticleSystem>();
            if (system == null) continue;
            ParticleSystem.VelocityOverLifetimeModule velocity = system.velocityOverLifetime;
            velocity.enabled = true;
            velocity.space = ParticleSystemSimulationSpace.World;
            if (wind == null) continue;
            switch (velocity.y.mode)
            {
                case ParticleSystemCurveMode.TwoCurves:
                    (velocity.x, velocity.z) = (wind.windVelocityX_twoCurves, wind.windVelocityZ_twoCurves);
                    break;
                case ParticleSystemCurveMode.TwoConstants:
                    (velocity.x, velocity.z) = (wind.windVelocityX_twoConstants, wind.windVelocityZ_twoConstants);
                    break;
                case ParticleSystemCurveMode.Constant:
                    (velocity.x, velocity.z) = (wind.windVelocityX_constant, wind.windVelocityZ_constant);
                    break;
                case ParticleSystemCurveMode.Curve:
                    (velocity.x, velocity.z) = (wind.windVelocityX_curve, wind.windVelocityZ_curve);
                    break;
                default:
                    Debug.LogError("Wind velocity unhandled mode: '" + velocity.y.mode);
                    break;
            }
        }
        windMarkersScratch.Clear();
    }

    /// <summary>Back to an empty pool of generation 0 without hooks (tests).</summary>
    internal static void reset()
    {
        pool.luaSetupCallback?.Dispose();
        GameWorld.current.setPart(new WorldPool());
    }

    /// <summary>How many instances wait under the key.</summary>
    internal static int pooledCount(string path) => pool.pooledPrefabInstancesByPath.TryGetValue(path, out List<GameObject>? list) ? list.Count : 0;
}
