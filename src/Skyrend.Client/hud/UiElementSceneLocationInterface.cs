using System.Numerics;

namespace Skyrend.HUD;

/// <summary>A HUD part that the screen-space query places by a point in the scene rather than by a rectangle.</summary>
public interface UiElementSceneLocationInterface
{
    /// <summary>The part's scene location now; none while it has none.</summary>
    Vector3? getUiElementSceneLocation();
}
