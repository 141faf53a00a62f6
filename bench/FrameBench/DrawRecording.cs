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
    public readonly List<RecordedDraw> draws;
    public readonly List<RecordedCamera> cameras;

    /// <summary>Where each frame's cameras start in <see cref="cameras"/>, with one past the last frame's end.</summary>
    public readonly List<int> frameStarts;

    /// <summary>
    /// A recording with room for <paramref name="frames"/> frames of <paramref name="drawsPerFrame"/> draws in
    /// <paramref name="camerasPerFrame"/> cameras. Sized up front: a list that doubles while frames are timed puts
    /// arrays of tens of megabytes on the large-object heap, and those bring on the oldest generation's collections
    /// inside the pass that counts them.
    /// </summary>
    public DrawRecording(int frames = 1 << 12, int drawsPerFrame = 16, int camerasPerFrame = 1)
    {
        draws = new(checked(frames * Math.Max(drawsPerFrame, 1)));
        cameras = new(checked(frames * Math.Max(camerasPerFrame, 1)));
        frameStarts = new(frames);
    }

    /// <summary>
    /// A recording sized for <paramref name="seconds"/> of frames like those <paramref name="probe"/> recorded in
    /// <paramref name="probeMilliseconds"/>: twice the frames their pace gives (at most the cap's, when paced) and a
    /// quarter more draws and cameras than the busiest probed frame had.
    /// </summary>
    public static DrawRecording sizedLike(DrawRecording probe, double probeMilliseconds, double seconds, int maxFps)
    {
        int probed = Math.Max(probe.frameCount, 1);
        double frameMilliseconds = Math.Max(probeMilliseconds / probed, 1);
        double frames = 2 * seconds * 1000 / frameMilliseconds;
        if (maxFps > 0) frames = Math.Min(frames, seconds * maxFps * 1.1);
        int drawsPerFrame = 0, camerasPerFrame = 0;
        for (int frame = 0; frame < probe.frameCount; frame++)
        {
            (int first, int count) = probe.camerasOf(frame);
            int drawn = 0;
            for (int i = first; i < first + count; i++) drawn += probe.cameras[i].drawCount;
            drawsPerFrame = Math.Max(drawsPerFrame, drawn);
            camerasPerFrame = Math.Max(camerasPerFrame, count);
        }
        return new DrawRecording((int)Math.Ceiling(frames) + 64, drawsPerFrame + drawsPerFrame / 4 + 1, camerasPerFrame + 1);
    }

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
