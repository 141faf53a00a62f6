/*
 * Passes the window's keyboard and mouse state to Input, one frame at a time. A table built once
 * pairs engine key codes with raylib keys, and readKeys walks it after applying any change of
 * cursor lock and emptying raylib's queue of presses. The lock state last applied is kept between
 * calls, so the window is touched only when the wanted state differs.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine;

public sealed partial class RaylibBackend
{
    /// <summary>
    /// Keys without a pair here are not reported by readKeys, even when raylib queues a press of
    /// them.
    /// </summary>
    static readonly (KeyCode code, KeyboardKey key)[] keyMap = buildKeyMap();

    static (KeyCode, KeyboardKey)[] buildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightCommand, KeyboardKey.RightSuper), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        // Adding i relies on both enums numbering their digits consecutively: i = 3 pairs Alpha0 +
        // 3 with Zero + 3. The letters and function keys below depend on the same order, ending at
        // A + 25 and F1 + 11.
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    /// <summary>The lock state the window shows now.</summary>
    CursorLockMode appliedLockState;
    /// <summary>
    /// Holds the presses of one readKeys call; it is a field so that the set is reused instead of
    /// allocated each frame.
    /// </summary>
    readonly HashSet<KeyboardKey> tappedKeys = new();

    /// <summary>
    /// Reading the queue empties it, so a second call before raylib polls again would report a key
    /// already released as up and lose its tap.
    /// </summary>
    void readKeys()
    {
        if (Cursor.lockState != appliedLockState)
        {
            // A locked cursor is hidden and held by the window; raylib keeps reporting its movement.
            if (Cursor.lockState == CursorLockMode.Locked) RL.DisableCursor();
            else if (appliedLockState == CursorLockMode.Locked) RL.EnableCursor();
            // Stored even when neither branch ran, as in a change between two unlocked states, so
            // the next comparison starts from the current state.
            appliedLockState = Cursor.lockState;
        }

        // A tap shorter than a frame goes down and up between two polls: raylib's queue of presses still has it, and
        // the key counts as held for this frame so that the game sees it.
        tappedKeys.Clear();
        // GetKeyPressed removes one press per call and returns 0 once the queue is empty, which
        // ends the loop.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed()) tappedKeys.Add((KeyboardKey)key);
        // Writes down and up states alike for each pair, which is how a release reaches Input.
        foreach ((KeyCode code, KeyboardKey key) in keyMap) Input.setKeyState(code, RL.IsKeyDown(key) || tappedKeys.Contains(key));
        // The cast relies on raylib numbering its buttons from 0: left, right, middle, then the
        // side buttons.
        for (int button = 0; button < 5; button++) Input.setMouseButtonState(button, RL.IsMouseButtonDown((MouseButton)button));
        // With a screen 720 high, a raylib y of 0 becomes 720 and a y of 700 becomes 20.
        Vector2 mouse = RL.GetMousePosition();
        // raylib counts pixels from the top; ours start at the bottom.
        Input.setMousePosition(new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y));
        Input.addMouseScroll(RL.GetMouseWheelMoveV());
    }
}
