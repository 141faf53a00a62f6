using System.Numerics;
using Engine;

namespace Platform;

/// <summary>An outline round a graphic: colour and offset of its copies.</summary>
public sealed class OutlineProperties
{
    public Color effectColor = new(0, 0, 0, 1);
    public Vector2 effectDistance = new(1, -1);

    public void applyProperties(Outline outline)
    {
        outline.effectColor = effectColor;
        outline.effectDistance = effectDistance;
    }
}

/// <summary>A drop shadow behind a graphic: colour and offset of its copy.</summary>
public sealed class ShadowProperties
{
    public Color effectColor = new(0, 0, 0, 1);
    public Vector2 effectDistance = new(1, -1);

    public void applyProperties(Shadow shadow)
    {
        shadow.effectColor = effectColor;
        shadow.effectDistance = effectDistance;
    }
}
