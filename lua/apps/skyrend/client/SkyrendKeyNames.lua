-- The keys of an input binding as a player reads them ("Left Shift", "1", "Left button"), from the binding's own
-- strokes, so the key list follows the bindings however they are set.
local KeyCode = require("platform.unityintegration.keybinding.KeyCode")
local KeyDisplayNames = require("platform.unityintegration.keybinding.KeyDisplayNames")

local SkyrendKeyNames = {}

local nameByCode = {}
for name, code in pairs(KeyCode) do
  nameByCode[code] = name
end

-- One key's readable name, as the HUD shows it ("Alpha1" is "1", "LeftBracket" "[").
function SkyrendKeyNames.keyName(engineName)
  return KeyDisplayNames.of(engineName)
end

-- The names of every key, button and wheel direction of the binding, in the order of its strokes; an axis stroke
-- names its axis. Empty when nothing drives it.
function SkyrendKeyNames.namesOf(binding)
  local names = {}
  for _, stroke in ipairs(binding.strokes or {}) do
    local group = stroke.keyGroup
    if group ~= nil then
      for _, code in ipairs(group.keyCodes or {}) do
        names[#names + 1] = SkyrendKeyNames.keyName(nameByCode[code] or tostring(code))
      end
      for _, button in ipairs(group.mouseButtons or {}) do
        names[#names + 1] = KeyDisplayNames.of("Mouse" .. tostring(button))
      end
      if group.scrollDirection ~= nil then
        names[#names + 1] = group.scrollDirection > 0 and "Wheel up" or "Wheel down"
      end
    elseif stroke.axisConfig ~= nil then
      names[#names + 1] = stroke.axisConfig.axisName
    end
  end
  return names
end

-- The binding's keys in one line ("W / S"); "-" when nothing drives it.
function SkyrendKeyNames.describe(binding)
  local names = SkyrendKeyNames.namesOf(binding)
  return #names > 0 and table.concat(names, " / ") or "-"
end

return SkyrendKeyNames
