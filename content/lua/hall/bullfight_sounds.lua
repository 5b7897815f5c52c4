-- The Bull Fight table's sounds, played at the player's sound-effect volume ("s_effect", 0 to 100).
local sounds = {}

local FOLDER = "bullfight/sounds/"
local NAMES = { dice = true, deal = true, turn = true, coins = true, win = true, lose = true, tick = true }

function sounds.play(name)
  if not NAMES[name] then return end
  Qmx_GameAPI.Qmx_PlaySound(FOLDER .. name, Qmx_GameAPI.Qmx_LoadInt("s_effect", 100))
end

-- One tick of a countdown: call it once a second while the clock runs.
function sounds.play_tick() sounds.play("tick") end

return sounds
