using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>Where a touch button sits and how large it is, in canvas units.</summary>
public sealed class CustomizableHudButtonSettings
{
    public float anchorX;
    public float anchorY;
    public float positionX;
    public float positionY;
    public float diameter = 100f;
    public float pivotX = 0.5f;
    public float pivotY = 0.5f;

    /// <summary>When set the button is a box this wide and <see cref="diameter"/> high instead of a circle.</summary>
    public float? width;

    public CustomizableHudButtonSettings copy() => new()
    {
        anchorX = anchorX, anchorY = anchorY, positionX = positionX, positionY = positionY, diameter = diameter, pivotX = pivotX, pivotY = pivotY, width = width,
    };
}

/// <summary>
/// The base of the HUD's touch buttons: a container rectangle placed by its settings, an optional round background
/// that darkens while pressed, an optional dashed ring and label. The HUD root routes each pointer that went down on
/// the button to <see cref="handleInputPointer"/>; the button turns the fingers resting on it into one down and one
/// up (or cancel) per press.
/// </summary>
public class CustomizableHudButtonElement : Element
{
    public const string containerNamePrefix = "CustomizableHudButtonElement:";
    public const string ringMaterialPath = "common-bundled-assets/shaders/ui-no-ztest-dashes-material.mat";

    public readonly ImageElement? background;

    /// <summary>The fingers down on the button; it counts as pressed while any is.</summary>
    public readonly HashSet<int> downPointerIds = new();

    public readonly Action? onCancelCallback;
    public readonly Action? onUpCallback;
    public readonly RectElement container;
    public readonly Action? onDownCallback;

    /// <summary>The settings last laid out, kept by reference; a button without any is never hit.</summary>
    public CustomizableHudButtonSettings? currentSettings;

    /// <summary>The label's text; a button may take a title of its own making as its label.</summary>
    public Text? displayNameText { get; protected set; }
    public readonly GameObjectElement? ring;
    public readonly UICircleBorder? ringCircleBorder;
    public readonly CanvasGroup canvasGroup;

    /// <summary>A button with its callbacks, a dashed ring (when given its gap) and a background circle (the standard one unless a path is given).</summary>
    public CustomizableHudButtonElement(string name, Element? parent, Element? mountParent, ButtonCallbacks callbacks, float? ringGapAngle, float ringWidth,
        bool wantsBackgroundCircle, string? backgroundImagePath)
        : base(parent, mountParent, name)
    {
        onDownCallback = callbacks.onDown;
        onUpCallback = callbacks.onUp;
        onCancelCallback = callbacks.onCancel;
        container = new RectElement(containerNamePrefix + name, this, mountParent: this);
        canvasGroup = container.getOrAddComponent<CanvasGroup>();
        if (wantsBackgroundCircle)
        {
            background = new ImageElement("hud-button-background", this, new ImageProperties { path = backgroundImagePath ?? HudAssetPaths.current.buttonBackgroundStandard },
                RectProperties.centerPivot, mountParent: container);
        }

        if (ringGapAngle is float gap)
        {
            ring = new GameObjectElement(this, useRectTransform: true, mountParent: container, name: "ring");
            ring.apply(RectProperties.centerPivot);
            ringCircleBorder = ring.apply(new CircleBorderProperties
            {
                sides = 40, width = ringWidth, color = HudGlobals.controlContentColor, materialPath = ringMaterialPath, shouldInstantiateMaterial = true,
            });
            ringCircleBorder.material?.setDashConfig(180f, gap / 180f, gap * 0.5f + 90f);
        }
    }

    /// <summary>A plain button: no label, callbacks, ring or background.</summary>
    public CustomizableHudButtonElement(Element? parent, Element? mountParent, string name)
        : this(name, parent, mountParent, default, null, 2.5f, false, null)
    {
    }

    /// <summary>Whether a finger rests on the button.</summary>
    public bool isPressed => downPointerIds.Count > 0;

    protected virtual void onDown(InputPointer pointer)
    {
    }

    /// <summary>A press that ended by cancellation; by default the same as a release.</summary>
    protected virtual void onCancel(InputPointer pointer) => onUp(pointer);

    protected virtual void onUp(InputPointer pointer)
    {
    }

    protected virtual void onPointerUpdated(InputPointer pointer)
    {
    }

    /// <summary>
    /// Every event of a pointer this button took. The first finger starts the press and the last one to leave ends
    /// it, so a second finger on a pressed button neither presses again nor releases it early.
    /// </summary>
    public virtual void handleInputPointer(InputPointer pointer)
    {
        if (isDestroyed) return;
        switch (pointer.phase)
        {
            case InputPointerPhase.Began:
            {
                bool wasEmpty = downPointerIds.Count == 0;
                downPointerIds.Add(pointer.id);
                if (!wasEmpty) return;
                onDownCallback?.Invoke();
                onDown(pointer);
                break;
            }
            case InputPointerPhase.Updated:
                if (downPointerIds.Count > 0) handlePointerUpdated(pointer);
                break;
            case InputPointerPhase.Ended:
            {
                bool wasPressed = downPointerIds.Count > 0;
                downPointerIds.Remove(pointer.id);
                if (wasPressed && downPointerIds.Count == 0) handleUp(pointer);
                break;
            }
            case InputPointerPhase.Canceled:
            {
                bool wasPressed = downPointerIds.Count > 0;
                downPointerIds.Remove(pointer.id);
                if (wasPressed && downPointerIds.Count == 0)
                {
                    onCancelCallback?.Invoke();
                    onCancel(pointer);
                }

                break;
            }
        }
    }

