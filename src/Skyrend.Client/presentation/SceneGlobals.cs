using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The scene's wind as ready-made particle velocity curves, one pair (x, z) for each curve mode a particle system's
/// velocity may use, so that the template pool only swaps curves when it hands out an effect.
/// </summary>
public sealed class SceneGlobalsValues : ISceneWindVelocityCurves
{
    public MinMaxCurve windVelocityX_curve { get; set; } = new();
    public MinMaxCurve windVelocityZ_curve { get; set; } = new();
    public MinMaxCurve windVelocityX_constant { get; set; } = new();
    public MinMaxCurve windVelocityZ_constant { get; set; } = new();
    public MinMaxCurve windVelocityX_twoCurves { get; set; } = new();
    public MinMaxCurve windVelocityZ_twoCurves { get; set; } = new();
    public MinMaxCurve windVelocityX_twoConstants { get; set; } = new();
    public MinMaxCurve windVelocityZ_twoConstants { get; set; } = new();

    public SceneGlobalsValues()
    {
    }

    /// <summary>The curves of a wind of the given velocity along world X and Z, in metres per second.</summary>
    public SceneGlobalsValues(float windVelocityX, float windVelocityZ)
    {
        windVelocityX_curve = new MinMaxCurve(1f, AnimationCurve.Constant(0f, 1f, windVelocityX));
        windVelocityZ_curve = new MinMaxCurve(1f, AnimationCurve.Constant(0f, 1f, windVelocityZ));
        windVelocityX_constant = new MinMaxCurve(windVelocityX);
        windVelocityZ_constant = new MinMaxCurve(windVelocityZ);
        windVelocityX_twoCurves = new MinMaxCurve(1f, AnimationCurve.Constant(0f, 1f, windVelocityX), AnimationCurve.Constant(0f, 1f, windVelocityX));
        windVelocityZ_twoCurves = new MinMaxCurve(1f, AnimationCurve.Constant(0f, 1f, windVelocityZ), AnimationCurve.Constant(0f, 1f, windVelocityZ));
        windVelocityX_twoConstants = new MinMaxCurve(windVelocityX, windVelocityX);
        windVelocityZ_twoConstants = new MinMaxCurve(windVelocityZ, windVelocityZ);
    }
}

/// <summary>
/// The scene-environment component of a map: its wind and simple-lighting colours. The values of the one in the
/// loaded scenes are cached per world (each world has its own scenes) from one scene change to the next.
/// </summary>
public sealed class SceneGlobals : Behaviour
{
    static SceneGlobalsValues? currentValues
    {
        get => GameWorld.current.part<SceneGlobalsCache>().values;
        set => GameWorld.current.part<SceneGlobalsCache>().values = value;
    }

    /// <summary>Metres per second along world X.</summary>
    [Copied(CopyMode.Value)] public float windVelocityX;

    /// <summary>Metres per second along world Z.</summary>
    [Copied(CopyMode.Value)] public float windVelocityZ;

    [Copied(CopyMode.Value)] public Color simpleLightDirectColor = Color.white;
    [Copied(CopyMode.Value)] public Color simpleLightAmbientColor = new(0.5f, 0.5f, 0.5f, 1f);
    [Copied] public Transform? directionalLightTransform;

    /// <summary>The values built from this component the last time it was cached.</summary>
    public SceneGlobalsValues? cachedSceneGlobals { get; private set; }

    /// <summary>Caches the values of the first scene-environment component found; more than one is an error.</summary>
    public static void updateCache()
    {
        var found = EngineObject.FindObjectsOfType<SceneGlobals>();
        if (found.Length > 1)
        {
            Debug.LogError("Multiple scene globals found");
        }

        updateCache(found.Length > 0 ? found[0] : null);
    }

    /// <summary>Makes fresh values from the component's wind current; without a component the wind is still.</summary>
    public static void updateCache(SceneGlobals? globals)
    {
        var values = globals == null ? new SceneGlobalsValues(0f, 0f) : new SceneGlobalsValues(globals.windVelocityX, globals.windVelocityZ);
        if (globals != null) globals.cachedSceneGlobals = values;
        currentValues = values;
    }

    public static void clearCache() => currentValues = null;

    /// <summary>The current values; null before the first cache and after a clear.</summary>
    public static SceneGlobalsValues? get() => currentValues;
}
