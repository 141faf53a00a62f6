/*
 * Starts an asynchronous load for each texture path it is given, and each callback fills its own
 * field. The loads are independent, so code that reads a sprite must accept null and look again
 * later. The in-bounds and out-of-bounds paths are required; the other paths are optional, and a
 * null one leaves its field null.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The arrow sprites of one minimap beacon, each absent until its texture has loaded.</summary>
public class MinimapBeaconIcon
{
    public Sprite? inBoundsSprite;
    public Sprite? targetingEffectedSprite;
    public Sprite? outOfBoundsSprite;
    public Sprite? inBoundsWithoutIdentificationSprite;
    public Sprite? inBoundsWithoutOrientationSprite;
    public Sprite? deadSprite;

    public MinimapBeaconIcon(string? inBoundsTexturePath, string? targetingEffectedTexturePath, string? outOfBoundsTexturePath,
        string? inBoundsWithoutIdentificationTexturePath, string? inBoundsWithoutOrientationTexturePath)
    {
        // Checked before the loader is looked up, so a missing required path throws even where no
        // loader exists.
        if (inBoundsTexturePath == null) throw new ArgumentNullException(nameof(inBoundsTexturePath), "inBoundsTexturePath is null");
        if (outOfBoundsTexturePath == null) throw new ArgumentNullException(nameof(outOfBoundsTexturePath), "outOfBoundsTexturePath is null");
        // Without an asset loader the icon is still built, but its sprites stay null, as nothing
        // here tries again.
        if (UnityIntegration.assetLoaderIfAvailable is not { } loader) return;
        if (targetingEffectedTexturePath != null) loader.loadTextureAsSpriteAsync(targetingEffectedTexturePath, sprite => targetingEffectedSprite = sprite);
        if (inBoundsWithoutIdentificationTexturePath != null)
        {
            loader.loadTextureAsSpriteAsync(inBoundsWithoutIdentificationTexturePath, sprite => inBoundsWithoutIdentificationSprite = sprite);
        }

        if (inBoundsWithoutOrientationTexturePath != null)
        {
            loader.loadTextureAsSpriteAsync(inBoundsWithoutOrientationTexturePath, sprite => inBoundsWithoutOrientationSprite = sprite);
        }

        loader.loadTextureAsSpriteAsync(inBoundsTexturePath, sprite => inBoundsSprite = sprite);
        // This path comes from the shared HUD assets, not from the caller.
        if (HudAssetPaths.current.deadVehicleX != null) loader.loadTextureAsSpriteAsync(HudAssetPaths.current.deadVehicleX, sprite => deadSprite = sprite);
        loader.loadTextureAsSpriteAsync(outOfBoundsTexturePath, sprite => outOfBoundsSprite = sprite);
    }
}
