-- What the HUD shows for a key or mouse button, by the name the bindings use ("LeftBracket" shows as "[");
-- a name without an entry shows as itself ("W", "F3", "Tab").
local KeyDisplayNames = {
  Backspace = "Backspace", Return = "Enter", Escape = "Esc", Delete = "Del", Insert = "Ins", PageUp = "PgUp", PageDown = "PgDn",
  UpArrow = "Up", DownArrow = "Down", LeftArrow = "Left", RightArrow = "Right",
  Alpha0 = "0", Alpha1 = "1", Alpha2 = "2", Alpha3 = "3", Alpha4 = "4",
  Alpha5 = "5", Alpha6 = "6", Alpha7 = "7", Alpha8 = "8", Alpha9 = "9",
  Keypad0 = "Num 0", Keypad1 = "Num 1", Keypad2 = "Num 2", Keypad3 = "Num 3", Keypad4 = "Num 4",
  Keypad5 = "Num 5", Keypad6 = "Num 6", Keypad7 = "Num 7", Keypad8 = "Num 8", Keypad9 = "Num 9",
  KeypadPeriod = "Num .", KeypadDivide = "Num /", KeypadMultiply = "Num *", KeypadMinus = "Num -", KeypadPlus = "Num +",
  KeypadEnter = "Num Enter",
  Minus = "-", Equals = "=", LeftBracket = "[", RightBracket = "]", Backslash = "\\", Semicolon = ";", Quote = "'",
  Comma = ",", Period = ".", Slash = "/", BackQuote = "`", CapsLock = "Caps Lock",
  LeftShift = "Shift", RightShift = "Right Shift", LeftControl = "Ctrl", RightControl = "Right Ctrl",
  LeftAlt = "Alt", RightAlt = "Right Alt", LeftCommand = "Cmd", RightCommand = "Right Cmd",
  Mouse0 = "Left Click", Mouse1 = "Right Click", Mouse2 = "Middle Click", Mouse3 = "Mouse 4", Mouse4 = "Mouse 5",
}

-- The text for one key name.
function KeyDisplayNames.of(name)
  return KeyDisplayNames[name] or name
end

return KeyDisplayNames
