/*
 * Shows the client performance line and the on-demand download indicator, both driven by update,
 * which the owner calls with the frame's delta time. It gathers that time into ticks; each tick
 * refreshes the download indicator, and every eleventh one rebuilds the performance line while its
 * setting is on. The line uses both halves of one HudVehicleInstrumentsLabelElement: frames per
 * second in the name half, ping or "REPLAY" in the value half. The shown... fields remember what
 * the texts were made from, so that unchanged values build no new strings.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The lower-left panel of the normal canvas: the client's performance line (ping, frames per second and, on
/// request, developer timings) and, while the app downloads content on demand, a blinking download icon.
/// </summary>
public class HudVehicleInstrumentsElement : Element
{
    /// <summary>The panel works in ticks of this length; the performance line is refreshed every 11 ticks.</summary>
    public const float tickSeconds = 0.2f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly HudElement hudElement;
    public readonly RectElement container;
    public readonly CanvasGroup canvasGroup;
    public readonly HudVehicleInstrumentsLabelElement clientPerformanceLabel;
    public readonly ImageElement downloadIcon;
    public readonly ImageElement downloadIconFill;
    public readonly TMPLabelElement downloadLabel;

    /// <summary>Ticks since the performance line was refreshed; -1 (never) counts as older than any other value.</summary>
    public int framesSinceClientPerformanceUpdate = -1;

    public float timeSinceUpdate;

    /// <summary>
    /// NaN differs from every number, itself included, so the first comparison with this field,
    /// shownFps or shownLatency finds a change and the text is written.
    /// </summary>
    float shownDownloadMegabytes = float.NaN;
    double shownFps = double.NaN;
    string? shownFpsPrefix;
    float shownLatency = float.NaN;
    string? shownPingWord;
    string? shownPlainLine;
    readonly LocalizedKeyText pingText = new("hud_ping");
    readonly LocalizedKeyText fpsText = new("hud_fps");

    public HudVehicleInstrumentsElement(HudElement hudElement, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(hudElement, mountParent, "element")
    {
        this.hudElement = hudElement;
        this.clientSimulation = clientSimulation;
        container = new RectElement("HudVehicleInstrumentsElement", this);
        canvasGroup = container.apply(new CanvasGroupProperties { blocksRaycasts = false });
        // The display name is empty rather than null: null would leave out the name half, where
        // the frames per second go. A non-null name also makes the value bold, which the next line
        // undoes.
        clientPerformanceLabel = new HudVehicleInstrumentsLabelElement(container, "clientPerformanceLabel", "", false, 0.85f);
        clientPerformanceLabel.valueLabelText.text.fontStyle = FontStyle.Normal;
        downloadIcon = buildDownloadIcon("downloadIcon", HudAssetPaths.current.downloadIcon);
        downloadIconFill = buildDownloadIcon("downloadIconFill", HudAssetPaths.current.downloadIconFill);
        downloadLabel = new TMPLabelElement(container, "downloadLabel",
            new TextProperties
            {
                text = "100 MB", fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleLeft, color = HudGlobals.controlContentColor, fontSize = 34,
                resizeToFit = false, horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow,
            },
            rect: new RectProperties { anchorMinY = 1, anchorMaxX = 0, anchorMaxY = 1, sizeDeltaX = 200, sizeDeltaY = 30, positionX = 55 });
        // Reads hudElement and container, so it comes after both are set; the HUD's normal canvas
        // must exist by then as well.
        applySettings();
    }

    /// <summary>
    /// Both icons get the same rectangle at the container's top-left corner, so the fill covers the
    /// plain icon exactly. The label's x position of 55 clears their width of 40.
    /// </summary>
    ImageElement buildDownloadIcon(string name, string? path) =>
        new(name, container, new ImageProperties { path = path, preserveAspect = true },
            new RectProperties { anchorMinY = 1, anchorMaxX = 0, anchorMaxY = 1, sizeDeltaX = 40, sizeDeltaY = 40 });

    /// <summary>The panel sits 12 units right of the left safe-area inset.</summary>
    public void applySettings() =>
        container.apply(new RectProperties
        {
            anchorMaxX = 0, anchorMaxY = 0, sizeDeltaX = 200, sizeDeltaY = 50,
            positionX = HudElement.getSafeAreaLeftPadding(hudElement.normalCanvasElement.scaleFactor) + 12f,
        });

    public void update(float deltaTimeSeconds)
    {
        timeSinceUpdate += deltaTimeSeconds;
        // A single frame of one second gives one tick, not five, so tickSeconds is the shortest
        // interval between ticks and not an exact one.
        if (timeSinceUpdate < tickSeconds) return;
        // Reset, not reduced: a long frame drops the time past the tick.
        timeSinceUpdate = 0f;

        updateDownloadIndicator();

        if (!SkyrendClientSettings.current.showInstrument_clientPerformance)
        {
            // Back to "never", so the line is refreshed on the first tick after the setting is
            // turned on again instead of showing old figures.
            framesSinceClientPerformanceUpdate = -1;
            clientPerformanceLabel.hide();
            return;
        }

        // The cast to uint turns -1 into 4294967295, so one comparison covers both "never" and "11
        // or more". A refresh sets the counter to 0 and the increment below makes it 1; ten more
        // ticks bring it to 11, and the tick after those refreshes again. That is 11 ticks, or at
        // least 2.2 seconds.
        if ((uint)framesSinceClientPerformanceUpdate >= 11u)
        {
            refreshClientPerformance();
            framesSinceClientPerformanceUpdate = 0;
        }

        clientPerformanceLabel.unhide();
        framesSinceClientPerformanceUpdate++;
    }

    void updateDownloadIndicator()
    {
        if (KotlinLuaRuntimeDriver.runtime.getOnDemandDownloadInfo() is not { } info)
        {
            downloadIcon.hide();
            downloadIconFill.hide();
            downloadLabel.hide();
            return;
        }

        // The phase runs from 0 to 1 every 0.8 seconds, and the fill shows during the first half.
        // It is sampled once per tick: a 0.2 second tick advances it by 0.25, so the fill is on
        // for about two ticks and off for two.
        double phase = Time.realtimeSinceStartupAsDouble * 1.25 % 1.0;
        downloadIcon.unhide();
        downloadLabel.unhide();
        downloadIconFill.visible = phase < 0.5;
        if (info.downloadSizeRemainingMb != shownDownloadMegabytes)
        {
            shownDownloadMegabytes = info.downloadSizeRemainingMb;
            downloadLabel.text.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} MB", info.downloadSizeRemainingMb);
        }
    }

    void refreshClientPerformance()
    {
        if (clientSimulation.isReplay)
        {
            clientPerformanceLabel.update(HudGlobals.controlContentColor.multiplyAlpha(0.4f), "REPLAY", null);
        }
        else
        {
            float latency = clientSimulation.userDisplayedLatency;
            clientPerformanceLabel.update(HudGlobals.getControlContentColorForInversePercent(latency, 0.3f, 1f).multiplyAlpha(0.4f),
                buildPerformanceText(latency), null);
        }

        double frameTime = NativePerformanceOverlay.averageObservedDeltaTime;
        // Has to follow the label's update call above, which paints the name half in the latency
        // or replay colour; the frame-time colour set at the end of this block replaces it.
        if (clientPerformanceLabel.displayNameLabelText is { } nameText)
        {
            nameText.text.fontStyle = FontStyle.Normal;
            double fps = Math.Round(1.0 / frameTime);
            string fpsPrefix = fpsText.get();
            // The prefix is compared by reference, which is cheap and errs on the side of
            // rebuilding: another string instance with equal text merely writes the label once
            // more.
            if (fps != shownFps || !ReferenceEquals(fpsPrefix, shownFpsPrefix))
            {
                (shownFps, shownFpsPrefix) = (fps, fpsPrefix);
                nameText.text.text = fpsPrefix + fps.ToString(CultureInfo.InvariantCulture);
            }

            // The limits are frame times, so 1/28 and 1/8 of a second stand for 28 and 8 frames
            // per second.
            nameText.text.color = HudGlobals.getControlContentColorForInversePercent((float)frameTime, 1f / 28f, 1f / 8f).multiplyAlpha(0.4f);
        }
    }

    /// <summary>The word, the latency in whole milliseconds ("---" past 1.5 s), then "* " over IPv6 or " " over IPv4.</summary>
    public static string pingLine(string pingWord, float latency, bool useIpv6)
    {
        // Latency is in seconds: 0.0456 gives "46". NaN fails the comparison and so gives "---" as
        // well.
        string ping = latency <= 1.5f ? (latency * 1000f).ToString("0", CultureInfo.InvariantCulture) : "---";
        return pingWord + " " + ping + (useIpv6 ? "* " : " ");
    }

    string buildPerformanceText(float latency)
    {
        // The plain line is built again only when the latency or the localised word changes.
        bool plain = !SkyrendClientSettings.current.showAdditionalPerfData && !SkyrendClientSettings.current.showHiddenSettings;
        string pingWord = pingText.get();
        // With either developer setting on, the text also holds figures that change on their own,
        // so it is built on every refresh. The kept line is then set to null, which makes the
        // first plain call afterwards build anew.
        if (plain && shownPlainLine != null && latency == shownLatency && ReferenceEquals(pingWord, shownPingWord)) return shownPlainLine;

        string text = pingLine(pingWord, latency, clientSimulation.simulationContext.useIpv6);
        (shownLatency, shownPingWord, shownPlainLine) = (latency, pingWord, plain ? text : null);
        if (SkyrendClientSettings.current.showAdditionalPerfData)
        {
            // Both figures are reciprocals of averaged durations, so a duration of 0.02 is shown
            // as a rate of 50.0.
            text += clientSimulation.frameBreakdownStats.getHudString()
                    + string.Format(CultureInfo.InvariantCulture, "\tS-FR({0:0.0} | {1:0.0})", 1f / clientSimulation.serverAverageUpdateDuration,
                        1f / clientSimulation.serverAverageDurationBetweenUpdates);
            if (SkyrendGlobals.current.shouldRecordResentMessages)
            {
                var messenger = clientSimulation.messenger;
                text += string.Format(CultureInfo.InvariantCulture, ", DMP {0:0.00}, TDMC {1:0}, TRRM {2}", messenger.getReceivedDuplicateMessagePercentage(),
                    messenger.TotalAckedMessageDuplicatesCount, messenger.TotalReliableMessagesReceivedCount);
            }
        }

        if (SkyrendClientSettings.current.showHiddenSettings)
        {
            var metrics = clientSimulation.serverPerformanceMetrics;
            // Scaled by 1000 before formatting, so 0.0042 appears as 4.2.
            text += string.Format(CultureInfo.InvariantCulture, "   SERVER - PS {0:0.0}, AI {1:0.0}, VA {2:0.0}, ML {3:0.0}", metrics.physicsSimulateTime * 1000f,
                metrics.updateAiTime * 1000f, metrics.updateVehicleAwareness * 1000f, metrics.updateMissileLocking * 1000f);
        }

        return text;
    }
}

/// <summary>A two-part label: a name on the left half and a value on the right half.</summary>
public class HudVehicleInstrumentsLabelElement : Element
{
    public readonly RectElement container;
    public readonly RectElement valueLabelTextContainer;
    public readonly LabelElement valueLabelText;
    public readonly LabelElement? displayNameLabelText;

    public HudVehicleInstrumentsLabelElement(Element parent, string identifier, string? displayName, bool forInspectionOverlay, float scale)
        : base(parent, null, identifier)
    {
        // The performance line's scale of 0.85 gives 25.5, which rounds to the even 26.
        int fontSize = (int)Math.Round(scale * 30f, MidpointRounding.ToEven);
        container = new RectElement("HudVehicleInstrumentsLabelElement: " + identifier, this);
        if (displayName != null)
        {
            displayNameLabelText = new LabelElement(container, "displayNameLabelText",
                new TextProperties { text = displayName, alignment = TextAnchor.MiddleLeft, fontSize = fontSize, color = HudGlobals.controlContentColor },
                new RectProperties { anchorMaxX = 0.5f }, shadow: HudGlobals.floatingDropShadow);
        }

        valueLabelTextContainer = new RectElement("valueLabelTextContainer", container, new RectProperties { anchorMinX = 0.5f });
        valueLabelText = new LabelElement(valueLabelTextContainer, "valueLabelText",
            new TextProperties
            {
                alignment = TextAnchor.MiddleLeft, fontStyle = displayName != null ? FontStyle.Bold : FontStyle.Normal, color = HudGlobals.controlFadedContentColor,
                fontSize = fontSize, resizeToFit = false, horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow,
            },
            shadow: HudGlobals.floatingDropShadow);
    }

    /// <summary>Shows the value in the colour (the control-content colour by default); a null text hides the value part.</summary>
    public void update(Color? color, string? text, string? altText)
    {
        Color shown = color ?? HudGlobals.controlContentColor;
        // The name half takes the colour even when the text is null. The value half is then
        // switched off and keeps its last text and colour until a later call brings a text.
        if (displayNameLabelText != null) displayNameLabelText.text.color = shown;
        if (text != null)
        {
            valueLabelText.text.text = text;
            valueLabelText.text.color = shown;
            valueLabelText.gameObject!.SetActive(true);
        }
        else
        {
            valueLabelText.gameObject!.SetActive(false);
        }
    }
}
