using Engine;
using NLua;

namespace Platform;

/// <summary>
/// Keys, mouse buttons or a scroll direction that together make one stroke active. Codes the engine does not know
/// (a key of another platform, a button past the fifth) are never held.
/// </summary>
public sealed class KeyGroup
{
    const float scrollThreshold = 0.0001f;

    public readonly List<int> keyCodes;
    public readonly List<int> mouseButtons;

    /// <summary>Below 0: scrolling down; above 0: scrolling up; 0: no scroll.</summary>
    public readonly int scrollDirection;

    readonly KeyCode[] knownKeys;
    readonly int[] knownMouseButtons;

    public KeyGroup(LuaTable lua)
    {
        ArgumentNullException.ThrowIfNull(lua, "KeyGroup lua");
        keyCodes = readInts(lua, "keyCodes");
        mouseButtons = readInts(lua, "mouseButtons");
        scrollDirection = lua.getIntOrNull("scrollDirection") ?? 0;
        knownKeys = keyCodes.Where(code => code != 0 && Enum.IsDefined((KeyCode)code)).Select(code => (KeyCode)code).ToArray();
        knownMouseButtons = mouseButtons.Where(button => button is >= 0 and <= 4).ToArray();
    }

    static List<int> readInts(LuaTable lua, string key)
    {
        using var array = lua.getTableOrNull(key);
        return array?.luaArrayMap(LuaExtensions.toInt) ?? new List<int>();
    }

    public bool isActive
    {
        get
        {
            foreach (KeyCode key in knownKeys)
            {
                if (Input.GetKey(key)) return true;
            }

            if (scrollDirection != 0)
            {
                float scroll = Input.mouseScrollDelta.Y;
                if (scrollDirection < 0 ? scroll < -scrollThreshold : scroll > scrollThreshold) return true;
            }

            if (mouseButtons.Count == 0) return false;
            // On desktops a focused UI control (a text field, a selected button) keeps the mouse buttons for itself.
            if (!UnityIntegration.isMobilePlatform && EventSystem.current?.currentSelectedGameObjectIfActive() != null) return false;
            foreach (int button in knownMouseButtons)
            {
                if (Input.GetMouseButton(button)) return true;
            }

            return false;
        }
    }
}
