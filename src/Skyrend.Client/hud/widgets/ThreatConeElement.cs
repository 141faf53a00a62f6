using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A threat drawn as a square pyramid in the scene, its apex at the threat and its base a length away along a
/// direction, tinted on the HUD glow layer; its camera-facing edges are outlined on the screen by lines that can pulse.
/// Everything is made at construction: a frame only moves, scales and recolours it.
/// </summary>
public class ThreatConeElement : Element
{
    const int lineCount = 8;
    const float pulseDuration = 0.175f;
    const float pauseDuration = 0.05f;

    public static readonly int Emission = Shader.PropertyToID("_Emission");

    /// <summary>A corner of the pyramid, in the scene and on the glow canvas.</summary>
    public struct Point
    {
        public Vector3 worldPosition;
        public Vector2 screenPosition;
    }

    /// <summary>An edge between two corners; marked when a visible face has it, so a shared edge is drawn once.</summary>
    public struct Edge
    {
        public Point a;
        public Point b;
        public bool isMarkedUsed;
    }

    public float pulseAnimationPercent;
    public bool isPulsing = true;
    public readonly GameObjectElement incomingMissileCone;
    public readonly List<IncomingMissileLine> incomingMissileLines = new(lineCount);
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly Material? material;

    readonly Point[] points = new Point[5];
    readonly Edge[] edges = new Edge[lineCount];

    // The faces' edges, by index into the edges: the base, then the upper, right, left and lower sides.
    static readonly int[][] faceEdges = [[4, 5, 6, 7], [0, 3, 7], [0, 1, 4], [3, 2, 6], [1, 2, 5]];
    static readonly (int a, int b)[] edgeCorners = [(1, 0), (2, 0), (3, 0), (4, 0), (1, 2), (2, 3), (3, 4), (4, 1)];

