namespace Engine;

public enum CursorLockMode
{
    /// <summary>The cursor moves freely.</summary>
    None,
    /// <summary>The cursor is hidden and held in place; mouse movement still reports deltas.</summary>
    Locked,
    /// <summary>The cursor stays inside the window.</summary>
    Confined,
}

/// <summary>The mouse cursor's lock state, which the windowed back-end applies to the window.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => Input.devices.lockState;
        set => Input.devices.lockState = value;
    }

    internal static void reset() => lockState = CursorLockMode.None;
}
