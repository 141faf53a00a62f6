using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>The scrim as the client hands it to the Lua app: colour, the uncovered screen rectangle, fading and padding.</summary>
public class Scrim
{
    public Color color = new(0f, 0f, 0f, 0.7f);

    /// <summary>Minimum corner of the uncovered rectangle in screen space.</summary>
    public Vector2 rectStart;

    /// <summary>Maximum corner of the uncovered rectangle in screen space.</summary>
    public Vector2 rectEnd;
    public float fadeRate = 60f;
    public float fadePower = 1f;
    public float paddingX;
    public float paddingY;

    /// <summary>What is uncovered: the HUD element id, the waypoint id, or "vehicle:" and the vehicle id.</summary>
    public string key = null!;
}
