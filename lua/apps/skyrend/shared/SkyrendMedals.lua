-- The medals a match awards, as configurations under the ids the server looks them up by.
local SkyrendMedals = {}

local function medal(id, title, icon, score, configValues)
  return {
    _config_id = "MedalConfig_" .. id,
    title = title,
    iconPath = "sprites/medals/" .. icon .. ".png",
    soundClipPath = "sounds/medals/medal.wav",
    score = score,
    configValues = configValues,
  }
end

function SkyrendMedals.configs()
  return {
    medal("Kills_2", "Double Kill", "kills-2", 25),
    medal("Kills_3", "Triple Kill", "kills-3", 50),
    medal("Kills_4", "Quad Kill", "kills-4", 75),
    medal("Kills_5", "Ace in a Day", "kills-5", 100),
    medal("TotalKills_5", "Five Down", "total-kills-5", 25),
    medal("TotalKills_10", "Ten Down", "total-kills-10", 50),
    medal("TotalKills_15", "Fifteen Down", "total-kills-15", 75),
    medal("Mvp", "Most Valuable Pilot", "mvp", 100),
    medal("Revenge", "Revenge", "revenge", 25),
    medal("Gunslinger", "Gunslinger", "gunslinger", 25, { kills = 3 }),
    medal("FirstBlood", "First Blood", "first-blood", 25),
    medal("Humiliation", "Humiliation", "humiliation", 25, { lock_required = 0.5, fov = 20 }),
    medal("Savior", "Savior", "savior", 25, { damage = 0.25, time = 3 }),
    medal("Avenger", "Avenger", "avenger", 25, { time = 10 }),
    medal("Maneuver", "Outmaneuvered", "maneuver", 25, { lock_required = 0.5, fov = 20 }),
    medal("SoClose", "So Close", "so-close", 10, { distance = 150, angle = 30 }),
    medal("MissileEvader", "Missile Evader", "missile-evader", 25),
    medal("NetMaster", "Net Master", "net-master", 25),
    medal("Wingman", "Wingman", "wingman", 25),
    medal("SupressionAssist", "Suppression Assist", "suppression-assist", 10, { assistTime = 5 }),
    medal("Flawless", "Flawless", "flawless", 50),
    medal("SecureControlPoint", "Point Secured", "secure-control-point", 25),
    medal("ControlPointSpree", "Capture Spree", "control-point-spree", 50, { points = 5 }),
    medal("ThereAndBackAgain", "There and Back Again", "there-and-back-again", 25),
    medal("VipKill", "VIP Down", "vip-kill", 50),
    medal("VipTime", "Protected", "vip-time", 25, { seconds = 60 }),
    medal("TrueVip", "True VIP", "true-vip", 50),
  }
end

return SkyrendMedals
