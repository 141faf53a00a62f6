-- A marker in a map scene where a computer-flown vehicle spawns: which vehicle, at which share of its levels, and
-- its role flags. The server spawns one for every marker under a named container.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local VehiclePlacementComponent = ClassRuntime.class("apps.skyrend.shared.components.VehiclePlacementComponent")

VehiclePlacementComponent.vehicleConfigId = nil
VehiclePlacementComponent.levelMultiplier = 0
VehiclePlacementComponent.isPrimaryObjective = false
VehiclePlacementComponent.isInvulnerable = false
VehiclePlacementComponent.isRearmLocation = false

return VehiclePlacementComponent
