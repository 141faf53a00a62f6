/*
 * Exercises the developers' scene arrows and cylinders and the static one-frame debug shapes. The
 * element tests call display and read the pose and material back at once, without running a frame,
 * and hang their elements under the shared root that Dispose destroys. The shape tests go through
 * static members of DebugShape instead, called from C# and from Lua, so they depend on a frame
 * being run before the recorded draws are read.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The developers' scene arrows and cylinders, and the one-frame debug shapes the Lua app draws.</summary>
public sealed class DebugArrowAndCylinderTests : SharedSimulationTestBase
{
    readonly Element root = new(null, null, "root");

    public override void Dispose()
    {
        root.destroy();
        base.Dispose();
    }

    /// <summary>
    /// Each row has one reason to hide: a zero vector, one only 5e-6 long, a missing origin, a
    /// missing vector, and the hidden flag over otherwise good input. A failure therefore points at
    /// a single condition.
    /// </summary>
    public static TheoryData<Vector3?, Vector3?, bool> hiddenArrows => new()
    {
        { Vector3.One, Vector3.Zero, false },
        { Vector3.One, new Vector3(0f, 0f, 5e-6f), false },
        { null, Vector3.UnitX, false },
        { Vector3.One, null, false },
        { Vector3.One, Vector3.UnitX, true },
    };

    [Theory]
    [MemberData(nameof(hiddenArrows))]
    public void AnArrowWithNothingToShowHides(Vector3? origin, Vector3? vector, bool hidden)
    {
        var arrow = new DebugArrowElement(root, "a");
        // A valid display comes first and must show the arrow, so the hiding checked below can
        // only come from the second call.
        arrow.display(Vector3.Zero, Vector3.UnitX, 1f, 1f, false, null, 1f);
        Assert.False(arrow.hidden);

        arrow.display(origin, vector, 1f, 1f, hidden, null, 1f);
        Assert.True(arrow.hidden);
    }

    [Fact]
    public void AnArrowSpansFromItsOriginToTheScaledVectorInTranslucentRedByDefault()
    {
        var arrow = new DebugArrowElement(root, "velocity");
        var origin = new Vector3(10f, 20f, 30f);
        arrow.display(origin, new Vector3(0f, 2f, 0f), 100f, 3f, false, null, 0.3f);

        var pose = arrow.gameObjectElement.transform!;
        // The vector's length 2 times the scale 100 gives 200 along z, and the width 3 goes to x
        // and y.
        Assert.Equal(new Vector3(3f, 3f, 200f), pose.localScale);
        // The object sits at the arrow's middle, so the tip is half the length, 100, along its
        // turned z axis: from a middle of (10, 120, 30) to (10, 220, 30).
        Vector3 farEnd = pose.localPosition + Vector3.Transform(new Vector3(0f, 0f, 100f), pose.localRotation);
        Assert.True(Vector3.Distance(origin + new Vector3(0f, 200f, 0f), farEnd) < 1e-3f, farEnd.ToString());
        Assert.Null(pose.parent);
        Assert.Equal(19, Layers.NameToLayer(NativePostProcessingRig.hudGlowLayerName));
        Assert.Equal(19, pose.gameObject.layer);

        var material = pose.gameObject.GetComponent<MeshRenderer>()!.material;
        // A null colour falls back to red and the last argument becomes the alpha; the emission is
        // 0.75 of that red with the same alpha.
        Assert.Equal(new Color(1f, 0f, 0f, 0.3f), material.color);
        Assert.Equal(new Color(0.75f, 0f, 0f, 0.3f), material.GetColor("_EmissionColor"));
        Assert.Equal("DebugArrow:velocity", arrow.name);
    }

    [Fact]
    public void ACylinderSitsAtItsOffsetUnderItsTransformScaledByRadiusAndHeight()
    {
        var follow = new GameObject("vehicle").transform;
        var cylinder = new DebugCylinderElement(root, "hit-box", new Vector3(0f, 1f, 2f), 4f, 10f, new ValueContainer<Transform?>(follow));

        var pose = cylinder.gameObjectElement.transform!;
        Assert.Equal((new Vector3(10f, 4f, 10f), new Vector3(0f, 1f, 2f)), (pose.localScale, pose.localPosition));
        Assert.Same(follow, pose.parent);

        cylinder.display(false, new Color(0f, 1f, 0f, 1f), 0.5f);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), pose.gameObject.GetComponentInChildren<MeshRenderer>(true)!.material.color);
        cylinder.display(true, null, 1f);
        Assert.True(cylinder.hidden);
    }

    [Fact]
    public void TheDebugShapesDrawForOneFrameScaledWithTheirColour()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        frames();
        // The Lua app passes its vectors and colours as arrays.
        lua("Skyrend.DebugShape.drawSphere({ 1, 2, 3 }, 1, { 1, 0, 0, 1 })");
        DebugShape.drawCylinder(Vector3.Zero, 10f, 4f, Quaternion.Identity, red);
        // Outside the editor no arrow is drawn, and the simulation-space forms draw nothing.
        lua("""
            Skyrend.DebugShape.drawArrow({ 0, 0, 0 }, { 0, 0, 1 }, 10, { 1, 0, 0, 1 }, 1, 1)
            Skyrend.DebugShape.drawSphereInSimulationSpace({ 0, 0, 0 }, 1, { 1, 0, 0, 1 })
            """);
        frames();

        var draws = Graphics.lastFrameDrawMeshes;
        // Only the sphere and the cylinder count, so an arrow or a simulation-space shape that
        // started drawing would fail here.
        Assert.Equal(2, draws.Count);
        // Radius 1 becomes a scale of 2. The scale stands left of the translation because
        // System.Numerics multiplies row vectors, which keeps the position itself unscaled.
        Assert.Equal(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f), draws[0].matrix);
        // The radius 10 is doubled for x and z, while the height 4 is halved for y.
        Assert.Equal(Matrix4x4.CreateScale(20f, 2f, 20f), draws[1].matrix);
        Assert.All(draws, draw => Assert.Equal(red, draw.properties!.GetColor("_Color")));
        // The cylinder's mesh sits on the template's child.
        Assert.Same(DebugShape.cylinderMeshDefinition!.mesh, draws[1].mesh);
    }

    [Fact]
    public void AfterTheLuaRuntimeChangesTheNextDrawLoadsItsTemplateAgainOnce()
    {
        DebugShape.drawSphere(Vector3.Zero, 1f, Color.white);
        var loaded = DebugShape.sphereMeshDefinition;
        DebugShape.drawSphere(Vector3.Zero, 1f, Color.white);
        Assert.Same(loaded, DebugShape.sphereMeshDefinition);

        // An index unlike the current runtime's makes the cached template count as stale. The two
        // draws that follow show that it is reloaded once and then kept.
        DebugShape.previousLoadedRuntimeIndex = -2;
        DebugShape.drawSphere(Vector3.Zero, 1f, Color.white);
        var reloaded = DebugShape.sphereMeshDefinition;
        DebugShape.drawSphere(Vector3.Zero, 1f, Color.white);
        Assert.NotSame(loaded, reloaded);
        Assert.Same(reloaded, DebugShape.sphereMeshDefinition);
    }
}
