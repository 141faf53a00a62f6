using System.Numerics;

namespace Skyrend.HUD;

/// <summary>A HUD part that stands at a place in the scene rather than on a canvas; the screen-space queries project it.</summary>
internal interface UiElementSceneLocationInterface
{
    Vector3? getUiElementSceneLocation();
}
