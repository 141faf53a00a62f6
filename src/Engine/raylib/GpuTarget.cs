using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// A render texture's GPU side: the framebuffer with the textures others sample and, when multi-sampled, a
/// second framebuffer of multi-sample buffers that drawing goes to and that is resolved into the first after
/// each drawing operation.
/// </summary>
internal sealed class GpuTarget
{
    public RenderTexture2D rt;
    public uint samplesFbo;
    public uint samplesColor;
    public uint samplesDepth;

    /// <summary>
    /// The filter and wrap the colour texture was last given (<see cref="RaylibBackend.unknownSampling"/> until then): setting
    /// them rebinds texture unit 0 twice per call, and on a software renderer each rebind costs the next draw a
    /// revalidation of every texture unit, which with every draw sampling the scene's render textures was about
    /// 1,500 rebinds a frame.
    /// </summary>
    public int colorSampling = RaylibBackend.unknownSampling;

    /// <summary>The clear a camera that drew nothing left owing (none: the textures hold what was drawn).</summary>
    public RColor? pendingClear;

    /// <summary>Outside this rectangle the target owes <see cref="outsideClear"/> (none: nothing owed outside a drawing).</summary>
    public PixelRect? clearOwedOutside;

    public RColor outsideClear;

    public RTexture Texture => rt.Texture;

    public RTexture Depth => rt.Depth;

    public uint Id => rt.Id;
}
