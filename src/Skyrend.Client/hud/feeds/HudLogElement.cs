using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The log feed in an upper corner: it turns each message of the receiver's match log into a line, oldest on top,
/// and drops lines as they fade. It keeps its own index into the log, so a replay seek (which empties the log)
/// must reset it.
/// </summary>
public class HudLogElement : Element
{
    /// <summary>Lines kept at most; a burst of messages (chat is other players') drops the oldest first instead of growing the HUD.</summary>
    public const int maxEntries = 20;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly GameObjectElement viewport;
    public readonly GameObjectElement content;
    public readonly CanvasGroup canvasGroup;
    public readonly DirectionLayoutGroup contentLayoutGroup;
    public readonly List<HudLogMessageElement> entries = new();
    public int nextLogMessageIndex;

    public HudLogElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, Element mountParent)
        : base(parent, mountParent, "HudLogElement")
    {
        this.clientSimulation = clientSimulation;
        container = new RectElement("HudLogElement", this);
        viewport = new RectElement("viewport", container);
        content = new RectElement("content", viewport, new RectProperties(), // pivot (0, 0): the stack grows upwards
            layoutGroup: new LayoutGroupProperties { spacing = 4, padding = new RectOffset(10, 10, 0, 0), childAlignment = contentAlignment() });
        contentLayoutGroup = content.getOrAddComponent<DirectionLayoutGroup>();
        canvasGroup = content.apply(new CanvasGroupProperties());
        applySettings();
    }

    static TextAnchor contentAlignment() => SkyrendClientSettings.current.flipHudControls ? TextAnchor.LowerRight : TextAnchor.LowerLeft;

    public void update(float deltaTimeSeconds)
    {
        visible = !SkyrendClientSettings.current.hideHudLog && !clientSimulation.isUiElementHidden(UiElementId.HudLogMessage);
        if (SkyrendClientSettings.current.hudDisableUpdating_logMessages) return;

        List<ReceivedLogMessage> log = clientSimulation.logMessageReceiver.allReceivedLogMessages;
        while (nextLogMessageIndex < log.Count)
        {
            int index = nextLogMessageIndex++;
            entries.Add(new HudLogMessageElement(content, clientSimulation, log[index], index));
        }

        for (int i = 0; i < entries.Count;)
        {
            if (entries[i].update(deltaTimeSeconds))
            {
                entries[i].destroy();
                entries.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        // Only lines still shown count towards the cap, so a message class the feed does not show never pushes one out.
        int excess = entries.Count - maxEntries;
        if (excess > 0)
        {
            for (int i = 0; i < excess; i++) entries[i].destroy();
            entries.RemoveRange(0, excess);
        }

        if (clientSimulation.hasMatchEnded)
        {
            canvasGroup.alpha = canvasGroup.alpha.moveTowards(1f - clientSimulation.matchEndedTransitionPercent, 1f);
        }
    }

    public void applySettings()
    {
        foreach (HudLogMessageElement entry in entries) entry.applySettings();
        contentLayoutGroup.childAlignment = contentAlignment();
        bool flip = SkyrendClientSettings.current.flipHudControls;
        container.apply(new RectProperties
        {
            anchorMinX = flip ? 1f : 0f, anchorMinY = 1f, anchorMaxX = flip ? 1f : 0f, anchorMaxY = 1f, pivotX = flip ? 1f : 0f, pivotY = 1f,
            sizeDeltaX = 600f, sizeDeltaY = 160f, positionX = flip ? -10f : 10f, positionY = -10f,
        });
    }

    public void reset()
    {
        nextLogMessageIndex = 0;
        foreach (HudLogMessageElement entry in entries) entry.destroy();
        entries.Clear();
    }

    public void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime) => reset();
}
