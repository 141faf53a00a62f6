using System.Numerics;
using Engine;

namespace FrameBench;

/// <summary>One mesh draw as the scene drew it: the sub-mesh, its material's colour and the renderer's matrix.</summary>
public readonly record struct RecordedDraw(Mesh mesh, int subMesh, Color color, Matrix4x4 localToWorld);

/// <summary>One camera's pass of a frame: its view and projection, and its draws (a range of the recording's list).</summary>
public readonly record struct RecordedCamera(Matrix4x4 worldToCamera, Matrix4x4 projection, Color background, int firstDraw, int drawCount);

/// <summary>
/// Every frame's draw lists, recorded after each camera rendered: what the scene graph decided to draw, kept so that
/// it can be drawn again without the scene graph. The lists only grow while recording; nothing is made per draw.
/// </summary>
public sealed class DrawRecording
{
    public readonly List<RecordedDraw> draws = new(1 << 16);
    public readonly List<RecordedCamera> cameras = new(1 << 10);

    /// <summary>Where each frame's cameras start in <see cref="cameras"/>, with one past the last frame's end.</summary>
    public readonly List<int> frameStarts = new(1 << 12);

    readonly CameraDrawList list = new();

    public int frameCount => frameStarts.Count;

    public void beginFrame() => frameStarts.Add(cameras.Count);

    public void record(Camera camera)
    {
        list.build(camera);
        int first = draws.Count;
        IReadOnlyList<MeshDraw> items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            MeshDraw draw = items[i];
            draws.Add(new RecordedDraw(draw.mesh, draw.subMesh, draw.material.color, draw.renderer.transform.localToWorldMatrix));
        }

        cameras.Add(new RecordedCamera(camera.worldToCameraMatrix, camera.projectionMatrix, camera.backgroundColor, first, draws.Count - first));
    }

    /// <summary>What the bare pass replays: the draws a frame and the cameras they fall in.</summary>
    public string describeReplay()
    {
        double frames = Math.Max(1, frameCount);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F0} draws a frame in {1:F1} camera passes", draws.Count / frames, cameras.Count / frames);
    }

    /// <summary>The cameras of frame <paramref name="frame"/>: a range of <see cref="cameras"/>.</summary>
    public (int first, int count) camerasOf(int frame)
    {
        int first = frameStarts[frame];
        int end = frame + 1 < frameStarts.Count ? frameStarts[frame + 1] : cameras.Count;
        return (first, end - first);
    }
}
