-- The game's texts by localization key, in English; "{name}" stands for the replacement of that name.
return {
  game_mode_control_point_secured = "Control point {controlPointName} secured",
  game_mode_control_point_lost = "Control point {controlPointName} lost",
  match_status_points_to_victory = "{threshold} points to victory",
  match_status_points_to_defeat = "{threshold} points to defeat",
  game_mode_vip_you_are_vip = "You are the VIP: stay alive",
  game_mode_vip_incoming_friendly = "Your VIP is down",
  game_mode_vip_incoming_enemy = "Enemy VIP down",
  game_mode_vip_new_friendly = "Your team has a new VIP",
  game_mode_vip_new_enemy = "The enemy has a new VIP",
  out_of_flares = "Out of flares",
  no_visible_targets = "No visible targets",
  lost_target = "Target lost",
}
