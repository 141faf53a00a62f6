-- The hangar's previews: an aircraft with its loadout standing on the hangar floor, turned by the player, and the
-- missile previews beside it when the app has them. Each is native (Skyrend.VehicleElementForLua and its missile
-- counterpart): this module builds them from the app's content, feeds them the camera each frame and ends them.
local SkyrendLoadouts = require("apps.skyrend.shared.SkyrendLoadouts")
local SkyrendVehicleInfo = require("apps.skyrend.shared.SkyrendVehicleInfo")

local SkyrendHangarPreview = {}

-- The vehicle-info table the preview reads: the resolved info with the equipment set it came from.
function SkyrendHangarPreview.vehicleInfo(aircraftConfigId, variantName)
  local equipment = SkyrendLoadouts.equipmentSet(aircraftConfigId, variantName)
  local resolved = SkyrendVehicleInfo.resolve({}, equipment)
  assert(resolved.value ~= nil, resolved.errorMessage)
  local info = resolved.value
  info.equipmentSet = equipment
  return info
end

-- A preview of the aircraft. options: configContext (required), identity, controls (the wishes table), previous (a
-- preview whose moving parts carry over), groundLocation ({ x, y, z }) and spin (degrees).
function SkyrendHangarPreview.create(aircraftConfigId, options)
  local vehicle = Skyrend.VehicleElementForLua(SkyrendHangarPreview.vehicleInfo(aircraftConfigId, options.variantName), options.configContext,
    options.identity or aircraftConfigId, options.previous and options.previous.vehicle or nil, options.controls or {})
  local preview = {
    vehicle = vehicle, configContext = options.configContext, spin = options.spin or 0, groundLocation = options.groundLocation or { 0, 0, 0 },
  }
  vehicle:moveToGroundPosition(preview.groundLocation, preview.spin)
  return preview
end

-- Adds a missile preview in flight beside the aircraft: Skyrend.MissileElementForLua(moduleConfigId, configContext,
-- location, rotation, velocity), handed in by the caller so this module does not depend on how it is built.
function SkyrendHangarPreview.addMissile(preview, missile)
  preview.missiles = preview.missiles or {}
  table.insert(preview.missiles, missile)
end

-- Launches a missile preview of the module beside the aircraft: from location ({ x, y, z }) turned by rotation
-- ({ x, y, z, w }) at velocity ({ x, y, z }), flying on its own clock with the aircraft's frames.
function SkyrendHangarPreview.launchMissile(preview, moduleConfigId, location, rotation, velocity)
  local missile = Skyrend.MissileElementForLua(moduleConfigId, preview.configContext, location, rotation, velocity)
  SkyrendHangarPreview.addMissile(preview, missile)
  return missile
end

-- Turns the aircraft on the floor by degrees, as a drag in the hangar does.
function SkyrendHangarPreview.turn(preview, degrees)
  preview.spin = (preview.spin + degrees) % 360
  preview.vehicle:moveToGroundPosition(preview.groundLocation, preview.spin)
end

-- One frame: the camera as { location, direction, fov } and the frame time.
function SkyrendHangarPreview.update(preview, camera, deltaTimeSeconds)
  preview.vehicle:update(camera.location, camera.direction, camera.fov, camera.xRay == true, deltaTimeSeconds)
  for _, missile in ipairs(preview.missiles or {}) do
    missile:update(camera.location, camera.fov, deltaTimeSeconds)
  end
end

function SkyrendHangarPreview.destroy(preview)
  for _, missile in ipairs(preview.missiles or {}) do
    missile:destroy()
  end
  preview.missiles = nil
  preview.vehicle:destroy()
end

return SkyrendHangarPreview
