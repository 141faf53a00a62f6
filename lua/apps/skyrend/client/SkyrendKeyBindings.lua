-- The game's default key bindings: the global table global_SkyrendKeyBindings, one input binding per action, and
-- the two lists of numbered actions (weapon slots, communication messages).
local InputBinding = require("platform.unityintegration.keybinding.InputBinding")

local keys, scroll, axis = InputBinding.keys, InputBinding.scroll, InputBinding.axis

local function binding(name, shortName, strokes, negativeStrokeDisplayName)
  return InputBinding.new({ name = name, shortName = shortName, strokes = strokes,
    negativeStrokeDisplayName = negativeStrokeDisplayName })
end

-- An action held on its keys.
local function held(name, shortName, ...)
  return binding(name, shortName, { keys({ ... }) })
end

-- An axis from two keys: the first drives it to +1, the second to -1.
local function keyAxis(name, shortName, positive, negative)
  return binding(name, shortName, { keys({ positive }, 1), keys({ negative }, -1) }, negative)
end

-- The mouse moves the cursor in pixels: half a unit a pixel turns the aim about a tenth of a degree a pixel.
local mouseSensitivity = 0.5

local SkyrendKeyBindings = {
  moveCursorVertical = binding("Cursor vertical", "Cursor", { axis("Mouse Y", { sensitivity = mouseSensitivity }) }),
  moveCursorHorizontal = binding("Cursor horizontal", "Cursor", { axis("Mouse X", { sensitivity = mouseSensitivity }) }),
  deployFlares = held("Deploy flares", "Flares", "X"),
  fireActiveWeapon = held("Fire weapon", "Weapon", "Mouse1", "F"),
  fireGuns = held("Fire guns", "Guns", "Mouse0", "Space"),
  viewXRay = held("X-ray view", "X-ray", "V"),
  roll = keyAxis("Roll", "Roll", "D", "A"),
  -- As a stick: W pushes the nose down, S pulls it up.
  pitch = keyAxis("Pitch", "Pitch", "W", "S"),
  yaw = keyAxis("Yaw", "Yaw", "E", "Q"),
  toggleWingSweep = held("Wing sweep", "Sweep", "G"),
  menuOrBack = held("Menu", "Menu", "Escape"),
  showMatchStatus = held("Match status", "Status", "Tab"),
  selectNextWeapon = held("Next weapon", "Next", "R"),
  afterburner = held("Afterburner", "Boost", "LeftShift"),
  airbrakes = held("Airbrakes", "Brake", "LeftControl"),
  activeAbility = held("Ability", "Ability", "Z"),
  freeLookCamera = held("Free look", "Look", "C", "Mouse2"),
  padlockCamera_activate = held("Padlock target", "Padlock", "T"),
  lookLeft = held("Look left", "Left", "LeftArrow"),
  lookRight = held("Look right", "Right", "RightArrow"),
  lookBack = held("Look back", "Back", "DownArrow"),
  lookDown = held("Look down", "Down", "UpArrow"),
  -- Controller sticks; no keyboard default.
  lookAxisPitch = binding("Look pitch", "Look", {}),
  lookAxisYaw = binding("Look yaw", "Look", {}),
  zoomAxis = held("Zoom", "Zoom", "Y"),
  openMap = held("Map", "Map", "M"),
  zoomMinimapOut = held("Minimap out", "Out", "Minus"),
  zoomMinimapIn = held("Minimap in", "In", "Equals"),
  toggleSpectate = held("Spectate", "Spectate", "P"),
  detachedSpectate = held("Free camera", "Free", "O"),
  previousSpectateTarget = held("Previous player", "Prev", "LeftBracket"),
  nextSpectateTarget = held("Next player", "Next", "RightBracket"),
  previousNonPlayerSpectateTarget = held("Previous vehicle", "Prev", "Semicolon"),
  nextNonPlayerSpectateTarget = held("Next vehicle", "Next", "Quote"),
  spectateCamera_reset = held("Reset camera", "Reset", "Home"),
  spectateCamera_lockCameraOnTarget = held("Lock on target", "Lock", "L"),
  spectateCamera_dolly_in = held("Dolly in", "In", "PageUp"),
  spectateCamera_dolly_out = held("Dolly out", "Out", "PageDown"),
  spectateCamera_zoom_in = binding("Zoom in", "In", { scroll(1) }),
  spectateCamera_zoom_out = binding("Zoom out", "Out", { scroll(-1) }),
  spectateCamera_freeRotation = held("Free rotation", "Rotate", "Mouse1"),
  spectateCamera_anchorRotation = held("Anchored rotation", "Anchor", "Mouse2"),
  spectateCamera_inheritTargetVelocity = held("Follow target velocity", "Follow", "I"),
  spectateCamera_inheritTargetSpeed = held("Follow target speed", "Speed", "U"),
  spectateCamera_clearInheritedVelocity = held("Stop following", "Stop", "J"),
  moveSpectateCameraForward = held("Camera forward", "Forward", "W"),
  moveSpectateCameraBack = held("Camera back", "Back", "S"),
  moveSpectateCameraLeft = held("Camera left", "Left", "A"),
  moveSpectateCameraRight = held("Camera right", "Right", "D"),
  moveSpectateCameraUp = held("Camera up", "Up", "E"),
  moveSpectateCameraSlowly = held("Camera slowly", "Slow", "LeftControl"),
  moveSpectateCameraQuickly = held("Camera quickly", "Fast", "LeftShift"),
  moveSpectateCameraDown = held("Camera down", "Down", "Q"),
  rollSpectateCameraRight = held("Camera roll right", "Roll", "Keypad6"),
  rollSpectateCameraLeft = held("Camera roll left", "Roll", "Keypad4"),
  showEmotesPopup = held("Emotes", "Emotes", "BackQuote"),
  toggleEmoteMute = held("Mute emotes", "Mute", "N"),
  inspectionPanel = held("Inspection panel", "Inspect", "F3"),
  replayJumpBack = held("Replay back", "Back", "Comma"),
  replayJumpForward = held("Replay forward", "Forward", "Period"),
}

-- Weapon slots on the number keys; the communication messages share them while the emote pop-up is open
-- (Attention, Help, Defend, Attack, then the equipped emotes). The emote pop-up labels each message with its
-- key's display name, the digit.
local activateWeaponsList, useCommunicationMessagesList = {}, {}
for slot = 1, 4 do
  activateWeaponsList[slot] = held("Weapon " .. slot, tostring(slot), "Alpha" .. slot)
end
for index = 1, 8 do
  useCommunicationMessagesList[index] = InputBinding.new({ name = "Message " .. index, shortName = tostring(index),
    strokes = { keys({ "Alpha" .. index }) }, strokeDisplayName = tostring(index) })
end
SkyrendKeyBindings.activateWeaponsList = activateWeaponsList
SkyrendKeyBindings.useCommunicationMessagesList = useCommunicationMessagesList

global_SkyrendKeyBindings = SkyrendKeyBindings

return SkyrendKeyBindings
