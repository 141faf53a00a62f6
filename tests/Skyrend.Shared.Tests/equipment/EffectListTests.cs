/*
 * Builds an effect list in memory and checks which entry a desired radius selects, the scale
 * returned with it and the result when there is nothing to choose.
 */
using Engine;

namespace Skyrend.Tests;

/// <summary>Choosing from an effect list the prepared size closest to a desired radius.</summary>
public sealed class EffectListTests
{
    static EffectList listOf(params float?[] radii)
    {
        var list = new GameObject("explosions").AddComponent<EffectList>();
        foreach (var radius in radii)
        {
            // A null radius stays a null entry, so the search has to step over it.
            EffectProperties? effect = null;
            if (radius is { } r)
            {
                effect = new GameObject("explosion-" + r.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent<EffectProperties>();
                effect.radius = r;
            }
            list.effects.Add(effect);
        }
        return list;
    }

    /// <summary>
    /// The scale is desired over chosen radius: 12 / 10 = 1.2. 7.5 lies 2.5 from both 5 and 10, and
    /// 5 wins because it comes first.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f, 1.2f)]
    [InlineData(7.5f, 5f, 1.5f)]
    [InlineData(100f, 20f, 5f)]
    [InlineData(1f, 5f, 0.2f)]
    public void TheClosestRadiusWinsAndTheEarlierOfATie(float desired, float chosen, float scale)
    {
        var result = listOf(null, 5f, 10f, 20f).getEffectForDesiredRadius(desired)!;
        Assert.Equal(chosen, result.effect.radius);
        Assert.Same(result.effect.gameObject, result.sceneObject);
        Assert.Equal(scale, result.scale, 5);
        Assert.Equal(desired, result.desiredRadius);
    }

    [Fact]
    public void AListWithoutEffectsGivesNone()
    {
        Assert.Null(listOf().getEffectForDesiredRadius(10f));
        Assert.Null(listOf(null, null).getEffectForDesiredRadius(10f));
    }
}
