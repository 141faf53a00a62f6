-- The computer pilots a server fills a bot match with: their names, how well they fly and the level of their
-- aircraft family. Bot i of a match takes profile i.
local SkyrendBotProfiles = {}

local function profile(pilotName, aiDifficulty, kiddiePoolPercent)
  return { pilotName = pilotName, aiDifficulty = aiDifficulty, kiddiePoolPercent = kiddiePoolPercent, familyLevelIndex = 0 }
end

SkyrendBotProfiles.profiles = {
  profile("Viper", 0.9, 0), profile("Maverick", 0.85, 0), profile("Hollow", 0.8, 0.1), profile("Kestrel", 0.75, 0.1),
  profile("Banshee", 0.7, 0.2), profile("Cinder", 0.65, 0.2), profile("Drift", 0.6, 0.3), profile("Flint", 0.55, 0.3),
  profile("Gale", 0.9, 0), profile("Harrow", 0.85, 0), profile("Ibis", 0.8, 0.1), profile("Jolt", 0.75, 0.1),
  profile("Kite", 0.7, 0.2), profile("Lancer", 0.65, 0.2), profile("Mistral", 0.6, 0.3), profile("Nomad", 0.55, 0.3),
}

return SkyrendBotProfiles
