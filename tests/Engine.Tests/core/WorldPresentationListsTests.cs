/*
 * Checks that presentation lists, particle clocks and pending layout work are kept per world. Each
 * test builds matching objects in a second world and in the process world, then reads the static
 * lists from both sides. Entering a world decides which one those static members answer for, so
 * inWorld wraps whatever has to happen on the other side. Frames step the other world only after
 * it has been added to the loop.
 */
using Engine.Tests.UI;

namespace Engine.Tests.core;

/// <summary>A world's lights, cameras, canvases, raycasters and particle systems are seen, stepped and laid out by that world alone.</summary>
public class WorldPresentationListsTests : UITestBase
{
    /// <summary>
    /// Makes the given world current while the action runs and restores the previous one on
    /// dispose, also when the action throws. Objects made in the action belong to that world.
    /// </summary>
    static T inWorld<T>(GameWorld world, Func<T> action)
    {
        using (world.enter()) return action();
    }

    /// <summary>
    /// Emits 60 particles per second that live 100 seconds, so at 60 frames per second and normal
    /// speed the count equals the frames stepped and none die during a test.
    /// </summary>
    static ParticleSystem emitter(string name)
    {
        var system = new GameObject(name).AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMaxCurve(100f);
        system.main.startSpeed = new MinMaxCurve(0f);
        system.main.duration = 100f;
        system.emission.rateOverTime = new MinMaxCurve(60f);
        system.shape.enabled = false;
        return system;
    }

    [Fact]
    public void AnotherWorldsLightCameraCanvasAndParticlesAreNotInThisWorldsListsAndStepOnTheirOwnClock()
    {
        var other = new GameWorld("other");
        var (otherCanvas, otherSystem) = inWorld(other, () =>
        {
            new GameObject("other's lamp").AddComponent<Light>();
            new GameObject("other's eye").AddComponent<Camera>();
            // Set while the other world is entered, so it doubles that world's clock alone.
            Time.timeScale = 2f;
            return (MakeCanvas("other's canvas"), emitter("other's fx"));
        });
        Canvas ownCanvas = MakeCanvas("own canvas");
        ParticleSystem ownSystem = emitter("own fx");

        Assert.Equal(0, Camera.allCamerasCount);
        Assert.Same(ownCanvas, Assert.Single(Canvas.allCanvases));
        Assert.Same(ownCanvas.GetComponent<GraphicRaycaster>(), Assert.Single(GraphicRaycaster.allRaycasters));
        Assert.Empty(GameWorld.process.runningLights);
        Assert.Same(ownSystem, Assert.Single(GameWorld.process.runningSystems));
        Assert.Equal(1, inWorld(other, () => Camera.allCamerasCount));
        Assert.Same(otherCanvas, inWorld(other, () => Assert.Single(Canvas.allCanvases)));
        Assert.Single(other.runningLights);
        Assert.Same(otherSystem, Assert.Single(other.runningSystems));

        // The loop steps only the worlds it is given, each world's systems by that world's time.
        frames(30);
        // 30 frames of 1/60 second at 60 particles per second make 30.
        Assert.Equal(30, ownSystem.particleCount);
        Assert.Equal(0, otherSystem.particleCount);
        EngineLoop.addWorld(other);
        frames(30);
        Assert.Equal(60, ownSystem.particleCount);
        // The other world was stepped for only 30 frames, but at twice the speed: one second of
        // its time, hence 60.
        Assert.Equal(60, otherSystem.particleCount);
    }

    [Fact]
    public void ALayoutPassInOneWorldLeavesAnotherWorldsCanvasesAlone()
    {
        Screen.setSize(800, 600);
        // Builds a panel with its lower left corner at (100, 50) and size 200 by 300, holding one
        // child of preferred height 40. It runs in whichever world is current.
        RectTransform buildColumn(string name)
        {
            Canvas canvas = MakeCanvas(name);
            RectTransform panel = MakeRect(canvas.transform, "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(200, 300));
            VerticalLayoutGroup group = Add<VerticalLayoutGroup>(panel);
            group.childForceExpandWidth = true;
            group.childForceExpandHeight = false;
            RectTransform child = MakeRect(panel, "child");
            Add<LayoutElement>(child).preferredHeight = 40;
            return child;
        }

        var other = new GameWorld("other");
        RectTransform otherChild = inWorld(other, () => buildColumn("other's canvas"));
        RectTransform ownChild = buildColumn("own canvas");
        Rect otherBefore = inWorld(other, () => WorldRect(otherChild));

        CanvasUpdate.UpdateLayout();
        // The panel's top is at 50 + 300 = 350 and the child hangs from it, 40 high and stretched
        // to the full width of 200.
        AssertRect(new Rect(100, 350 - 40, 200, 40), WorldRect(ownChild));
        Assert.Equal(otherBefore, inWorld(other, () => WorldRect(otherChild)));

        // A rebuild marked in the other world is pending there only, and its pass lays out its canvas alone.
        inWorld(other, () => { LayoutRebuilder.MarkLayoutForRebuild(otherChild); return 0; });
        Assert.False(LayoutRebuilder.hasPendingRebuilds);
        Assert.True(inWorld(other, () => LayoutRebuilder.hasPendingRebuilds));
        inWorld(other, () => { CanvasUpdate.UpdateLayout(); return 0; });
        AssertRect(new Rect(100, 350 - 40, 200, 40), inWorld(other, () => WorldRect(otherChild)));
        Assert.False(inWorld(other, () => LayoutRebuilder.hasPendingRebuilds));
    }
}
