using System.Numerics;
using Engine;
using Platform;
using NLua;

namespace Skyrend.Tests;

/// <summary>The menus' missile: its own clock and state, defeat, the end of its flight and its removal.</summary>
public sealed class MissileElementForLuaTests : SkyrendLuaTestBase
{
    public MissileElementForLuaTests() => launchShippedApp();

    static MissileElementForLua preview()
    {
        lua("CONTEXT = require('apps.skyrend.shared.SkyrendConfigs').createConfigContext()");
        using var context = (LuaTable)luaValue("CONTEXT")!;
        return new MissileElementForLua("missile-ir", context, new Vector3(0f, 10f, 0f), Quaternion.Identity, new Vector3(0f, 0f, 300f));
    }

    [Fact]
    public void ItFliesOnItsOwnClockAndADefeatChangesOnlyTheFlag()
    {
        var missile = preview();
        Vector3 start = missile.positionForLua;
        missile.update(new Vector3(0f, 10f, -30f), 60f, 0.1f);
        missile.update(new Vector3(0f, 10f, -30f), 60f, 0.1f);
        Assert.Equal(0.2f, missile.simulationTime, 5);
        Assert.True(missile.positionForLua.Z > start.Z + 50f);
        Assert.Equal(missile.positionForLua, missile.missileElement.containerGameObjectElement.transform!.localPosition);
        Assert.True(missile.missileElement.isForMenus && missile.missileElement.missileControllerElement == null);

        MissileState before = missile.combinedMissileState.state;
        missile.defeat();
        MissileState after = missile.combinedMissileState.state;
        Assert.NotSame(before, after);
        Assert.True(after.isDefeated);
        Assert.Equal((before.location, before.velocity, before.rotation), (after.location, after.velocity, after.rotation));

        missile.positionForLua = new Vector3(5f, 6f, 7f);
        Assert.NotSame(after, missile.combinedMissileState.state);
        Assert.Equal(new Vector3(5f, 6f, 7f), missile.combinedMissileState.state.location);
        missile.destroy();
    }

    [Fact]
    public void AfterItsEndItsStateFliesOnWhileTheTrailStaysWhereItEndedWithTheModelHiddenAndTheExhaustOff()
    {
        var missile = preview();
        missile.update(Vector3.Zero, 60f, 0.05f);
        missile.notifyMissileDestroyed();
        Vector3 ended = missile.positionForLua;
        missile.update(Vector3.Zero, 60f, 0.1f);
        Assert.True(missile.positionForLua.Z > ended.Z);
        // The element shows an ended missile at the last place it was shown alive.
        Assert.Equal(ended, missile.missileElement.containerGameObjectElement.transform!.localPosition);
        Assert.False(missile.missileElement.missileGameObjectElement.gameObject!.activeSelf);
        Assert.DoesNotContain(missile.missileElement.smokeParticleSystems.Concat(missile.missileElement.fireParticleSystems), system => system.emission.enabled);

        missile.destroy();
        Assert.True(missile.rootElement.isDestroyed && missile.missileElement.isDestroyed);
    }

    [Fact]
    public void AMissileOnPooledObjectsTakesTheSoundCarriersOfAnEndedOneAsNewAndTheEndedOneLeavesThem()
    {
        var missile = preview();
        MissileElement element() => new(missile.rootElement, null, missile.combinedMissileState, isForMenus: true);
        AudioSource[] sounds(MissileElement e) => e.missileGameObjectElement.children.OfType<AudioSourceElement>().Select(s => s.audioSource)
            .OrderBy(s => s.gameObject.name, StringComparer.Ordinal).ToArray();
        (string, bool, float, float, float, float, int, AudioClip?, bool, bool) settings(AudioSource s) =>
            (s.gameObject.name, s.loop, s.minDistance, s.maxDistance, s.volume, s.pitch, s.priority, s.clip, s.isPlaying, s.gameObject.activeInHierarchy);
        missile.missileElement.destroy();
        element().destroy(); // every object of the kind is in its pool, and every sound carrier with the world's sounds

        long before = GC.GetAllocatedBytesForCurrentThread();
        MissileElement warm = element();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        AudioSource[] first = sounds(warm);
        var asNew = first.Select(settings).ToArray();
        warm.applyState(false, Vector3.Zero, new Vector3(0f, 10f, -30f), 60f, missile.combinedMissileState, 0.1f);
        warm.destroy();
        MissileElement next = element();
        AudioSource[] second = sounds(next);

        Assert.Equal(4, second.Length);
        Assert.True(first.Select(s => s.gameObject).ToHashSet().SetEquals(second.Select(s => s.gameObject)));
        Assert.Equal(asNew, second.Select(settings));
        // One roll-off curve for all, one cutoff curve a maximum distance.
        Assert.Single(second.Select(s => s.GetCustomCurve(AudioSourceCurveType.CustomRolloff)).Distinct());
        Assert.Equal(second.Select(s => s.maxDistance).Distinct().Count(), second.Select(s => s.GetComponent<AudioLowPassFilter>()!.customCutoffCurve).Distinct().Count());

        // The ended element, driven again (a menu's script may), leaves the sounds it had to their new missile.
        next.applyState(false, Vector3.Zero, new Vector3(0f, 10f, -30f), 60f, missile.combinedMissileState, 0.1f);
        var shown = second.Select(settings).ToArray();
        warm.applyState(false, new Vector3(0f, 0f, -400f), new Vector3(0f, 10f, 1000f), 60f, missile.combinedMissileState, 0.1f);
        Assert.Equal(shown, second.Select(settings));

        // What is left is the element's own: its elements, lists, the caches of the effects' systems and the objects'
        // hand-outs (17.9 KB while each sound made its carrier, curves and name and each walk an array).
        Assert.True(made < 10_000, made.ToString(System.Globalization.CultureInfo.InvariantCulture));
        next.destroy();
        missile.destroy();
    }
}
