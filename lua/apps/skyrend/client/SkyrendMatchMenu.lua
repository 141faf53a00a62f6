-- The menu over the match while the client shows its pause menu (the menu key): resume, the key list, and what the
-- match's host offers (a new match, leaving the match, quitting). It pauses nothing on the server: the match runs on
-- behind it. The pointer works it (hover and click), and so do the keys: Up and Down choose, Enter takes the choice,
-- Escape goes back (from the key list to the menu, from the menu to the match).
-- While it is open SkyrendMatchMenu.isOpen() is true; the input of the match leaves the pointer free then.
local SkyrendKeyNames = require("apps.skyrend.client.SkyrendKeyNames")

local SkyrendMatchMenu = {}

-- The actions the key list shows, in its order (two columns).
SkyrendMatchMenu.listedKeys = {
  "pitch", "yaw", "roll", "afterburner", "airbrakes", "fireGuns", "fireActiveWeapon", "selectNextWeapon", "deployFlares",
  "activeAbility", "freeLookCamera", "padlockCamera_activate", "lookBack", "zoomAxis", "openMap", "showMatchStatus",
  "menuOrBack", "showEmotesPopup", "toggleSpectate", "replayJumpBack", "replayJumpForward", "inspectionPanel",
}

local selectedColor, idleColor, textColor, dimColor = "3FA9F5", "FFFFFF", "FFFFFF", "B4BEC8"

-- The menu's entries before and after what the host adds.
local resumeItem = { id = "resume", label = "Resume" }
local keysItem = { id = "keys", label = "Keys" }
local backItem = { id = "back", label = "Back" }

local state = nil

