using Engine;

namespace Platform;

/// <summary>A key event of the GUI event stream.</summary>
public enum EditorKeyEventType
{
    KeyDown,
    KeyUp,
}

/// <summary>The keys currently held, tracked from the GUI event stream.</summary>
public sealed class EditorInput
{
    public readonly List<KeyCode> keyCodes = new();

    /// <summary>Processes one GUI key event: a key goes down once and up once.</summary>
    public void Update(EditorKeyEventType type, KeyCode keyCode)
    {
        if (type == EditorKeyEventType.KeyDown && !keyCodes.Contains(keyCode))
        {
            keyCodes.Add(keyCode);
        }
        else if (type == EditorKeyEventType.KeyUp)
        {
            keyCodes.Remove(keyCode);
        }
    }

    public bool IsKey(KeyCode keyCode) => keyCodes.Contains(keyCode);
}
