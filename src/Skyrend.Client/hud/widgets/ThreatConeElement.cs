using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A threat drawn as a cone from a scene position along a direction, tinted by a base colour. This form keeps what
/// it was last asked to show; the pyramid and its outline lines are drawn by the full element.
/// </summary>
public class ThreatConeElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;

    public float arrowWidth;
    public float arrowLength;
    public Vector3 arrowDirection;
    public Vector3 arrowScenePosition;
    public bool allowPulsing;
    public Color baseColor;
    public Color? lineColorOverride;

    public ThreatConeElement(Element parent, SkyrendNativeClientRealtimeSimulation? clientSimulation)
        : base(parent, null, "ThreatConeElement")
    {
        this.clientSimulation = clientSimulation;
    }

    public virtual void showAndUpdateAnimation(float arrowWidth, float arrowLength, Vector3 arrowDirection, Vector3 arrowScenePosition, bool allowPulsing,
        float deltaTimeSeconds, Color baseColor, Color? lineColorOverride)
    {
        unhideAll();
        this.arrowWidth = arrowWidth;
        this.arrowLength = arrowLength;
        this.arrowDirection = arrowDirection;
        this.arrowScenePosition = arrowScenePosition;
        this.allowPulsing = allowPulsing;
        this.baseColor = baseColor;
        this.lineColorOverride = lineColorOverride;
    }

    public virtual void hideAll() => hide();

    public virtual void unhideAll() => unhide();
}
