-- The client's post-processing rig: the table a match client reads under "postProcessingRig", holding the native rig
-- under "native". One rig lives at a time; the app updates it every frame and destroys it when it shuts down.
local SkyrendPostProcessingRig = {}

local current = nil

-- A new rig on the given final camera (a new one when nil); the rig before it is destroyed.
function SkyrendPostProcessingRig.create(camera)
  SkyrendPostProcessingRig.destroy()
  local finalCamera = camera or Skyrend.NativePostProcessingRig.createFinalCameraForLua()
  current = { native = Skyrend.NativePostProcessingRig({ camera = finalCamera }) }
  return current
end

-- The rig in use, or nil.
function SkyrendPostProcessingRig.current()
  return current
end

function SkyrendPostProcessingRig.update()
  if current ~= nil then
    current.native:update()
  end
end

function SkyrendPostProcessingRig.destroy()
  if current ~= nil then
    local rig = current
    current = nil
    rig.native:destroy()
  end
end

return SkyrendPostProcessingRig
