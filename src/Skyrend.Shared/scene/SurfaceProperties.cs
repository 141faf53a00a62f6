using Engine;

namespace Skyrend;

public enum SurfaceType
{
    Dirt = 0,
    Water = 1,
    Metal = 2,
    Snow = 3,
    Air = 4,
    GroundVehicle = 5,
    Aircraft = 6,
    Concrete = 7,
}

/// <summary>The kind of surface a scene object and everything under it presents to hits (effects and sounds pick by it).</summary>
internal sealed class SurfaceProperties : Behaviour
{
    [Copied(CopyMode.Value)] public SurfaceType surfaceType;
}
