using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// Base of the rectangle shapes: vertices take their texture coordinate from their position over the rectangle
/// and gather in a scratch list reused between builds.
/// </summary>
public abstract class UIRectShapeBase : UIShape
{
    public readonly List<UIVertex> list = new();

    public void AddVertex(Vector2 position)
    {
        Rect r = rectTransform.rect;
        list.Add(DrawUtils.Vertex(position, new Vector2(position.X / r.width + 0.5f, position.Y / r.height + 0.5f), color));
    }

    /// <summary>The gathered vertices into the mesh; the caller appends their triangles.</summary>
    protected void emit(VertexHelper vh) => vh.vertices.AddRange(list);

    protected override void DrawShape(VertexHelper vh) => Draw(vh, center, halfSize);

    public abstract void Draw(VertexHelper vh, Vector2 center, Vector2 size);
}

/// <summary>A plain quad centred on the rectangle's local origin.</summary>
public class UIRect : UIRectShapeBase
{
    public override void Draw(VertexHelper vh, Vector2 center, Vector2 size)
    {
        vh.Clear();
        list.Clear();
        AddVertex(new Vector2(size.X, size.Y));
        AddVertex(new Vector2(-size.X, size.Y));
        AddVertex(new Vector2(-size.X, -size.Y));
        AddVertex(new Vector2(size.X, -size.Y));
        emit(vh);
        ShapeTopology.appendQuads(vh.indices, 1);
    }
}

/// <summary>
/// Corner radii of the rounded rectangle shapes. <see cref="GroupRadius"/> sets all four: it is copied into the
/// corners when it changes, once per frame (the mesh follows when its geometry is next marked dirty).
/// </summary>
public abstract class UIRoundRectShapeBase : UIRectShapeBase
{
    [Copied] public float GroupRadius = 10;
    [Copied] public float GroupRadiusInternal = 10;
    [Copied] public float RadiusUpLeft = 10;
    [Copied] public float RadiusUpRight = 10;
    [Copied] public float RadiusBottomRight = 10;
    [Copied] public float RadiusBottomLeft = 10;
    [Copied] public int Steps = 10;

    public void applyGroupRadius()
    {
        GroupRadiusInternal = GroupRadius;
        RadiusUpLeft = RadiusUpRight = RadiusBottomRight = RadiusBottomLeft = GroupRadius;
    }

    protected override void Update()
    {
        if (MathF.Abs(GroupRadiusInternal - GroupRadius) > 0.01f) applyGroupRadius();
    }

    /// <summary>Corner <paramref name="k"/> of the four, counter-clockwise from the upper right (0): arc centre, radius and start angle.</summary>
    protected (Vector2 centre, float radius, float start) corner(Vector2 size, int k) => k switch
    {
        0 => (new Vector2(size.X - RadiusUpRight, size.Y - RadiusUpRight), RadiusUpRight, 0f),
        1 => (new Vector2(RadiusUpLeft - size.X, size.Y - RadiusUpLeft), RadiusUpLeft, 1.5707964f),
        2 => (new Vector2(RadiusBottomLeft - size.X, RadiusBottomLeft - size.Y), RadiusBottomLeft, 3.1415927f),
        _ => (new Vector2(size.X - RadiusBottomRight, RadiusBottomRight - size.Y), RadiusBottomRight, 4.712389f),
    };

    protected float stepAngle(float start, int i) => start + 1.5707964f / Steps * i;
}

/// <summary>A filled rectangle with rounded corners, drawn as a fan from its centre.</summary>
public class UIRoundRect : UIRoundRectShapeBase
{
    /// <summary>
    /// A mask on a rounded rectangle clips to the rounded shape it draws, not to its bounding square: with the radius at
    /// half its side (the small minimap) it clips to a circle. The smallest corner stands for all four.
    /// </summary>
    public override void GetMaskShape(out Rect rect, out float cornerRadius)
    {
        rect = rectTransform.rect;
        float smallest = MathF.Min(MathF.Min(RadiusUpLeft, RadiusUpRight), MathF.Min(RadiusBottomLeft, RadiusBottomRight));
        cornerRadius = Math.Clamp(smallest, 0f, MathF.Min(rect.width, rect.height) / 2f);
    }

    public override void Draw(VertexHelper vh, Vector2 center, Vector2 size)
    {
        vh.Clear();
        list.Clear();
        if (Steps < 1) return;
        AddVertex(center);
        for (int k = 0; k < 4; k++)
        {
            var (centre, radius, start) = corner(size, k);
            AddArc(centre, radius, start);
        }
        AddVertex(new Vector2(size.X, size.Y - RadiusUpRight));
        emit(vh);
        ShapeTopology.appendFan(vh.indices, 4 * Steps + 4);
    }

    public void AddArc(Vector2 center, float radius, float from)
    {
        for (int i = 0; i <= Steps; i++)
        {
            float t = stepAngle(from, i);
            AddVertex(center + radius * new Vector2(MathF.Cos(t), MathF.Sin(t)));
        }
    }

    public void AddSegment(Vector2 center, float radius, float angle) =>
        AddVertex(center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
}

/// <summary>The border of a rounded rectangle, <see cref="Width"/> thick inwards, drawn as a strip.</summary>
public class UIRoundRectBorder : UIRoundRectShapeBase
{
    [Copied] public float Width = 10;

    public override void Draw(VertexHelper vh, Vector2 center, Vector2 size)
    {
        vh.Clear();
        list.Clear();
        if (Steps < 1) return;
        for (int k = 0; k < 4; k++)
        {
            var (centre, radius, start) = corner(size, k);
            AddArc(centre, radius, start);
        }
        AddVertex(new Vector2(size.X, size.Y - RadiusUpRight));
        AddVertex(new Vector2(size.X - Width, size.Y - RadiusUpRight));
        emit(vh);
        ShapeTopology.appendStrip(vh.indices, 8 * Steps + 8);
    }

    public void AddArc(Vector2 center, float radius, float from)
    {
        for (int i = 0; i <= Steps; i++) AddSegment(center, radius, stepAngle(from, i));
    }

    public void AddSegment(Vector2 center, float radius, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        AddVertex(center + radius * direction);
        AddVertex(center + (radius - Width) * direction);
    }
}
