using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Vectors and rotations as Lua sees them: arrays of three and of four numbers (x, y, z, w).</summary>
public static class LuaVectors
{
    public static LuaTable toLua(Vector3 vector) => new[] { vector.X, vector.Y, vector.Z }.toLuaArray();

    public static LuaTable toLua(Quaternion rotation) => new[] { rotation.X, rotation.Y, rotation.Z, rotation.W }.toLuaArray();
}
