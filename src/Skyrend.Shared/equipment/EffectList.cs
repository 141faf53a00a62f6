using Engine;

namespace Skyrend;

/// <summary>One visual effect prepared at several sizes; asked for a radius, it picks the closest size and the scale that makes it fit.</summary>
public sealed class EffectList : Behaviour
{
    /// <summary>The prepared effects, set with the asset; a missing entry is passed over.</summary>
    [Copied(CopyMode.Elements)] public List<EffectProperties?> effects = new();

    /// <summary>The effect whose radius is closest to the desired one (the earlier of equally close ones), or none without effects.</summary>
    public EffectListResult? getEffectForDesiredRadius(float desiredRadius)
    {
        EffectProperties? best = null;
        float bestDifference = float.PositiveInfinity;
        foreach (var effect in effects)
        {
            if (effect == null)
            {
                continue;
            }

            float difference = MathF.Abs(effect.radius - desiredRadius);
            if (best == null || difference < bestDifference)
            {
                best = effect;
                bestDifference = difference;
            }
        }

        return best == null ? null : new EffectListResult(best.gameObject, best, desiredRadius / best.radius, desiredRadius);
    }
}

/// <summary>The effect chosen for a radius: the scene object to instantiate, its properties, and the scale that gives the desired radius.</summary>
public sealed class EffectListResult(GameObject sceneObject, EffectProperties effect, float scale, float desiredRadius)
{
    public readonly GameObject sceneObject = sceneObject;
    public readonly EffectProperties effect = effect;
    public readonly float scale = scale;
    public readonly float desiredRadius = desiredRadius;
}
