using System.Numerics;
using Engine;
using NLua;

namespace Platform;

/// <summary>UI rectangle geometry for the Lua app.</summary>
public static class RectTransformLuaHelper
{
    /// <summary>A new array of the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public static Vector3[] worldCornersOf(RectTransform rectTransform)
    {
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four world corners as a Lua array of vector tables, in the order of <see cref="worldCornersOf"/>.</summary>
    public static LuaTable getWorldCorners(RectTransform rectTransform) =>
        worldCornersOf(rectTransform).toLuaArray(corner => corner.toLuaTable());
}
