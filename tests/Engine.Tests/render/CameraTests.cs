/*
 * Checks how a camera maps between world and screen, and how cameras are ordered and the main one
 * is picked. Screen points have their origin at the bottom left and carry the distance along the
 * camera's forward axis in z. Each mapping test sets the screen size first, since the expected
 * pixels depend on it.
 */
namespace Engine.Tests.render;

public class CameraTests : EngineTestBase
{
    static Camera camera(Vector3 position, Quaternion rotation, float fov = 90f)
    {
        // Every camera made here qualifies as Camera.main until a test changes its tag.
        var go = new GameObject("cam") { tag = "MainCamera" };
        go.transform.SetPositionAndRotation(position, rotation);
        Camera c = go.AddComponent<Camera>();
        c.fieldOfView = fov;
        return c;
    }

    [Fact]
    public void WorldToScreenPointHasBottomLeftOriginAndDepth()
    {
        Screen.setSize(200, 100);
        Camera c = camera(new Vector3(0, 0, -10), Quaternion.Identity);
        AssertVector.Near(new Vector3(100, 50, 10), c.WorldToScreenPoint(Vector3.Zero));
        // 90 degrees vertical: at 10 m the view is 20 m high and 40 m wide.
        AssertVector.Near(new Vector3(150, 75, 10), c.WorldToScreenPoint(new Vector3(10, 5, 0)));
        // The point lies 10 m behind the camera, which a negative depth reports.
        Assert.True(c.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f);
        AssertVector.Near(new Vector3(10, 5, 0), c.ScreenToWorldPoint(new Vector3(150, 75, 10)));

        Ray ray = c.ScreenPointToRay(new Vector3(150, 75, 0));
        AssertVector.Near(Vector3.Normalize(new Vector3(10, 5, 10)), ray.direction);
        // The distance is measured from the ray's own origin, so the check holds wherever along
        // the line the ray starts.
        AssertVector.Near(new Vector3(10, 5, 0), ray.GetPoint(Vector3.Distance(ray.origin, new Vector3(10, 5, 0))), 1e-3f);
        Assert.Same(c, Camera.main);
    }

    [Fact]
    public void TurnedCameraSeesAlongItsForward()
    {
        Screen.setSize(100, 100);
        // A yaw of 90 degrees turns forward from +Z to +X, so a point at x = 5 sits at the screen
        // centre, 5 m deep.
        Camera c = camera(Vector3.Zero, Rotations.Euler(0, 90, 0));
        Vector3 p = c.WorldToScreenPoint(new Vector3(5, 0, 0));
        AssertVector.Near(new Vector3(50, 50, 5), p);
        // The camera's right is world -Z.
        Assert.True(c.WorldToScreenPoint(new Vector3(5, 0, -1)).X > 50f);
        Matrix4x4 projection = c.projectionMatrix;
        Vector4 clip = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(5, 0, 0), c.worldToCameraMatrix), 1f), projection);
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
    }

    [Fact]
    public void CamerasRenderInDepthOrderAndMainNeedsTheTag()
    {
        Camera a = camera(Vector3.Zero, Quaternion.Identity);
        a.depth = 5;
        Camera b = camera(Vector3.Zero, Quaternion.Identity);
        b.depth = -1;
        b.gameObject.tag = "Untagged";
        Assert.Equal([b, a], Camera.allCameras);
        Assert.Same(a, Camera.main);
        a.enabled = false;
        // The other camera is still enabled but untagged, so it does not step in as main.
        Assert.Null(Camera.main);
        Assert.Equal([b], Camera.allCameras);
    }
}
