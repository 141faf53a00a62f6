-- The registry converters that turn the app's stats tables into native stats records.
local SkyrendStatsConverters = {}

local function converter(helperName)
  return function(statsTable)
    if statsTable == nil then
      return nil
    end
    return Skyrend[helperName].fromLuaTable(statsTable)
  end
end

-- Adds the six converters to the registry table.
function SkyrendStatsConverters.install(registry)
  registry.VehicleStats_toNative = converter("VehicleStatsNativeHelper")
  registry.VehicleOnlyStats_toNative = converter("VehicleOnlyStatsNativeHelper")
  registry.ModuleStats_toNative = converter("ModuleStatsNativeHelper")
  registry.MissileStats_toNative = converter("MissileStatsNativeHelper")
  registry.CannonStats_toNative = converter("CannonStatsNativeHelper")
  registry.CountermeasureStats_toNative = converter("CountermeasureStatsNativeHelper")
end

return SkyrendStatsConverters
