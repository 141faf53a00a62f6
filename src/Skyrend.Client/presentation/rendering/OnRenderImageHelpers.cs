using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Turns its camera's end-of-rendering image pass and post-render step into native callbacks.</summary>
internal sealed class NativeOnRenderImageHelper : Behaviour
{
    // Callbacks are the owner's runtime wiring: a copy of the object is wired anew by whoever makes it.
    public Action<RenderTexture, RenderTexture?>? onRenderImageCallback { get; internal set; }
    public Action? onPostRenderCallback { get; internal set; }

    protected override void OnEnable() => Camera.onPostRender += postRender;

    protected override void OnDisable() => Camera.onPostRender -= postRender;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (onRenderImageCallback != null) onRenderImageCallback(source, destination);
        else Graphics.Blit(source, destination);
    }

    void postRender(Camera camera)
    {
        if (onPostRenderCallback != null && camera.gameObject == gameObject) onPostRenderCallback();
    }
}

/// <summary>As <see cref="NativeOnRenderImageHelper"/>, at its camera's opaque stage (after opaque geometry, before transparent).</summary>
public sealed class NativeOnRenderImageHelperOpaque : Behaviour
{
    // Callbacks are the owner's runtime wiring: a copy of the object is wired anew by whoever makes it.
    public Action<RenderTexture, RenderTexture?>? onRenderImageCallback { get; internal set; }
    public Action? onPostRenderCallback { get; internal set; }

    protected override void OnEnable() => Camera.onPostRender += postRender;

    protected override void OnDisable() => Camera.onPostRender -= postRender;

    protected override void OnRenderImageOpaque(RenderTexture source, RenderTexture destination)
    {
        if (onRenderImageCallback != null) onRenderImageCallback(source, destination);
        else Graphics.Blit(source, destination);
    }

    void postRender(Camera camera)
    {
        if (onPostRenderCallback != null && camera.gameObject == gameObject) onPostRenderCallback();
    }
}

/// <summary>Hands its camera's finished picture to a Lua function with the source and destination textures.</summary>
public sealed class OnRenderImageHelper : Behaviour
{
    [Copied] public LuaFunction? onRenderImageCallback;

    public void render(RenderTexture source, RenderTexture? destination) => OnRenderImage(source, destination);

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (onRenderImageCallback != null) onRenderImageCallback.invoke(source, destination);
        else Graphics.Blit(source, destination);
    }
}

/// <summary>As <see cref="OnRenderImageHelper"/>, at its camera's opaque stage.</summary>
internal sealed class OnRenderImageHelperOpaque : Behaviour
{
    [Copied] public LuaFunction? onRenderImageCallback;

    protected override void OnRenderImageOpaque(RenderTexture source, RenderTexture destination)
    {
        if (onRenderImageCallback != null) onRenderImageCallback.invoke(source, destination);
        else Graphics.Blit(source, destination);
    }
}
