using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The centre pop-up: it shows the first message of the receiver's pop-up queue, lets a replaced one fade out, and
/// takes a message off the queue only when its pop-up is leaving, so the next one pops in while the last fades.
/// </summary>
public class HudLogMessagePopupContainerElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly List<ReceivedLogMessage> logList;
    public readonly List<HudLogMessagePopupElement> displayedPopups = new();
    public HudLogMessagePopupElement? displayedPopupElement;

    // Kept so the frame walk needs no new list.
    readonly List<HudLogMessagePopupElement> walkCopy = new();
    readonly Action<HudLogMessagePopupElement> wasDestroyedCallback;
    readonly Action<HudLogMessagePopupElement> showNextPopupCallback;

    public HudLogMessagePopupContainerElement(Element parent, Element mountParent, RectProperties rectProperties, List<ReceivedLogMessage> logList,
        SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "HudLogMessagePopupContainerElement")
    {
        this.clientSimulation = clientSimulation;
        this.logList = logList;
        container = new RectElement("HudLogMessagePopupContainerElement", this, rectProperties);
        wasDestroyedCallback = popup => displayedPopups.Remove(popup);
        showNextPopupCallback = popup => logList.Remove(popup.receivedLogMessage);
    }

    public void update(float deltaTimeSeconds)
    {
        visible = !SkyrendClientSettings.current.hideHudLogPopups;
        if (SkyrendClientSettings.current.hudDisableUpdating_logPopups) return;

        ReceivedLogMessage? first = logList.Count > 0 ? logList[0] : null;
        if (first != null)
        {
            if (displayedPopupElement?.receivedLogMessage != first)
            {
                displayedPopupElement?.animateOut();
                displayedPopupElement = new HudLogMessagePopupElement(container, first, clientSimulation, wasDestroyedCallback, showNextPopupCallback);
                displayedPopups.Add(displayedPopupElement);
            }
        }
        else if (displayedPopupElement != null)
        {
            displayedPopupElement.animateOut();
            displayedPopupElement = null;
        }

        walkCopy.Clear();
        walkCopy.AddRange(displayedPopups);
        foreach (HudLogMessagePopupElement popup in walkCopy) popup.update(deltaTimeSeconds);
    }
}
