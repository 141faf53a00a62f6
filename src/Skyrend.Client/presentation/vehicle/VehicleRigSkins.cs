using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The skin the owner equipped: its body material painted with the palette, the pylon variant, and the decals.</summary>
internal static class VehicleRigSkins
{
    /// <summary>The decal slots in the order they are painted, with the atlas side each goes to.</summary>
    public static readonly string[] decalSlotIds = ["wing_l", "wing_r", "vertstab"];

    /// <summary>The atlas edge for the texture limit: 1024, 512, then 256 for any lower quality.</summary>
    public static int decalAtlasSize(int masterTextureLimit) => masterTextureLimit switch
    {
        0 => 1024,
        1 => 512,
        _ => 256,
    };

    /// <summary>The skin's application for the vehicle: its own override first, else its family's default.</summary>
    public static SkinApplication? skinApplicationFor(SkinPatternConfig pattern, VehicleConfig vehicleConfig)
    {
        if (pattern.skinApplicationOverridesByVehicleConfig.TryGetValue(vehicleConfig.configId, out var own)) return own;
        return vehicleConfig.familyConfig is { } family ? pattern.defaultSkinApplicationsByVehicleFamilyConfig.GetValueOrDefault(family.configId) : null;
    }

    /// <summary>Tints a skin material with the palette when the pattern takes paint colours; absent black and white keep the material's.</summary>
    public static void paint(Material material, SkinPatternConfig pattern, SkinColorPaletteConfig palette)
    {
        if (!pattern.usesPaintColors) return;
        material.SetColor("_PaintColor_1", palette.colorR);
        material.SetColor("_PaintColor_2", palette.colorG);
        material.SetColor("_PaintColor_3", palette.colorB);
        if (palette.colorBlack is { } black) material.SetColor("_PaintColor_4", black);
        if (palette.colorWhite is { } white) material.SetColor("_PaintColor_5", white);
        material.SetColor("_GrimeColor", palette.grimeColor);
        material.SetFloat("_PaintNormalization", palette.paintNormalization);
    }
}
