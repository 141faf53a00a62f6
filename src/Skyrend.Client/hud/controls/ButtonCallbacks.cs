namespace Skyrend.HUD;

/// <summary>
/// What a button calls as a press begins, ends and is cancelled; a press that ends with no up callback calls the
/// cancel one. <c>default</c> is a button without callbacks.
/// </summary>
public readonly record struct ButtonCallbacks(Action? onDown, Action? onUp, Action? onCancel);
