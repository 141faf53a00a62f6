/*
 * Checks small scene helpers, using whatever output each leaves behind. Sub-mesh drawing is read
 * from the list of meshes drawn in the last frame, collisions from a handler after one physics
 * step, the tooltip from material properties, and light-map transfer from the renderers' fields.
 * Where a component works from fields set by the test, its object is built inactive, filled in and
 * only then activated.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Sub-mesh drawing, the collision collector, the tooltip feed and the light-map transfer of levels of detail.</summary>
public sealed class SceneUtilityComponentTests : SkyrendLuaTestBase
{
    static GameObject subMeshObject(int materialCount)
    {
        var go = new GameObject("sub-mesh");
        // Kept inactive until the test has set the mesh and indices, so the component does not
        // start with empty fields. The caller must activate it.
        go.SetActive(false);
        // A layer and position other than the defaults let the tests see that both reach the draw
        // call.
        go.layer = 3;
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.AddComponent<MeshRenderer>().sharedMaterials = Enumerable.Range(0, materialCount).Select(i => new Material(Color.white) { name = "m" + i }).ToArray();
        return go;
    }

    /// <summary>
    /// Indices and materials are paired by position and drawing stops at the shorter list. Two
    /// materials for 4, 5, 6 draw 4 and 5; three materials for 4, 5 leave the third unused; no
    /// materials draw nothing.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 4, 5, 6 }, new[] { 4, 5 })]
    [InlineData(3, new[] { 4, 5 }, new[] { 4, 5 })]
    [InlineData(0, new[] { 4 }, new int[0])]
    public void SeveralSubMeshesDrawAsManyAsThereAreMaterials(int materials, int[] indices, int[] drawn)
    {
        var go = subMeshObject(materials);
        var component = go.AddComponent<SubMeshRenderer_MultipleMaterials>();
        (component.sharedMesh, component.subMeshIndexList) = (Primitives.unitMesh(PrimitiveType.Box), indices);
        go.SetActive(true);
        frames();

        Assert.Equal(drawn, Graphics.lastFrameDrawMeshes.Select(d => d.subMeshIndex));
        // Sub-mesh 4 takes m0 and sub-mesh 5 takes m1: the material follows the place in the list,
        // not the sub-mesh number.
        Assert.Equal(drawn.Select((_, i) => "m" + i), Graphics.lastFrameDrawMeshes.Select(d => d.material.name));
        Assert.All(Graphics.lastFrameDrawMeshes, d => Assert.Equal((3, go.transform.localToWorldMatrix), (d.layer, d.matrix)));
    }

    [Fact]
    public void ASubMeshDrawsWithTheRenderersMaterialAndAtTheVehiclesPoseWithAReplacement()
    {
        var go = subMeshObject(1);
        var component = go.AddComponent<SubMeshRenderer>();
        (component.sharedMesh, component.subMeshIndex) = (Primitives.unitMesh(PrimitiveType.Box), 2);
        go.SetActive(true);
        var xray = new Material(Color.red);
        // The container sits at (1, 0, 0) turned a quarter about Y; the vehicle is at (100, 0, 0) unturned.
        Quaternion container = Rotations.Euler(0f, 90f, 0f);
        // The replacement draw is queued by this call, ahead of the component's ordinary draw
        // during frames(), which is why it is found at index 0 below. The container's rotation is
        // passed already inverted.
        component.renderWithMaterialReplacements(xray, Quaternion.Inverse(container), new Vector3(1f, 0f, 0f), new Vector3(100f, 0f, 0f), Quaternion.Identity);
        frames();

        var draws = Graphics.lastFrameDrawMeshes;
        Assert.Equal(2, draws.Count);
        Assert.Equal(("m0", 2), (draws[1].material.name, draws[1].subMeshIndex));
        Assert.Same(xray, draws[0].material);
        // Offset (0, 2, 3) from the container, turned back by a quarter about Y: (−3, 2, 0) from the vehicle.
        Vector3 position = draws[0].matrix.Translation;
        // The position has gone through quaternion turns, so it is compared within a tolerance and
        // not exactly.
        Assert.True(Vector3.Distance(new Vector3(97f, 2f, 0f), position) < 1e-4f, $"drawn at {position}");
    }

    /// <summary>A moving body that hits a fixed box during one physics step, its handler collecting the contact.</summary>
    static (CollisionHandler handler, Rigidbody body) collidingBody()
    {
        // The ground reaches up to y = 0.5 and the unit cube centred at 0.9 reaches down to 0.4,
        // so they overlap by 0.1 from the start and a single step is enough for a contact.
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(10f, 1f, 10f);
        var vehicle = new GameObject("vehicle");
        vehicle.transform.position = new Vector3(0f, 0.9f, 0f);
        vehicle.AddComponent<BoxCollider>().size = Vector3.One;
        var body = vehicle.AddComponent<Rigidbody>();
        // Without gravity, only the velocity given by the test moves the body.
        body.useGravity = false;
        return (vehicle.AddComponent<CollisionHandler>(), body);
    }

    [Fact]
    public void ConsumingCollisionsHandsOverTheListAndStartsAFreshOneOnlyWhenItHeldSome()
    {
        var (handler, body) = collidingBody();
        var empty = handler.consumeCollisions();
        Assert.Empty(empty);
        // Consuming nothing hands back the same list, so idle calls do not create new ones.
        Assert.Same(empty, handler.consumeCollisions());

        body.velocity = new Vector3(0f, -5f, 0f);
        // At 5 m/s a step of 0.02 s carries the body 0.1 m further into the ground.
        Physics.simulate(0.02f);
        Assert.True(handler.getCollisionCount() > 0, "the body should have hit the ground");
        Assert.Equal(handler.getCollision(0).contactCount, handler.getCollisionContactCount(0));
        Assert.Same(handler.getCollision(0).GetContact(0).otherCollider, handler.getCollisionContact(0, 0).otherCollider);
        var consumed = handler.consumeCollisions();
        int taken = consumed.Count;
        // The contacts were added to the very list handed out while it was empty. A caller who
        // keeps an empty result will therefore see later collisions appear in it.
        Assert.Same(empty, consumed);

        var later = handler.consumeCollisions();
        Assert.NotSame(consumed, later);
        // Once a filled list is handed over, the handler moves to a new one, so the caller's count
        // stays as it was.
        Assert.Equal(taken, consumed.Count);
    }

    [Theory]
    // Centred: no spin, the arrow in the middle.
    [InlineData(0.5f, 0.5f, 0f, 100f, 150f)]
    // Bottom centre of a tooltip taller than the arrow: no spin, the arrow half its height up from the pivot.
    [InlineData(0.5f, 0f, 0f, 100f, 50f)]
    // The middle of the right edge points right, of the left edge left.
    [InlineData(1f, 0.5f, 90f, 150f, 150f)]
    [InlineData(0f, 0.5f, -90f, 50f, 150f)]
    // A pivot outside the rectangle is clamped onto its edge.
    [InlineData(0.5f, -2f, 0f, 100f, 50f)]
    public void TheTooltipArrowSitsAtThePivotPulledInByHalfItsHeight(float pivotX, float pivotY, float spin, float arrowX, float arrowY)
    {
        var go = new GameObject("tooltip");
        var rect = go.AddComponent<RectTransform>();
        (rect.sizeDelta, rect.pivot) = (new Vector2(200f, 300f), new Vector2(pivotX, pivotY));
        var image = go.AddComponent<Image>();
        image.material = new Material(Color.white);

        // The arrow is 100 high, so its centre stays 50 inside the 200 by 300 rectangle. With the
        // pivot on the right edge it is at 200 - 50 = 150; at the bottom it is at 0 + 50 = 50. A
        // pivot of -2 is first clamped to 0 and gives the same result as the bottom edge.
        TooltipMaterialHelper.configureMaterial(rect, image, new Vector2(100f, 100f), new Vector2(20f, 20f), new Vector2(12f, 14f));

        var material = image.material!;
        Assert.Equal(spin, material.GetFloat("_ArrowSpin"), 3);
        Vector4 centre = material.GetVector("_ArrowCenter");
        Assert.Equal((arrowX, arrowY), (centre.X, centre.Y));
        Assert.Equal(new Vector4(12f, 14f, 0f, 0f), material.GetVector("_CornerSize"));
        // The rectangle's corner depends on the pivot, so the expected value is read from it and
        // not written as fixed numbers.
        Rect r = rect.rect;
        Assert.Equal(new Vector4(r.x, r.y, 200f, 300f), material.GetVector("_Rect"));
    }

    [Fact]
    public void ALowerLevelOfDetailTakesLevelZerosLightMapDataByPosition()
    {
        var root = new GameObject("part");
        var group = root.AddComponent<LODGroup>();
        // The index is repeated in the scale and offset, so a copied value shows which renderer it
        // came from. The child stays inactive so that LightmappedLOD acts only when the test
        // activates it.
        MeshRenderer renderer(string name, int index)
        {
            var child = new GameObject(name);
            child.SetActive(false);
            child.transform.SetParent(root.transform, false);
            var r = child.AddComponent<MeshRenderer>();
            (r.lightmapIndex, r.lightmapScaleOffset) = (index, new Vector4(index, index, 0f, 0f));
            return r;
        }

        MeshRenderer baked0 = renderer("lod0-a", 1), baked1 = renderer("lod0-b", 2), lower0 = renderer("lod1-a", -1), lower1 = renderer("lod1-b", -1);
        // The null entry has no partner on level 0, which holds two renderers; the transfer must
        // get past it without failing.
        group.SetLODs([new LOD(0.5f, [baked0, baked1]), new LOD(0.1f, [lower0, lower1, null])]);
        lower1.gameObject.AddComponent<LightmappedLOD>();
        baked0.gameObject.AddComponent<LightmappedLOD>();
        lower1.gameObject.SetActive(true);
        baked0.gameObject.SetActive(true);

        // Only lower1 carries the component and was activated, yet lower0 is filled too: one
        // component serves its whole level, first from first and second from second.
        Assert.Equal((1, 2), (lower0.lightmapIndex, lower1.lightmapIndex));
        Assert.Equal(new Vector4(2f, 2f, 0f, 0f), lower1.lightmapScaleOffset);
        // On level 0 itself the data is copied onto itself.
        Assert.Equal(1, baked0.lightmapIndex);
    }
}
