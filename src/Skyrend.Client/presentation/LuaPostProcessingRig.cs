using Engine;
using NLua;

namespace Skyrend;

/// <summary>
/// The cameras a match renders through, as the Lua app describes them: the scene camera that draws the world and the
/// final camera on top of it, with the native post-processing rig that joins them.
/// </summary>
public sealed class LuaPostProcessingRig
{
    public readonly LuaTable? lua;
    public readonly Camera sceneCamera;
    public readonly Camera finalCamera;
    public readonly NativePostProcessingRig nativeRig;

    public LuaPostProcessingRig(LuaTable? lua)
    {
        this.lua = lua;
        sceneCamera = new GameObject("SceneCamera").AddComponent<Camera>();
        finalCamera = new GameObject("FinalCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        finalCamera.depth = 1f;
        finalCamera.clearFlags = CameraClearFlags.Depth;
        nativeRig = new NativePostProcessingRig(sceneCamera, finalCamera);
    }
}
