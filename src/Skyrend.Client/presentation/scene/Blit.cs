using Engine;

namespace Skyrend;

/// <summary>Copies a texture into a render texture through a material every frame, once all three are set.</summary>
internal sealed class Blit : Behaviour
{
    [Copied] public Texture2D? sourceTexture;
    [Copied] public RenderTexture? outputRenderTexture;
    [Copied] public Material? blitMaterial;

    protected override void Update()
    {
        if (sourceTexture == null || outputRenderTexture == null || blitMaterial == null) return;
        Graphics.Blit(sourceTexture, outputRenderTexture, blitMaterial);
    }
}
