/*
 * Shows the player who killed them and with what. The constructor builds a row of headings above a
 * row of matching columns and hides the lot. Each update hides the band when there is no kill to
 * show; otherwise it takes the attacker through the pilot, vehicle, weapon, health and assist
 * steps. The pilot step has to come first, because the level it returns decides how many mod slots
 * the vehicle step shows. The steps share small records of what is already on screen, so an
 * unchanged frame does little work.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The band across the bottom of the screen while the camera shows the player's killer: the attacker's pilot,
/// aircraft with its role frame and up to two mod icons, the weapon that made the kill, the attacker's health and the
/// player who helped most. Built once and reused for every death; what a step leaves unchanged keeps the last kill's.
/// </summary>
public class KilledByInfoHudElement : Element
{
    /// <summary>
    /// Sizes and positions in the constructor are in units of this reference screen; the canvas
    /// scale factor turns them into pixels. The five columns fill its width exactly: 380 + 190 +
    /// 225 + 140 + 201 = 1136.
    /// </summary>
    public const float referenceWidth = 1136f;
    public const float referenceHeight = 640f;

    public readonly CanvasElement canvasElement;
    public readonly GameObjectElement container;
    public readonly GameObjectElement titleRow;
    public readonly GameObjectElement mainRow;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly TMPLabelElement attackerNameLabel;
    public readonly TMPLabelElement attackerSquadronLabel;
    public readonly ImageElement attackerAircraftIcon;
    public readonly ImageElement attackerAircraftRoleIcon;
    public readonly ImageElement attackerModSlot1;
    public readonly ImageElement attackerModSlot2;
    public readonly ImageElement attackerWeaponIcon;
    public readonly ImageElement guidanceTypeIcon;
    public readonly TMPLabelElement attackerWeaponLabel;
    public readonly TMPLabelElement attackerVehicleTypeLabel;
    public readonly ImageElement attackerIcon;
    public readonly ImageElement attackerBanner;
    public readonly TMPLabelElement attackerHpLabel;
    public readonly TMPLabelElement attackerMaxHpLabel;
    public readonly TMPLabelElement assistName;
    public readonly TMPLabelElement assistPercent;
    public readonly RectElement emoteContainer;
    public readonly TMPLabelElement killedByLabel;
    public readonly TMPLabelElement aircraftLabel;
    public readonly TMPLabelElement assistLabel;
    public readonly TMPLabelElement healthLabel;
    public readonly TMPLabelElement weaponLabel;

    /// <summary>
    /// Holds what setImage last applied to each element. Changing one of these images by another
    /// route would leave its entry out of date, and setImage could then skip an update that is
    /// needed.
    /// </summary>
    readonly Dictionary<ImageElement, ShownImage> shownImages = new();
    // The texts that cost a call into the Lua app or a new string, with what they were made from: a frame of the same
    // kill makes none of them again.
    (int hp, int max)? shownHealth;
    (VehicleConfig? config, string text)? shownVehicleName;
    (ModuleConfig? module, string text) shownWeaponName;
    /// <summary>
    /// Null until an assist has been shown, so the first share differs from it and replaces the
    /// placeholder.
    /// </summary>
    float? shownAssistShare;

    static readonly Color headerColor = new(1f, 1f, 1f, 0.5f);
    static readonly Color softWhite = new(1f, 1f, 1f, 0.8f);

    public KilledByInfoHudElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "element")
    {
        this.clientSimulation = clientSimulation;
        canvasElement = new CanvasElement(this, ordinal: KotlinLuaExtension.getEnumOrdinal(HudElement.uiLayerEnumName, "HUD"), name: "KilledByInfoHudElement",
            parentTransformOverride: new ValueContainer<Transform?>(null));
        canvasElement.useScaleFactor(CanvasElement.getCanvasScaleForReferenceSize(referenceWidth, referenceHeight));

        // Stretched over the full width and fixed to the bottom edge. Of its 153 units of height
        // the title row takes 38, which leaves 115 for the main row.
        var band = new ImageElement("KilledByInfoHudElement", canvasElement, new ImageProperties { color = new Color(0f, 0f, 0f, 0.6f) },
            new RectProperties { anchorMinX = 0f, anchorMinY = 0f, anchorMaxX = 1f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0f, sizeDeltaY = 153f },
            layoutGroup: new LayoutGroupProperties { childAlignment = TextAnchor.UpperCenter });
        band.apply(CanvasGroupProperties.nonInteractable);
        container = band;
        // ignoreLayout keeps this image and the stroke below out of the band's layout group, which
        // would otherwise stack them with the two rows.
        var highlight = new ImageElement("titleRowHighlight", band, ImageProperties.buildGradientImage(),
            new RectProperties { anchorMinX = 0f, anchorMinY = 1f, anchorMaxX = 1f, anchorMaxY = 1f, pivotX = 0.5f, pivotY = 1f, sizeDeltaY = 38f },
            layoutElement: new LayoutElementProperties { ignoreLayout = true });
        highlight.image.material?.setGradientConfig(new GradientConfig(new Color(1f, 1f, 1f, 0.025f), new Color(1f, 1f, 1f, 0.05f), -90f));
        // With its pivot at the top and a positionY of 2, the 2-unit line sits just above the
        // band's upper edge.
        new ImageElement("enemyColorStroke", band, new ImageProperties { color = HudGlobals.enemyColor },
            new RectProperties { anchorMinX = 0f, anchorMinY = 1f, anchorMaxX = 1f, anchorMaxY = 1f, pivotX = 0.5f, pivotY = 1f, sizeDeltaY = 2f, positionY = 2f },
            layoutElement: new LayoutElementProperties { ignoreLayout = true });

        titleRow = new RectElement("titleRow", band, layoutElement: new LayoutElementProperties { preferredHeight = 38f },
            layoutGroup: new LayoutGroupProperties { isVertical = false, childAlignment = TextAnchor.MiddleCenter });
        // header adds its label to titleRow, so that field must be set first. Each width must
        // match the column below it, or headings and contents drift apart. The placeholder texts
        // are replaced by applySettings at the end of the constructor.
        killedByLabel = header("killedByLabel", "?????", 380f, "killedBySeparator");
        aircraftLabel = header("aircraftLabel", "?????", 190f, "aircraftSeparator");
        weaponLabel = header("weaponLabel", "????", 225f, "weaponSeparator");
        healthLabel = header("healthLabel", "HEALTH", 140f, "healthSeparator");
        assistLabel = header("assistLabel", "????", 201f, null);

        mainRow = new RectElement("mainRow", band, layoutGroup: new LayoutGroupProperties { isVertical = false, childAlignment = TextAnchor.MiddleCenter });
        // column reads mainRow in the same way, so mainRow has to exist before the first call.
        var killedBy = column("killedByContainer", 380f);
        // The icon and banner fill this frame exactly: 1 + 65 + 285 + 1 = 352 across and 1 + 65 +
        // 1 = 67 down, which leaves a 1-unit rim of the frame's own colour.
        var bannerContainer = new ImageElement("killedByBannerContainer", killedBy, new ImageProperties { color = new Color(1f, 1f, 1f, 0.3f) },
            topAt(0.5f, 0.5f, 352f, 67f, 0f, -16f));
        attackerIcon = new ImageElement("attackerIcon", bannerContainer, new ImageProperties { color = new Color(0f, 1f, 0f, 1f) },
            new RectProperties { anchorMinX = 0f, anchorMaxX = 0f, anchorMinY = 0.5f, anchorMaxY = 0.5f, pivotX = 0f, pivotY = 0.5f, positionX = 1f, sizeDeltaX = 65f, sizeDeltaY = 65f });
        attackerBanner = new ImageElement("attackerBanner", bannerContainer, new ImageProperties(),
            new RectProperties { anchorMinX = 1f, anchorMaxX = 1f, anchorMinY = 0.5f, anchorMaxY = 0.5f, pivotX = 1f, pivotY = 0.5f, positionX = -1f, sizeDeltaX = 285f, sizeDeltaY = 65f });
        // Rich text is off for the pilot, squadron and assist names, so tags inside a name are
        // shown as typed.
        attackerNameLabel = label(attackerBanner, "attackerName", "Pilot name", new(true, 20, 0f, TextAnchor.MiddleLeft, Color.white), topLeft(266f, 22f, 10f, -9f), richText: false);
        attackerSquadronLabel = label(attackerBanner, "attackerSquadron", "Squadron Name", new(false, 18, 0f, TextAnchor.MiddleLeft, softWhite), topLeft(266f, 20f, 10f, -37f),
            richText: false);

        var aircraft = column("aircraftContainer", 190f);
        attackerAircraftRoleIcon = new ImageElement("aircraftRoleIcon", aircraft, new ImageProperties(), topLeft(40f, 40f, 28f, -16f));
        // A child of the role icon, inset by 3, so it moves with that frame when
        // showAttackerVehicle repositions it.
        attackerAircraftIcon = new ImageElement("aircraftIcon", attackerAircraftRoleIcon, new ImageProperties(), RectProperties.fillEvenMargins(3f));
        // The offsets given to the two slots here are starting values; showAttackerVehicle sets
        // them again to suit the number of slots.
        attackerModSlot1 = new ImageElement("mod-slot1", aircraft, new ImageProperties(), topRight(30f, 30f, -96f, -28f));
        attackerModSlot2 = new ImageElement("mod-slot2", aircraft, new ImageProperties(), topRight(30f, 30f, -56f, -26f));
        attackerVehicleTypeLabel = label(aircraft, "aircraftLabel", "Attacker aircraft", new(false, 16, 3f, TextAnchor.MiddleCenter, softWhite), topAt(0.5f, 0.5f, 170f, 18f, 0f, -65f));

        // Unlike the other columns this one has a layout group, which sets the weapon and guidance
        // icons side by side. The bottom padding of 35 keeps them above the weapon name, which
        // ignores the layout.
        var weapon = new RectElement("weaponContainer", mainRow, layoutElement: new LayoutElementProperties { preferredWidth = 225f },
            layoutGroup: new LayoutGroupProperties { isVertical = false, childAlignment = TextAnchor.MiddleCenter, spacing = 10f, padding = new RectOffset(0, 0, 0, 35) });
        attackerWeaponIcon = new ImageElement("weaponIcon", weapon, new ImageProperties(),
            new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 1f, anchorMaxY = 1f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 131f, positionY = -34f },
            layoutElement: new LayoutElementProperties { preferredWidth = 100f, preferredHeight = 45f });
        guidanceTypeIcon = new ImageElement("guidanceTypeIcon", weapon, new ImageProperties { preserveAspect = true }, RectProperties.centerPivot,
            layoutElement: new LayoutElementProperties { preferredWidth = 30f, preferredHeight = 30f });
        attackerWeaponLabel = label(weapon, "weaponLabel", "????", new(false, 16, 3f, TextAnchor.MiddleCenter, softWhite), topAt(0.5f, 0.5f, 205f, 18f, 0f, -65f),
            layoutElement: new LayoutElementProperties { ignoreLayout = true });

        var health = column("healthContainer", 140f);
        // The two health labels meet at the column's centre line: this one ends there and is
        // right-aligned, the next begins there and is left-aligned. "57" and "/ 100" therefore
        // stay together whatever their number of digits.
        attackerHpLabel = label(health, "hpLabel", "????", new(true, 34, 0f, TextAnchor.MiddleRight, HudGlobals.enemyColor), topAt(0.5f, 1f, 60f, 38f, 0f, -29f));
        attackerMaxHpLabel = label(health, "maxHpLabel", "????", new(false, 20, 0f, TextAnchor.MiddleLeft, HudGlobals.enemyColor), topAt(0.5f, 0f, 60f, 22f, 0f, -50f));

        var assist = column("assistContainer", 201f);
        assistName = label(assist, "assistNameLabel", "????", new(false, 18, 3f, TextAnchor.MiddleCenter, softWhite), topAt(0.5f, 0.5f, 164f, 20f, 0f, -23f), richText: false);
        assistPercent = label(assist, "assistPercentLabel", "????", new(false, 30, 3f, TextAnchor.MiddleCenter, softWhite), topAt(0.5f, 0.5f, 164f, 36f, 0f, -48f));

        // Attached to the canvas instead of the band, with its anchors at the lower left corner,
        // because placeEmoteAnchor works out positions from that corner.
        emoteContainer = new RectElement("killedByEmoteContainer", canvasElement,
            new RectProperties { anchorMinX = 0f, anchorMinY = 0f, anchorMaxX = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0.5f, positionY = 100f });
        hide();
        applySettings();
    }

    RectElement column(string name, float width) => new(name, mainRow, layoutElement: new LayoutElementProperties { preferredWidth = width });

    /// <summary>
    /// Builds one heading cell in titleRow. The last heading passes null for the separator, as no
    /// column follows it.
    /// </summary>
    TMPLabelElement header(string name, string placeholder, float width, string? separator)
    {
        var result = new TMPLabelElement(titleRow, name,
            new TextProperties
            {
                text = placeholder, fontStyle = FontStyle.Bold, fontSize = 16, characterSpacing = 35f, alignment = TextAnchor.MiddleCenter, color = headerColor,
                textMeshProFontPath = HudGlobals.spartanBoldPath, useTMProShadowMaterial = true,
            },
            layoutElement: new LayoutElementProperties { preferredWidth = width, preferredHeight = 38f });
        if (separator != null)
        {
            // Hangs from the heading's upper right corner and is as tall as the whole band, 153,
            // so a single line divides both the heading and the column under it.
            var line = new ImageElement(separator, result, ImageProperties.buildGradientImage(),
                new RectProperties { anchorMinX = 1f, anchorMinY = 1f, anchorMaxX = 1f, anchorMaxY = 1f, pivotX = 1f, pivotY = 1f, sizeDeltaX = 1f, sizeDeltaY = 153f },
                layoutElement: new LayoutElementProperties { ignoreLayout = true });
            line.image.material?.setGradientConfig(new GradientConfig(new Color(1f, 1f, 1f, 0.15f), new Color(1f, 1f, 1f, 0f), -90f));
        }

        return result;
    }

    /// <summary>How one of the panel's texts is set: weight, size, letter spacing, alignment and colour.</summary>
    readonly record struct LabelStyle(bool bold, int size, float spacing, TextAnchor alignment, Color color);

    /// <summary>
    /// The bold flag picks the font file as well as the font style, so the two cannot disagree.
    /// </summary>
    static TMPLabelElement label(Element parent, string name, string placeholder, LabelStyle style, RectProperties rect, bool richText = true,
        LayoutElementProperties? layoutElement = null) => new(parent, name,
        new TextProperties
        {
            text = placeholder, fontStyle = style.bold ? FontStyle.Bold : FontStyle.Normal, fontSize = style.size, characterSpacing = style.spacing,
            alignment = style.alignment, color = style.color, supportRichText = richText,
            textMeshProFontPath = style.bold ? HudGlobals.spartanBoldPath : HudGlobals.spartanMediumPath, useTMProShadowMaterial = true,
        },
        rect: rect, layoutElement: layoutElement);

    /// <summary>
    /// Offsets count from the parent's upper left corner, so a negative y goes down: x 28 and y -16
    /// put the element 28 to the right and 16 below.
    /// </summary>
    static RectProperties topLeft(float width, float height, float x, float y) =>
        new() { anchorMinX = 0f, anchorMinY = 1f, anchorMaxX = 0f, anchorMaxY = 1f, pivotX = 0f, pivotY = 1f, sizeDeltaX = width, sizeDeltaY = height, positionX = x, positionY = y };

    /// <summary>
    /// Offsets count from the parent's upper right corner, so a negative x goes left: a 30-wide
    /// slot at x -96 covers the span from 126 to 96 units left of the edge.
    /// </summary>
    static RectProperties topRight(float width, float height, float x, float y) =>
        new() { anchorMinX = 1f, anchorMinY = 1f, anchorMaxX = 1f, anchorMaxY = 1f, pivotX = 1f, pivotY = 1f, sizeDeltaX = width, sizeDeltaY = height, positionX = x, positionY = y };

    /// <summary>
    /// anchorX picks a vertical line across the parent and pivotX the part of the element that lies
    /// on it: with an anchor of 0.5, pivot 1 ends the element at the centre and pivot 0 starts it
    /// there.
    /// </summary>
    static RectProperties topAt(float anchorX, float pivotX, float width, float height, float x, float y) =>
        new() { anchorMinX = anchorX, anchorMinY = 1f, anchorMaxX = anchorX, anchorMaxY = 1f, pivotX = pivotX, pivotY = 1f, sizeDeltaX = width, sizeDeltaY = height, positionX = x, positionY = y };

    /// <summary>
    /// Writes the five headings and nothing else, so it can be called again at any time after
    /// construction.
    /// </summary>
    public void applySettings()
    {
        killedByLabel.text.text = HudTexts.localize("hud_killed_by");
        aircraftLabel.text.text = HudTexts.localize("hud_killed_by_aircraft");
        assistLabel.text.text = HudTexts.localize("hud_killed_by_assist");
        healthLabel.text.text = HudTexts.localize("hud_killed_by_hp");
        weaponLabel.text.text = HudTexts.localize("hud_killed_by_weapon");
    }

    /// <summary>The number of mod slots a family unlocks at or below the level index.</summary>
    public static int unlockedModSlots(VehicleConfig? vehicleConfig, int vehicleLevelIndex)
    {
        // A missing vehicle config, family or level list all end as null here and count as no
        // slots.
        var levels = vehicleConfig?.familyConfig?.modSlotUnlockLevels;
        if (levels == null) return 0;
        int count = 0;
        foreach (int level in levels)
        {
            // Each entry is tested, so the list needs no order, and the limit is inclusive: unlock
            // levels 0, 4 and 9 at level index 4 give 2 slots.
            if (level <= vehicleLevelIndex) count++;
        }

        return count;
    }

    /// <summary>White above 70 % health, the caution colour above 35 %, the danger colour at or below.</summary>
    public static Color healthColor(int hp, int maxHp)
    {
        // The cast comes before the division, since whole-number division would give 0 for
        // anything below full health. A maximum of 0 counts as ratio 0 and so gets the danger
        // colour.
        float ratio = maxHp == 0 ? 0f : (float)hp / maxHp;
        // Both tests are strict: 70 of 100 is already the caution colour and 35 of 100 the danger
        // colour.
        return ratio > 0.7f ? Color.white : ratio > 0.35f ? HudGlobals.cautionColor : HudGlobals.dangerColor;
    }

    /// <summary>
    /// The best assist: the first entry, replaced by each later one that is neither the attacker nor the local
    /// player and has a strictly greater share; none when the candidate is the attacker.
    /// </summary>
    public static (string accountId, AssistingDamageInfo info)? bestAssist(KillInfo killInfo, string? attackerAccountId, string localAccountId)
    {
        (string accountId, AssistingDamageInfo info)? candidate = null;
        foreach (var (accountId, info) in killInfo.assistingDamageInfoByAccountId)
        {
            // A tie keeps the earlier entry: with shares of 0.2, 0.5 and 0.5 from three other
            // pilots, the second one wins.
            if (candidate == null) candidate = (accountId, info);
            else if (accountId != attackerAccountId && accountId != localAccountId && info.damageImportance > candidate.Value.info.damageImportance) candidate = (accountId, info);
        }

        // The first entry became the candidate without an account test, so the attacker has to be
        // ruled out here.
        return candidate is { } found && found.accountId != attackerAccountId ? found : null;
    }

    /// <summary>
    /// Meant to run each frame while the kill is shown, because the health and the emote anchor
    /// follow the attacker's current state.
    /// </summary>
    public void update(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
        var mode = clientSimulation.vehicleCameraMode;
        var killInfo = mode?.activeDeadSnapshot?.killInfo;
        // A transition of 0.01 or less counts as not started, so the band stays away until the
        // camera begins to turn to the killer. Past this test mode, killInfo and attacker are
        // known to be present.
        if (mode == null || killInfo?.attackerInfo is not { } attacker || mode.killedByTransitionPercent <= 0.01f || clientSimulation.hasMatchEnded)
        {
            hide();
            return;
        }

        unhide();
        int levelIndex = showAttackerPilot(attacker);
        var vehicleConfig = findVehicleConfig(attacker);
        int slots = unlockedModSlots(vehicleConfig, levelIndex);

        // Null when the attacker has no account or no vehicle state in the simulation. The vehicle
        // step then shows empty slot icons, and the health step, which also places the emote
        // anchor, is skipped.
        CombinedVehicleState? attackerState = attacker.accountId != null && clientSimulation.combinedVehicleStatesByAccountId.TryGetValue(attacker.accountId, out var state)
            ? state : null;
        showAttackerVehicle(vehicleConfig, attackerState, slots);

        showAttackerWeapon(attacker);

        if (attackerState != null) showAttackerHealth(attackerState);

        showBestAssist(frameData, killInfo, attacker);
    }

    /// <summary>The attacker's pilot icon, banner, squadron and name; the level of the vehicle it flew (0 for an AI attacker).</summary>
    int showAttackerPilot(AttackerInfo attacker)
    {
        var shared = clientSimulation.skyrendSharedSimulation;
        // An attacker without an account, or one the match holds no snapshot of, shows what an AI attacker shows.
        var snapshot = attacker.accountId == null ? null : shared.getSkyrendSnapshotOrNullForAccountId(attacker.accountId);
        // Stays 0 without a snapshot; unlockedModSlots then counts the slots that are open at
        // level index 0.
        int levelIndex = 0;
        if (snapshot != null)
        {
            setImage(attackerIcon, snapshot.pilotIconConfig.iconPath, false);
            if (snapshot.pilotBannerConfig != null) setImage(attackerBanner, snapshot.pilotBannerConfig.iconPath, false);
            attackerSquadronLabel.text.text = snapshot.squadronName ?? "";
            levelIndex = snapshot.equippedVehicleLevelIndex;
        }
        else
        {
            attackerIcon.hide();
        }

        // Asked of the attacker info instead of the snapshot, so an attacker without a snapshot
        // goes through the same call.
        attackerNameLabel.text.text = attacker.getName(shared, null, false);
        return levelIndex;
    }

    /// <summary>The attacker's aircraft and role icons, its mod slots (as many as its level unlocked) and its vehicle's name.</summary>
    void showAttackerVehicle(VehicleConfig? vehicleConfig, CombinedVehicleState? attackerState, int slots)
    {
        // Both slots start from the empty icon and change only if a mod is equipped at that index
        // and has an active icon.
        string slot1Path = HudAssetPaths.current.emptyModSlotIcon;
        string slot2Path = HudAssetPaths.current.emptyModSlotIcon;
        if (attackerState != null)
        {
            var mods = attackerState.equippedMods;
            if (mods.Count > 0 && mods[0].modConfig.hudIconActivePath is { } first) slot1Path = first;
            if (mods.Count > 1 && mods[1].modConfig.hudIconActivePath is { } second) slot2Path = second;
        }

        if (vehicleConfig?.hudConfig is { } hudConfig)
        {
            setImage(attackerAircraftIcon, hudConfig.getDefaultIconPath(), true);
            setImage(attackerAircraftRoleIcon, vehicleConfig.getAircraftRoleIconPath(), true);
        }
        else
        {
            attackerAircraftIcon.hide();
            attackerAircraftRoleIcon.hide();
        }

        // The unlocked slots decide what is visible, not the mods: an open slot without a mod
        // shows the empty icon, and with one open slot a second mod stays out of sight.
        if (slots < 1)
        {
            attackerModSlot1.hide();
            attackerModSlot2.hide();
        }
        else
        {
            setImage(attackerModSlot1, slot1Path, true);
            if (slots < 2) attackerModSlot2.hide();
            else setImage(attackerModSlot2, slot2Path, true);
        }

        // Moves the aircraft frame left as slots are added. With none, x 75 centres the 40-wide
        // frame in the 190-wide column, since 75 + 40 + 75 = 190. With two, the frame covers 14 to
        // 54, the first slot 64 to 94 and the second 104 to 134.
        switch (slots)
        {
            case 0:
                attackerAircraftRoleIcon.rect.anchoredPosition = new Vector2(75f, -16f);
                break;
            case 1:
                attackerAircraftRoleIcon.rect.anchoredPosition = new Vector2(50f, -16f);
                attackerModSlot1.rect.anchoredPosition = new Vector2(-60f, -26f);
                break;
            case 2:
                attackerAircraftRoleIcon.rect.anchoredPosition = new Vector2(14f, -16f);
                attackerModSlot1.rect.anchoredPosition = new Vector2(-96f, -26f);
                break;
        }

        attackerModSlot2.rect.anchoredPosition = new Vector2(-56f, -26f);
        // HasValue tells "nothing shown yet" from "shown for a null config", which is a valid
        // entry with an empty text. The first kill therefore clears the placeholder even when no
        // config is found.
        if (!shownVehicleName.HasValue || shownVehicleName.Value.config != vehicleConfig)
        {
            shownVehicleName = (vehicleConfig, vehicleConfig?.getLocalizedFullName() ?? "");
            attackerVehicleTypeLabel.text.text = shownVehicleName.Value.text;
        }
    }

    /// <summary>The weapon that made the kill: its icon, guidance icon and name.</summary>
    void showAttackerWeapon(AttackerInfo attacker)
    {
        var shared = clientSimulation.skyrendSharedSimulation;
        if (attacker.getModuleConfig(shared) is { } module)
        {
            setImage(attackerWeaponIcon, module.iconPath, true);
            // Makes the icon's layout width follow the weapon's own proportions: a relative width
            // of 0.5 gives 65.5 units.
            attackerWeaponIcon.getOrAddComponent<LayoutElement>().preferredWidth = module.simpleIconRelativeWidth * 131f;
            if (module.guidanceIconPath != null)
            {
                setImage(guidanceTypeIcon, module.guidanceIconPath, true, module.guidanceIconColor);
            }
            else
            {
                guidanceTypeIcon.hide();
            }

            // The module is not null here, so the empty starting value differs from it and the
            // first weapon writes its name.
            if (shownWeaponName.module != module)
            {
                shownWeaponName = (module, module.getNameForKilledByInfoScreen());
                attackerWeaponLabel.text.text = shownWeaponName.text;
            }
        }
        else
        {
            attackerWeaponIcon.hide();
            guidanceTypeIcon.hide();
        }
    }

    /// <summary>The attacker's health now, coloured by how much it has left; the emote anchor follows the attacker.</summary>
    void showAttackerHealth(CombinedVehicleState attackerState)
    {
        int hp = attackerState.getCoreHp();
        int max = attackerState.getMaxHp();
        // Compares both numbers at once, so a change in either rewrites both labels; before the
        // first kill the stored pair is null and differs from any real one.
        if ((hp, max) != shownHealth)
        {
            shownHealth = (hp, max);
            attackerHpLabel.text.text = hp.ToString(CultureInfo.InvariantCulture);
            attackerMaxHpLabel.text.text = "/ " + max.ToString(CultureInfo.InvariantCulture);
        }

        // Set on each call, outside the test above, since a colour needs no new string.
        Color color = healthColor(hp, max);
        attackerHpLabel.text.color = color;
        attackerMaxHpLabel.text.color = color;
        placeEmoteAnchor(attackerState);
    }

    /// <summary>The pilot who helped most with the kill and their share of the damage; hidden when no one else helped.</summary>
    void showBestAssist(FrameData frameData, KillInfo killInfo, AttackerInfo attacker)
    {
        var shared = clientSimulation.skyrendSharedSimulation;
        // Prefers the account in this frame's member state and falls back to the client's own
        // account when there is none.
        string localAccount = frameData.sessionMemberState?.accountId ?? clientSimulation.accountId;
        if (bestAssist(killInfo, attacker.accountId, localAccount) is { } best)
        {
            // A helper without a snapshot in the match is shown as "?" and keeps their share.
            assistName.text.text = shared.getSkyrendSnapshotOrNullForAccountId(best.accountId)?.pilotName ?? "?";
            if (shownAssistShare != best.info.damageImportance)
            {
                shownAssistShare = best.info.damageImportance;
                assistPercent.text.text = HudGlobals.localizePercent(best.info.damageImportance, 0);
            }
            assistName.unhide();
            assistPercent.unhide();
        }
        else
        {
            assistName.hide();
            assistPercent.hide();
        }
    }

    /// <summary>
    /// The config id decides when there is one: if it is unknown the result is null, and the
    /// attacker's own lookup is not tried. That lookup serves attackers without an id.
    /// </summary>
    VehicleConfig? findVehicleConfig(AttackerInfo attacker) =>
        attacker.vehicleConfigId != null
            ? clientSimulation.configContext.getConfigOrNull<VehicleConfig>(attacker.vehicleConfigId)
            : attacker.getVehicleConfig(clientSimulation.skyrendSharedSimulation);

    /// <summary>
    /// Turns the attacker's place in the world into a position on this canvas. Without a camera the
    /// container stays where it was.
    /// </summary>
    void placeEmoteAnchor(CombinedVehicleState attackerState)
    {
        var camera = clientSimulation.cameraRig.camera;
        if (camera == null) return;
        // The point lies 10 world units above the vehicle's centre.
        Vector3 screen = camera.WorldToScreenPoint(attackerState.resolveCenter() + new Vector3(0f, 10f, 0f));
        // A scale factor of zero or less is replaced by 1, so the division below gives a usable
        // position.
        float scale = canvasElement.scaleFactor <= 0f ? 1f : canvasElement.scaleFactor;
        // Screen pixels divided by the scale give canvas units, and the 40 is added after that, so
        // it grows with the canvas. At scale 2, the screen point 600, 400 becomes 340, 200.
        emoteContainer.rect.anchoredPosition = new Vector2(screen.X / scale + 40f, screen.Y / scale);
        // With no size of its own the container is a bare point for its contents to be placed
        // around.
        emoteContainer.rect.sizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Shows the image with the path and tint. The banner fills itself every frame while it shows: an image keeps what
    /// it was given until a later kill asks for something else, so an unchanged frame loads and allocates nothing.
    /// </summary>
    void setImage(ImageElement element, string? path, bool preserveAspect, Color? tint = null)
    {
        // No tint means white. The tint is part of the comparison, so the same path in another
        // colour is applied again.
        var wanted = new ShownImage(path, tint ?? Color.white, preserveAspect);
        if (!shownImages.TryGetValue(element, out var shown) || !shown.Equals(wanted))
        {
            element.apply(new ImageProperties { path = path, color = wanted.tint, preserveAspect = preserveAspect });
            shownImages[element] = wanted;
        }

        // Outside the test above, because a step may have hidden the element since the same image
        // was last applied.
        element.unhide();
    }

    /// <summary>
    /// As a record struct it compares by value, field by field, which is what the Equals call in
    /// setImage relies on.
    /// </summary>
    readonly record struct ShownImage(string? path, Color tint, bool preserveAspect);

    protected override void onDestroy()
    {
        // The canvas was created with its own parent-transform override, and it is destroyed
        // explicitly here before the base class cleans up.
        canvasElement.destroy();
        base.onDestroy();
    }
}
