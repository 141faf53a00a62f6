using Engine;
using Platform;

namespace Skyrend;

/// <summary>The scene environment values of a loaded scene: for now its wind, as particle velocity curves.</summary>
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
}

/// <summary>The scene-environment component; the values of the one in the loaded scenes are cached process-wide.</summary>
public sealed class SceneGlobals : Behaviour
{
    public static SceneGlobalsValues? cachedSceneGlobals;

    [Copied(CopyMode.Members)] public SceneGlobalsValues values = new();

    /// <summary>Caches the values of the first scene-environment component found; more than one is an error.</summary>
    public static void updateCache()
    {
        var found = EngineObject.FindObjectsOfType<SceneGlobals>();
        if (found.Length > 1)
        {
            Debug.LogError("Multiple scene globals found");
        }

        cachedSceneGlobals = found.Length > 0 ? found[0].values : null;
    }

    public static void clearCache() => cachedSceneGlobals = null;
}
