using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// Base of the UI graphics that build their own triangle meshes. At every build it measures the rectangle
/// (<see cref="BottomLeft"/>, <see cref="UpRight"/>) and lets the kind draw; a bare shape draws nothing. The mesh is
/// rebuilt only when the geometry is marked dirty (or the colour or the rectangle's size changes).
/// </summary>
public abstract class UIShape : MaskableGraphic
{
    /// <summary>Drawn with this sprite's whole texture; null draws plain white.</summary>
    [Copied] public Sprite? Sprite;
    [Copied] public Vector2 BottomLeft;
    [Copied] public Vector2 UpRight;

    /// <summary>The material path a property record last applied, so that reapplying it loads nothing.</summary>
    [Copied] public string? hack_materialChangedId;

    public override Texture2D? mainTexture => Sprite?.texture;

    /// <summary>The texture the shape draws with: the sprite's, or null for the default white.</summary>
    public Texture2D? drawingTexture => mainTexture;

    protected Vector2 center => (BottomLeft + UpRight) / 2;

    protected Vector2 halfSize => (UpRight - BottomLeft) / 2;

    protected sealed override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = rectTransform.rect;
        Vector2 pivot = rectTransform.pivot;
        BottomLeft = new Vector2(-pivot.X * r.width, -pivot.Y * r.height);
        UpRight = new Vector2((1 - pivot.X) * r.width, (1 - pivot.Y) * r.height);
        DrawShape(vh);
    }

    /// <summary>Fills the mesh of this kind; the rectangle is measured already.</summary>
    protected virtual void DrawShape(VertexHelper vh)
    {
    }
}

/// <summary>A pie slice of the inscribed ellipse from <see cref="From"/> to <see cref="To"/> radians.</summary>
public class UIArc : UIShape
{
    [Copied] public int Sides = 10;
    [Copied] public float From;
    [Copied] public float To = 1.5707964f;

    protected override void DrawShape(VertexHelper vh)
    {
        if (Sides >= 1) DrawUtils.DrawArc(vh, center, halfSize, From, To, Sides, color);
    }
}

/// <summary>A band <see cref="Width"/> thick along the inscribed ellipse from <see cref="From"/> to <see cref="To"/> radians.</summary>
public class UIArcBorder : UIShape
{
    [Copied] public float Width = 10;
    [Copied] public int Sides = 10;
    [Copied] public float From;
    [Copied] public float To = 1.5707964f;

    protected override void DrawShape(VertexHelper vh)
    {
        if (Sides >= 1) DrawUtils.DrawCone(vh, center, halfSize, Width, From, To, Sides, color);
    }
}

/// <summary>The inscribed ellipse, filled.</summary>
public class UICircle : UIShape
{
    public const float fullTurn = 6.2831855f;

    [Copied] public int Sides = 10;

    protected override void DrawShape(VertexHelper vh)
    {
        if (Sides >= 1) DrawUtils.DrawArc(vh, center, halfSize, 0, fullTurn, Sides, color);
    }
}

/// <summary>A ring <see cref="Width"/> thick inside the inscribed ellipse.</summary>
public class UICircleBorder : UIShape
{
    [Copied] public int Sides = 10;
    [Copied] public float Width = 10;

    protected override void DrawShape(VertexHelper vh)
    {
        if (Sides < 1) return;
        // A dashed material's settings ("_DashIntervalDegrees", "_DashGapPercent", "_DashSpinDegrees") open gaps in the ring.
        float gap = material?.GetFloat("_DashGapPercent") ?? 0f;
        float interval = material?.GetFloat("_DashIntervalDegrees") ?? 0f;
        if (gap > 0f && interval > 0f)
        {
            float spin = material!.GetFloat("_DashSpinDegrees");
            DrawUtils.DrawDashedCone(vh, center, halfSize, Width, Sides, color, new DashPattern(interval * MathF.PI / 180f, gap, spin * MathF.PI / 180f));
        }
        else
        {
            DrawUtils.DrawCone(vh, center, halfSize, Width, 0, UICircle.fullTurn, Sides, color);
        }
    }
}

/// <summary>A ring in equal runs of <see cref="colors"/>; magenta without colours.</summary>
public class UIMultiColorCircleBorder : UIShape
{
    [Copied] public int Sides = 10;
    [Copied] public float Width = 10;
    [Copied(CopyMode.Elements)] public List<Color>? colors;

    protected override void DrawShape(VertexHelper vh)
    {
        if (Sides >= 1) DrawUtils.DrawMultiColorCone(vh, center, halfSize, Width, 0, UICircle.fullTurn, Sides, colors);
    }
}

/// <summary>A band <see cref="Width"/> wide on the left of a path through <see cref="Positions"/>.</summary>
public class UIEditableLine : UIShape
{
    [Copied(CopyMode.Elements)] public List<Vector2>? Positions = [new Vector2(0, 0), new Vector2(100, 0)];
    [Copied] public float Width = 10;

    protected override void DrawShape(VertexHelper vh) => DrawUtils.DrawLine(vh, Positions, Width, color);
}

/// <summary>A band <see cref="Width"/> wide on the left of a path of points added at run time.</summary>
public class UILine : UIShape
{
    [Copied(CopyMode.Elements)] public List<Vector2>? Positions;
    [Copied] public float Width = 10;

    public void AddPosition(float x, float y) => AddPosition(new Vector2(x, y));

    public void AddPosition(Vector2 point) => (Positions ??= new List<Vector2>()).Add(point);

    public void ClearPositions() => (Positions ??= new List<Vector2>()).Clear();

    protected override void DrawShape(VertexHelper vh) => DrawUtils.DrawLine(vh, Positions, Width, color);
}
