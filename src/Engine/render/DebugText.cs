namespace Engine;

/// <summary>Text drawn straight onto the screen from OnGUI, for debug overlays (nothing on the headless back-end).</summary>
public static class DebugText
{
    /// <summary>Draws a line at a pixel position from the top left; only during the GUI pass.</summary>
    public static void draw(string text, Vector2 topLeft, int fontSize, Color color)
    {
        if (!EngineLoop.inGuiPass) throw new InvalidOperationException("Debug text can only be drawn from OnGUI");
        EngineLoop.backend?.drawText(text, topLeft, fontSize, color);
    }

    public static void draw(string text, Vector2 topLeft) => draw(text, topLeft, 20, Color.white);
}
