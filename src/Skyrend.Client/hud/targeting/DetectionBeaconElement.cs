using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The sensor sprite drawn over a target: its shape tells the sensor, its suffix whether the lock is partial,
/// outlined or prevented by stealth, and its motion whether stealth (quarter-turn snaps) or jamming (a steady spin)
/// is in play. The picture is reloaded only when its look changes.
/// </summary>
public class DetectionBeaconElement : Element
{
    public const string spriteFolder = "ui/hud/sensor-beacons/";

    public BeaconSpriteType? activeSpriteType;
    public bool activeSpriteIsPartial;
    public bool activeSpriteIsOutline;
    public bool isStealthPreventingLock;
    public bool isBeingJammed;
    public float timeToNextRotation;
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public readonly ImageElement spriteElement;
    public readonly RectTransform spriteTransform;
    public readonly Image spriteImage;
    public readonly bool isWeapon;

    /// <summary>The sprite asked for last; its picture arrives through the asset loader.</summary>
    public string? spritePath { get; private set; }

    float angle;

    public DetectionBeaconElement(Element parent, SkyrendNativeClientRealtimeSimulation? clientSimulation, bool isWeapon, string debugName, Element? mountParent)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.isWeapon = isWeapon;
        timeToNextRotation = SkyrendClientGlobals.current.targetBeaconStealthSnapAnimationTime;
        spriteElement = new ImageElement("DetectionBeaconElement: " + debugName, this, new ImageProperties { preserveAspect = false },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 }, mountParent);
        spriteTransform = spriteElement.rect;
        spriteImage = spriteElement.image;
    }

    /// <summary>The sprite's asset path for a look.</summary>
    public static string getSpritePath(BeaconSpriteType type, bool isWeapon, bool isPartial, bool withOutline, bool stealthPreventingLock)
    {
        string suffix = stealthPreventingLock ? "-stealth" : (isWeapon ? "-weapon" : "") + (isPartial ? "-partial" : "") + (withOutline ? "-outline" : "");
        return spriteFolder + "beacon-" + type.baseSpriteName + suffix + ".png";
    }

    public void show(in DetectionSpriteLook look, float canvasScaleFactor, float beaconSize, Vector2 offset, Vector3 defenderDetectionScreenPoint,
        float unscaledDeltaTime)
    {
        var (beaconSpriteType, isPartial, beaconColor, beingJammed, stealthPreventingLock, withOutline) = look;
        if (beaconSpriteType != activeSpriteType || isPartial != activeSpriteIsPartial || withOutline != activeSpriteIsOutline
            || stealthPreventingLock != isStealthPreventingLock || beingJammed != isBeingJammed)
        {
            activeSpriteType = beaconSpriteType;
            activeSpriteIsPartial = isPartial;
            activeSpriteIsOutline = withOutline;
            isStealthPreventingLock = stealthPreventingLock;
            isBeingJammed = beingJammed;
            loadSprite(getSpritePath(beaconSpriteType, isWeapon, isPartial, withOutline, stealthPreventingLock));
        }

        unhide();
        spriteElement.unhide();
        spriteTransform.anchoredPosition = offset + new Vector2(defenderDetectionScreenPoint.X, defenderDetectionScreenPoint.Y) / canvasScaleFactor;
        spriteTransform.sizeDelta = new Vector2(beaconSize, beaconSize);
        if (stealthPreventingLock)
        {
            timeToNextRotation -= unscaledDeltaTime;
            if (timeToNextRotation <= 0f)
            {
                angle += 90f;
                timeToNextRotation += SkyrendClientGlobals.current.targetBeaconStealthSnapAnimationTime;
            }
        }
        else if (beingJammed)
        {
            angle += SkyrendClientGlobals.current.targetBeaconJamRotationSpeed * unscaledDeltaTime;
        }
        else
        {
            angle = 0f;
        }

        // Whole turns are dropped so a long spin keeps its precision.
        angle %= 360f;
        spriteTransform.localRotation = Rotations.AngleAxis(angle, Vectors.forward);
        spriteImage.color = beaconColor;
    }

    /// <summary>The sprite's turn about the screen normal, in degrees.</summary>
    public float rotationDegrees => angle;

    void loadSprite(string path)
    {
        spritePath = path;
        UnityIntegration.assetLoaderIfAvailable?.loadTextureAsSpriteAsync(path, sprite =>
        {
            if (isDestroyed || spritePath != path) return;
            spriteImage.sprite = sprite;
        });
    }
}
