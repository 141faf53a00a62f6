using Platform;

namespace Skyrend;

public partial class BroadcastEmoteUdpMessage
{
    /// <summary>
    /// A player's emote as a row of the side log. It travels under its short name "ConvertedEmoteLogMessage",
    /// without the name of this enclosing message.
    /// </summary>
    [UseStaticSerialization(allowDiffSerialization: true)]
    public class ConvertedEmoteLogMessage : LogMessage
    {
        public string speakerAccountId = null!;
        public string emoteConfigId = null!;
    }
}
