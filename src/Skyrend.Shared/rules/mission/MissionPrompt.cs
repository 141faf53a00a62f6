using Platform;

namespace Skyrend;

/// <summary>A dialog whose button the player must press; the server clears it only for the matching showing.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissionPrompt
{
    /// <summary>Number of this showing; the client sends it back when the button is pressed.</summary>
    public int instanceId;
    public string missionPromptConfigId = null!;
    public float delayBeforeButtonVisible;

    /// <summary>Replacement texts for the prompt's configured texts, by key.</summary>
    public Dictionary<string, string> replacementTextOverrides = null!;
}
