-- A bot's skill profile: its difficulty and its share of the beginner-friendly mode, both from 0 to 1.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local AiProfile = ClassRuntime.class("apps.skyrend.shared.ai.AiProfile")

local fieldNames = { "difficulty", "kiddiePoolPercent" }

function AiProfile.create(difficulty, kiddiePoolPercent)
  return ClassRuntime.new(AiProfile, { difficulty = difficulty or 0, kiddiePoolPercent = kiddiePoolPercent or 0 })
end

-- The profile as a plain table of its fields, which the native side copies by field name.
function AiProfile.toPlainTable(profile)
  local plain = {}
  for _, name in ipairs(fieldNames) do
    plain[name] = profile[name]
  end
  return plain
end

-- Adds the registry function the native side converts profiles with.
function AiProfile.install(registry)
  registry.AiProfile_convertFieldArrayClassInstanceToTableForNative = AiProfile.toPlainTable
end

return AiProfile