    /// <summary>The normal end of a press: the up callback, or the cancel callback when there is no up callback, then <see cref="onUp"/>.</summary>
    public void handleUp(InputPointer pointer)
    {
        if (isDestroyed) return;
        if (onUpCallback != null) onUpCallback();
        else onCancelCallback?.Invoke();
        onUp(pointer);
    }

    public void handlePointerUpdated(InputPointer pointer)
    {
        if (!isDestroyed) onPointerUpdated(pointer);
    }

    /// <summary>
    /// Places the container by the settings, at the user's controls opacity; a flipped HUD mirrors the anchor and
    /// the offset left to right but keeps the pivot.
    /// </summary>
    public void applyLayout(CustomizableHudButtonSettings settings, bool allowInvert)
    {
        bool invert = allowInvert && SkyrendClientSettings.current.flipHudControls;
        canvasGroup.alpha = SkyrendClientSettings.current.hudControlsAlpha;
        float anchorX = invert ? 1f - settings.anchorX : settings.anchorX;
        RectTransform rect = container.rect;
        rect.anchorMin = new System.Numerics.Vector2(anchorX, settings.anchorY);
        rect.anchorMax = new System.Numerics.Vector2(anchorX, settings.anchorY);
        rect.sizeDelta = new System.Numerics.Vector2(settings.width ?? settings.diameter, settings.diameter);
        rect.pivot = new System.Numerics.Vector2(settings.pivotX, settings.pivotY);
        rect.anchoredPosition = new System.Numerics.Vector2(invert ? -settings.positionX : settings.positionX, settings.positionY);
        currentSettings = settings;
        onApplyLayout();
    }

    protected virtual void onApplyLayout()
    {
    }

    /// <summary>The background's pressed tint; the pointer list is not read, the button's own fingers decide.</summary>
    public void baseUpdate(List<int>? pointerIds = null)
    {
        if (background == null) return;
        background.color = downPointerIds.Count > 0 ? HudGlobals.activeControlBackgroundColor : HudGlobals.controlBackgroundColor;
    }

    /// <summary>Shows or hides the button without touching its press.</summary>
    protected void setVisible(bool isVisible)
    {
        if (isVisible) unhide();
        else hide();
    }

    /// <summary>A centred icon of the button in its container, in the content colour, keeping its aspect.</summary>
    protected ImageElement centeredIcon(string name, string? path, float width, float height, float offsetX = 0f, float offsetY = 0f, float scale = 1f) =>
        new(name, this, new ImageProperties { path = path, color = HudGlobals.controlContentColor, preserveAspect = true },
            new RectProperties
            {
                anchorMinX = 0.5f, anchorMinY = 0.5f, anchorMaxX = 0.5f, anchorMaxY = 0.5f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = width, sizeDeltaY = height,
                positionX = offsetX, positionY = offsetY, scale = new System.Numerics.Vector3(scale, scale, scale),
            }, mountParent: container);

    /// <summary>An ammunition count as buttons and trays show it: the current count large and bold, over the maximum.</summary>
    public static string formatAmmo(int current, int maximum) =>
        "<b><size=56>" + current.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</size></b>/"
        + maximum.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes an ammunition text when its counts changed since the last one written, so a steady count costs no
    /// text per frame; none (null) writes an empty text once.
    /// </summary>
    public static void setAmmoText(Text text, ref (int current, int maximum)? shown, (int current, int maximum)? counts, ref bool written)
    {
        if (written && Nullable.Equals(shown, counts)) return;
        written = true;
        shown = counts;
        text.text = counts is var (current, maximum) ? formatAmmo(current, maximum) : "";
    }

    /// <summary>A localised text of the app, or the key itself when no app runs.</summary>
    protected static string localize(string key) => KotlinLuaRuntimeDriver.isRuntimeLoaded ? KotlinLuaRuntimeDriver.runtime.localizeKey(key, null) : key;

    /// <summary>The normal canvas's scale factor, 1 without a HUD.</summary>
    protected static float normalCanvasScale(SkyrendNativeClientRealtimeSimulation clientSimulation) =>
        clientSimulation.hudElement?.normalCanvasElement.scaleFactor ?? 1f;

    /// <summary>The HUD's transient menus close on a press of a weapon or flight button.</summary>
    protected static void closeTransientMenus(SkyrendNativeClientRealtimeSimulation clientSimulation, bool includeMenuList, bool includeWeaponList) =>
        clientSimulation.hudElement?.closeTransientMenus(includeMenuList, includeWeaponList);
}