    public ThreatConeElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, null, "ThreatConeElement")
    {
        this.clientSimulation = clientSimulation;
        incomingMissileCone = new GameObjectElement(this, name: "ThreatConeElement.incomingMissileCone", prefabPath: ClientGameplayAssetPaths.current.incomingMissileConePrefab, placement: new GameObjectPlacement { layer = Layers.NameToLayer(NativePostProcessingRig.hudGlowLayerName) });
        // One material instance for every renderer, so one tint colours the whole pyramid.
        var renderers = incomingMissileCone.gameObject!.GetComponentsInChildren<MeshRenderer>(true);
        if (renderers.Length > 0 && renderers[0].sharedMaterial is { } template)
        {
            material = new Material(template);
            foreach (var renderer in renderers) renderer.sharedMaterial = material;
        }

        Element? linesContainer = clientSimulation.hudElement?.incomingMissileArrowLinesContainer;
        for (int i = 0; i < lineCount; i++) incomingMissileLines.Add(new IncomingMissileLine(this, linesContainer));
    }

    public void hideAll()
    {
        hide();
        incomingMissileCone.hide();
        foreach (var line in incomingMissileLines) line.hide();
    }

    public void unhideAll()
    {
        unhide();
        incomingMissileCone.unhide();
        foreach (var line in incomingMissileLines) line.unhide();
    }

    public void showAndUpdateAnimation(float arrowWidth, float arrowLength, Vector3 arrowDirection, Vector3 arrowScenePosition, bool allowPulsing,
        float deltaTimeSeconds, Color baseColor, Color? lineColorOverride)
    {
        unhideAll();
        Color lineColor = lineColorOverride ?? baseColor;
        if (material != null)
        {
            material.color = new Color(baseColor.r * 0.54f, baseColor.g * 0.54f, baseColor.b * 0.54f, baseColor.a * 0.2f);
            material.SetColor(Emission, new Color(baseColor.r * 0.5f, baseColor.g * 0.5f, baseColor.b * 0.5f, baseColor.a));
        }

        if (allowPulsing)
        {
            pulseAnimationPercent = MathF.Min(1f, pulseAnimationPercent + deltaTimeSeconds / (isPulsing ? pulseDuration : pauseDuration));
            if (pulseAnimationPercent >= 1f)
            {
                isPulsing = !isPulsing;
                pulseAnimationPercent = 0f;
            }
        }
        else
        {
            pulseAnimationPercent = MathF.Min(pulseAnimationPercent, 1f);
        }

        Vector3 d = arrowDirection;
        Vector3 p = arrowScenePosition;
        float w = arrowWidth;
        float L = arrowLength;
        // The unit pyramid stands on its base with its apex up: turned to lie along d with its apex at p.
        var cone = incomingMissileCone.transform!;
        cone.rotation = Rotations.LookRotation(-d) * Rotations.AngleAxis(90f, Vectors.right) * Rotations.AngleAxis(45f, Vectors.up);
        cone.localScale = new Vector3(w * 1.41421f, L, w * 1.41421f);
        cone.position = p + d * L / 2f;

        float pulseSize = isPulsing ? 15f * MathExtensions.quadraticEaseInOut(pulseAnimationPercent) : 0f;

        Quaternion r = Rotations.LookRotation(d);
        float half = w / 2f;
        setPoint(0, p);
        setPoint(1, p + Rotations.Rotate(r, new Vector3(half, half, L)));
        setPoint(2, p + Rotations.Rotate(r, new Vector3(half, -half, L)));
        setPoint(3, p + Rotations.Rotate(r, new Vector3(-half, -half, L)));
        setPoint(4, p + Rotations.Rotate(r, new Vector3(-half, half, L)));
        float halfAngle = d.angleDegreesBetweenDirections(Rotations.Rotate(r, new Vector3(0f, half, L)));

        for (int i = 0; i < lineCount; i++)
        {
            edges[i] = new Edge { a = points[edgeCorners[i].a], b = points[edgeCorners[i].b] };
        }

        Vector3 camera = clientSimulation.cameraRig.appliedCameraSceneLocation;
        markIfVisible(faceEdges[0], Rotations.Rotate(r, Vectors.forward), camera);
        markIfVisible(faceEdges[1], Rotations.Rotate(r * Rotations.AngleAxis(-halfAngle, Vectors.right), Vectors.up), camera);
        markIfVisible(faceEdges[2], Rotations.Rotate(r * Rotations.AngleAxis(halfAngle, Vectors.up), Vectors.right), camera);
        markIfVisible(faceEdges[3], Rotations.Rotate(r * Rotations.AngleAxis(-halfAngle, Vectors.up), Vectors.left), camera);
        markIfVisible(faceEdges[4], Rotations.Rotate(r * Rotations.AngleAxis(halfAngle, Vectors.right), Vectors.down), camera);

        bool showPulse = allowPulsing && isPulsing;
        for (int i = 0; i < lineCount; i++)
        {
            var line = incomingMissileLines[i];
            ref Edge edge = ref edges[i];
            if (!edge.isMarkedUsed)
            {
                line.hide();
                continue;
            }

            line.unhide();
            Vector2 a = edge.a.screenPosition;
            Vector2 b = edge.b.screenPosition;
            float length = Vector2.Distance(a, b);
            line.rect.anchoredPosition = (a + b) / 2f;
            line.rect.sizeDelta = new Vector2(3f, length + 1.5f);
            line.rect.localRotation = length <= 1e-5f ? Quaternion.Identity : Rotations.AngleAxis(Vectors.SignedAngle(Vectors.up2, Vector2.Normalize(a - b)), Vector3.UnitZ);
            line.image.color = lineColor;
            line.pulseLine.visible = showPulse;
            if (showPulse)
            {
                line.pulseLine.rect.sizeDelta = new Vector2(pulseSize, pulseSize);
                line.pulseLine.image.color = lineColor.withAlpha(0.3f);
            }
        }
    }

    void setPoint(int index, Vector3 world)
    {
        var camera = clientSimulation.cameraRig.camera;
        Vector3 screen = camera.WorldToScreenPoint(world);
        float scale = clientSimulation.hudElement?.glowCanvasElement.scaleFactor is float factor and > 0f ? factor : 1f;
        points[index] = new Point { worldPosition = world, screenPosition = new Vector2(screen.X, screen.Y) / scale };
    }

    /// <summary>A face seen from the camera's side (the view to its centre at least 90 degrees from its normal) marks its edges.</summary>
    void markIfVisible(int[] face, Vector3 normal, Vector3 cameraLocation)
    {
        Vector3 center = Vector3.Zero;
        foreach (int index in face) center += edges[index].a.worldPosition + edges[index].b.worldPosition;
        center /= face.Length * 2f;
        if ((center - cameraLocation).angleDegreesBetweenDirections(normal) < 90f) return;
        foreach (int index in face) edges[index].isMarkedUsed = true;
    }
}

/// <summary>One screen outline of a threat cone's edge, with a wider copy of itself that pulses.</summary>
public class IncomingMissileLine : ImageElement
{
    public readonly ImageElement pulseLine;

    public IncomingMissileLine(Element parent, Element? mountParent)
        : base("incoming-missile-line", parent, new ImageProperties { path = HudAssetPaths.current.antiAliasLine_thin, ignoreLayoutChanges = true },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = 5f, sizeDeltaY = 1000f }, mountParent)
    {
        pulseLine = new ImageElement("incoming-missile-line", this, new ImageProperties { path = HudAssetPaths.current.antiAliasLine_thin, ignoreLayoutChanges = true },
            new RectProperties { sizeDeltaX = 5f, sizeDeltaY = 5f });
    }
}