-- The key list's lines: each listed action's name and its keys, then the numbered weapon slots in one line.
function SkyrendMatchMenu.keyLines(bindings)
  local lines = {}
  for _, key in ipairs(SkyrendMatchMenu.listedKeys) do
    local binding = bindings[key]
    if binding ~= nil then
      lines[#lines + 1] = { name = binding.name, keys = SkyrendKeyNames.describe(binding) }
    end
  end
  local slots = {}
  for _, binding in ipairs(bindings.activateWeaponsList or {}) do
    slots[#slots + 1] = SkyrendKeyNames.describe(binding)
  end
  if #slots > 0 then
    lines[#lines + 1] = { name = "Weapon slots", keys = table.concat(slots, " ") }
  end
  return lines
end

local function buttonColor(index)
  return index == state.selected and selectedColor or idleColor, index == state.selected and 0.45 or 0.12
end

local function paintSelection()
  for index, button in ipairs(state.buttons) do
    local color, alpha = buttonColor(index)
    state.native:setColor(button, color, alpha)
  end
end

-- Builds the page's parts anew: the menu's buttons, or the key list with its back button.
local function buildPage(page)
  local native = state.native
  native:clear()
  state.page = page
  state.buttons = {}
  state.entries = page == "keys" and { backItem } or state.items
  state.selected = 1
  native:addBox(0, 0, 1920, 1080, "000000", 0.6)
  if page == "keys" then
    native:addBox(0, 0, 1500, 900, "0B1620", 0.92)
    native:addText(0, 390, 1400, 70, "KEYS", 50, "center", textColor)
    local lines = SkyrendMatchMenu.keyLines(global_SkyrendKeyBindings)
    local perColumn = math.ceil(#lines / 2)
    for index, line in ipairs(lines) do
      local column = index <= perColumn and 0 or 1
      local row = column == 0 and index or index - perColumn
      local x = column == 0 and -360 or 360
      local y = 320 - row * 50
      native:addText(x - 160, y, 380, 44, line.name, 26, "left", dimColor)
      native:addText(x + 170, y, 300, 44, line.keys, 26, "right", textColor)
    end
    state.buttons[1] = native:addButton(0, -380, 360, 64, backItem.label, 32)
  else
    local height = 260 + 90 * #state.items
    native:addBox(0, 0, 640, height, "0B1620", 0.92)
    native:addText(0, height / 2 - 70, 600, 70, "MENU", 50, "center", textColor)
    local top = height / 2 - 170
    for index, item in ipairs(state.items) do
      state.buttons[index] = native:addButton(0, top - (index - 1) * 90, 460, 70, item.label, 34)
    end
    native:addText(0, -height / 2 + 45, 600, 36, "The match goes on while the menu is open", 22, "center", dimColor)
  end
  paintSelection()
end

local function close()
  local client = state.client
  state.open = false
  state.native:setVisible(false)
  if client._isShowingPauseMenu then
    client:toggleInGamePopupMenu()
  end
end

-- Takes an entry: resume, the key list and back are the menu's own; the rest go to the host. Returns the host's action or nil.
local function choose(index)
  local entry = state.entries[index]
  if entry == nil then
    return nil
  end
  if entry.id == "resume" then
    close()
  elseif entry.id == "keys" then
    buildPage("keys")
  elseif entry.id == "back" then
    buildPage("main")
  else
    close()
    return entry.id
  end
  return nil
end

local function pressed(key)
  return Skyrend.SkyrendNativeApp.wasKeyPressedThisFrame(key)
end

-- The pointer and the keys of this frame; returns the host's action or nil.
local function handleInput()
  local native = state.native
  local hovered = native.hoveredButton
  for index, button in ipairs(state.buttons) do
    if button == hovered and state.selected ~= index then
      state.selected = index
      paintSelection()
    end
  end
  local clicked = native:takeClickedButton()
  for index, button in ipairs(state.buttons) do
    if button == clicked then
      return choose(index)
    end
  end
  if pressed("UpArrow") or pressed("DownArrow") then
    local step = pressed("UpArrow") and -1 or 1
    state.selected = (state.selected - 1 + step) % #state.entries + 1
    paintSelection()
  elseif pressed("Return") or pressed("KeypadEnter") then
    return choose(state.selected)
  elseif pressed("Escape") then
    if state.page == "keys" then
      buildPage("main")
    else
      close()
    end
  end
  return nil
end

-- Once per frame after the client's. items: what the host offers between the key list and the end, each
-- { id = ..., label = ... }. Opens when the client shows its pause menu; returns the id of a host's entry the player
-- took (the menu has closed then), else nil.
function SkyrendMatchMenu.update(client, items)
  if state ~= nil and (state.client ~= client or state.native.isDestroyed) then
    state = nil
  end
  local wanted = client._isShowingPauseMenu == true
  if state == nil then
    if not wanted then
      return nil
    end
    state = { client = client, native = Skyrend.HUD.AppScreenElement(client, "SkyrendMatchMenu"), open = false }
  end
  if not wanted then
    if state.open then
      state.open = false
      state.native:setVisible(false)
    end
    return nil
  end
  if not state.open then
    -- The key that opened the menu is still down this frame: its press is not the menu's.
    state.open = true
    state.items = { resumeItem, keysItem }
    for _, item in ipairs(items or {}) do
      state.items[#state.items + 1] = item
    end
    buildPage("main")
    state.native:setVisible(true)
    return nil
  end
  return handleInput()
end

-- Whether the menu is open: the match's input then leaves the pointer free and takes no keys.
function SkyrendMatchMenu.isOpen()
  return state ~= nil and state.open == true
end

-- The entry the keys would take now, by its id (for tests and tools).
function SkyrendMatchMenu.selectedId()
  if not SkyrendMatchMenu.isOpen() then
    return nil
  end
  local entry = state.entries[state.selected]
  return entry and entry.id
end

-- Goes to the key list, as its entry does.
function SkyrendMatchMenu.showKeys()
  if SkyrendMatchMenu.isOpen() then
    buildPage("keys")
  end
end

return SkyrendMatchMenu
