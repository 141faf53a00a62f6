namespace Engine;

/// <summary>
/// Every engine subsystem that keeps state in the process or in the process's world, with how it goes back to the state
/// of a fresh engine. <see cref="EngineLoop.reset"/> runs them in this order: the loop and its back-end first, then the
/// process world's objects, destroyed while the registrations they leave are still in place, then the rest. A world
/// made with <c>new GameWorld</c> starts fresh and needs none of them.
/// </summary>
internal static class EngineResets
{
    static readonly (Type owner, Action reset)[] resets =
    [
        (typeof(EngineLoop), EngineLoop.resetLoop),
        (typeof(FramePhases), FramePhases.reset),
        (typeof(DrawnGeometry), DrawnGeometry.clear),
        (typeof(WorldObjects), GameWorld.process.resetObjects),
        (typeof(WorldScenes), GameWorld.process.scenes.clearEvents),
        (typeof(Camera), Camera.reset),
        (typeof(RenderTexture), RenderTexture.reset),
        (typeof(Graphics), Graphics.reset),
        (typeof(GL), GL.reset),
        (typeof(PostProcessVolume), GameWorld.process.runningVolumes.Clear),
        (typeof(Renderer), GameWorld.process.runningRenderers.Clear),
        (typeof(Light), GameWorld.process.runningLights.Clear),
        (typeof(ParticleSystem), ParticleSystem.resetAll),
        (typeof(Animator), GameWorld.process.runningAnimators.Clear),
        (typeof(LODGroup), GameWorld.process.runningGroups.Clear),
        (typeof(RenderSettings), RenderSettings.reset),
        (typeof(Canvas), GameWorld.process.enabledCanvases.Clear),
        (typeof(GraphicRaycaster), GameWorld.process.enabledRaycasters.Clear),
        (typeof(EventSystem), EventSystem.reset),
        (typeof(CanvasUpdate), CanvasUpdate.Reset),
        (typeof(Time), Time.reset),
        (typeof(Input), Input.reset),
        (typeof(Cursor), Cursor.reset),
        (typeof(Shader), Shader.resetGlobals),
        (typeof(Layers), Layers.reset),
        (typeof(Physics), Physics.reset),
        (typeof(AudioMixer), AudioMixer.reset),
        (typeof(AudioListener), AudioListener.reset),
        (typeof(AssetStore), AssetStore.reset),
        (typeof(PhysicsWorld), GameWorld.process.resetPhysicsWorld),
        (typeof(Screen), Screen.reset),
        (typeof(Application), Application.reset),
    ];

    /// <summary>The subsystems a reset puts back, in the order it does.</summary>
    internal static IEnumerable<Type> owners => resets.Select(entry => entry.owner);

    internal static void resetAll()
    {
        foreach (var (_, reset) in resets)
        {
            reset();
        }
    }
}
