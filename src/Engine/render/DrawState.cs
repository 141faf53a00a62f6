namespace Engine;

/// <summary>
/// What the process's one window draws with now: the camera rendering, the target drawing goes to when no camera
/// says otherwise, and which faces are culled. A frame draws its worlds one after another into the same window.
/// </summary>
public sealed class DrawState
{
    [ProcessWide("the GPU state of the process's one window")]
    internal static readonly DrawState window = new();

    internal Camera? camera;
    internal RenderTexture? activeTarget;
    internal bool invertCulling;
}
