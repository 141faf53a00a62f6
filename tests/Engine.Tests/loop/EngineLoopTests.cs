/*
 * Checks three behaviours of the running engine: paced headless frames take real time, adding a
 * Transform subclass swaps an object's transform without losing its place in the hierarchy, and
 * debug text is accepted only during OnGUI. Each test sets up its own objects or back-end, and
 * frames() comes from the base class.
 */
using System.Diagnostics;

namespace Engine.Tests.loop;

/// <summary>A transform subclass, as the UI's rect transform is.</summary>
public sealed class WideTransform : Transform
{
    public float width = 3f;
}

public class EngineLoopTests : EngineTestBase
{
    [Fact]
    public void PacedHeadlessFramesWaitForTheTargetRate()
    {
        EngineLoop.start(new HeadlessBackend(paced: true));
        Time.targetFrameRate = 100;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) EngineLoop.runFrame();
        // Ten frames at 100 a second come to about 0.1 s, and the bound asks for eight of those
        // ten intervals.
        Assert.True(watch.Elapsed.TotalSeconds >= 0.08, $"10 paced frames took {watch.Elapsed.TotalSeconds} s");
        Assert.True(Application.isHeadless);
        Assert.False(EngineLoop.backend!.requestScreenshot("x.png"));
    }

    [Fact]
    public void TransformSubclassReplacesThePlainTransformInPlace()
    {
        var parent = new GameObject("parent");
        var go = new GameObject("ui");
        go.transform.SetParent(parent.transform);
        go.transform.localPosition = new Vector3(1, 2, 3);
        var child = new GameObject("child");
        child.transform.SetParent(go.transform);
        var sibling = new GameObject("sibling");
        sibling.transform.SetParent(parent.transform);
        // Moves go behind sibling, from index 0 to 1, which the replacement must report below.
        go.transform.SetAsLastSibling();

        WideTransform wide = go.AddComponent<WideTransform>();
        Assert.Same(wide, go.transform);
        Assert.Same(wide, go.GetComponent<Transform>());
        Assert.Equal(new Vector3(1, 2, 3), wide.localPosition);
        Assert.Same(parent.transform, wide.parent);
        Assert.Equal(1, wide.GetSiblingIndex());
        Assert.Same(wide, child.transform.parent);
        // An object has one transform, so adding the same type or its base type again returns the
        // one in place.
        Assert.Same(wide, go.AddComponent<WideTransform>());
        Assert.Same(wide, go.AddComponent<Transform>());

        GameObject copy = EngineObject.Instantiate(go, new Vector3(5, 0, 0), Rotations.Euler(0, 90, 0));
        Assert.IsType<WideTransform>(copy.transform);
        AssertVector.Near(new Vector3(5, 0, 0), copy.transform.position);
        Assert.Equal("child", copy.transform.GetChild(0).name);
    }

    [Fact]
    public void DebugTextOnlyInsideTheGuiPass()
    {
        // No GUI pass is running here, so the call must throw, while Writer makes its call from
        // OnGUI.
        Assert.Throws<InvalidOperationException>(() => DebugText.draw("x", Vector2.Zero));
        new GameObject("g").AddComponent<Writer>();
        frames();
    }

    sealed class Writer : Behaviour
    {
        protected override void OnGUI() => DebugText.draw("hello", new Vector2(1, 1));
    }
}
