using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The text a HUD key hint shows for a binding: the display name the app gives its key, else the name of the first
/// bound key or mouse button itself, else that nothing is bound. Never a placeholder the player cannot act on.
/// </summary>
internal static class KeyHintText
{
    public const string unbound = "Unbound";

    public static string of(InputBinding binding) => binding.keyStrokeDisplayNameOrNull ?? firstKeyName(binding) ?? unbound;

    static string? firstKeyName(InputBinding binding)
    {
        foreach (KeyStroke stroke in binding.resolvedKeyStrokes)
        {
            if (stroke.keyGroup is not { } group) continue;
            foreach (int code in group.keyCodes)
            {
                if (code != 0 && Enum.IsDefined((KeyCode)code)) return ((KeyCode)code).ToString();
            }

            foreach (int button in group.mouseButtons) return "Mouse " + button.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return null;
    }
}
