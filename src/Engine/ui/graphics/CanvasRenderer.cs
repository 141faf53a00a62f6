namespace Engine;

/// <summary>
/// The per-object drawing slot that code adds next to a graphic. The canvas pass draws every enabled graphic by
/// itself, so this holds nothing; it exists so that objects built for the UI carry the usual pair of components.
/// </summary>
public sealed class CanvasRenderer : Component
{
}
