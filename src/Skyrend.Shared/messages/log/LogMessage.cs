using Platform;

namespace Skyrend;

/// <summary>
/// Base of every announcement shown in the match's feeds and centre pop-ups. It carries no fields; its four
/// operations tell the client's receiver whether a message joins the pop-ups, how it ranks there, how long it
/// stays and which earlier pop-ups it replaces.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class LogMessage
{
    /// <summary>Whether the message joins the centre pop-up list when it arrives.</summary>
    public virtual bool shouldAddToPopupListByDefault() => true;

    /// <summary>Only the pop-ups of the highest priority in the list stay after a message is added.</summary>
    public virtual int getPriority() => 10;

    /// <summary>Seconds the pop-up is shown before it animates out.</summary>
    public virtual float getDisplayDuration() => 2.5f;

    /// <summary>Whether this earlier pop-up leaves the list when <paramref name="addedLogMessage"/> is added.</summary>
    public virtual bool shouldRemoveForAddedLogMessage(LogMessage? addedLogMessage) => false;
}
