-- The computer pilots a server fills a bot match with: their call-signs, how well they fly and the level of their
-- aircraft family. Bot i of a match takes profile i; bots i and i + 8 are equals on opposite teams. The call-signs
-- differ from one another and from every aircraft's name, so a target label or a feed line never reads as a type.
--
-- None of them plays the beginner-friendly kiddie pool: it holds back the bots that face the human player and lets
-- those on the player's side fight at full skill, and in a match without a human player the server counts team 1 as
-- the player's. With it every bot of team 2 flew handicapped and team 1 won every bot match.
local SkyrendBotProfiles = {}

local function profile(pilotName, aiDifficulty)
  return { pilotName = pilotName, aiDifficulty = aiDifficulty, kiddiePoolPercent = 0, familyLevelIndex = 0 }
end

SkyrendBotProfiles.profiles = {
  profile("Viper", 0.9), profile("Maverick", 0.85), profile("Hollow", 0.8), profile("Ghost", 0.75),
  profile("Banshee", 0.7), profile("Cinder", 0.65), profile("Drift", 0.6), profile("Flint", 0.55),
  profile("Gale", 0.9), profile("Harrow", 0.85), profile("Ibis", 0.8), profile("Jolt", 0.75),
  profile("Kite", 0.7), profile("Lancer", 0.65), profile("Mistral", 0.6), profile("Nomad", 0.55),
}

return SkyrendBotProfiles
