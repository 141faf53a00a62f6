-- The stack of UI layers: the native HUD canvases (and later the app's screens), ordered by their layer's
-- ordinal; entries of the same ordinal keep the order they came in. Each native object learns its place (1 at
-- the bottom) whenever it changes, and its canvas draws in that order: higher places on top.
require("apps.skyrend.client.views.SkyrendUiLayer")

local UILayerStack = {}

local entries = {}

-- Tells the objects from the given place upwards where they now stand.
local function renumberFrom(first)
  local native = Skyrend.HUD.UILayerComponent
  for index = first, #entries do
    native.setStackPositionForLua(entries[index].object, index)
  end
end

function UILayerStack.add(object, ordinal)
  local at = #entries + 1
  for index = #entries, 1, -1 do
    if entries[index].ordinal <= ordinal then break end
    at = index
  end
  table.insert(entries, at, { object = object, ordinal = ordinal })
  renumberFrom(at)
end

-- Removes the entry registered with this object and ordinal; anything else stays.
function UILayerStack.remove(object, ordinal)
  for index = 1, #entries do
    local entry = entries[index]
    if entry.object == object and entry.ordinal == ordinal then
      table.remove(entries, index)
      renumberFrom(index)
      return
    end
  end
end

-- The ordinals of the stacked entries, lowest first.
function UILayerStack.ordinals()
  local result = {}
  for index, entry in ipairs(entries) do result[index] = entry.ordinal end
  return result
end

function UILayerStack.count()
  return #entries
end

function UILayerStack.install(registry)
  registry.UILayerComponent_addGameObjectForNative = UILayerStack.add
  registry.UILayerComponent_removeGameObjectForNative = UILayerStack.remove
end

return UILayerStack
