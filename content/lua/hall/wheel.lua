-- The lobby's prize wheel: one free spin a day. The server picks the sector; the wheel spins
-- down onto it the way the prize wheel always does (the same speeds, so the same resting angle).
local net = require "hall.net"
local i18n = require "hall.i18n"
local timer = require "hall.timer"

local wheel = {}

wheel.PRIZE_WHEEL = 1004

local SCREEN = "bullfight/wheel"
local STEP_SECONDS = 0.02
-- The speed (degrees a step) the spin slows down from, by the server's sector 1 to 12.
local LANDING_SPEED = { -6.83, -6.3, -5.26, -7, -5.9, -5.69, -6.11, -5.49, -6.66, -7.34, -7.17, -6.48 }

local root, host
local state = { spinning = false, angle = 0, result = nil, used = false }
wheel.state = state

local function find(path) return root and root:Find(path) end

function wheel.open(available)
  root = Qmx_UIAPI.Qmx_CreateUI(SCREEN)
  host = timer.host_of(root)
  state.spinning = false
  if available == false then state.used = true end
  Qmx_UIAPI.Qmx_SetText(find("Panel/Result"), state.used and i18n.get("wheel_used") or i18n.get("wheel_free"))
  Qmx_UIAPI.Qmx_ButtonImageEfficacy(find("Panel/Spin"), not state.used)
end

function wheel.close()
  state.spinning = false
  Qmx_UIAPI.Qmx_CloseOne(SCREEN)
end

function wheel.spin()
  if state.spinning or state.used then return end
  state.spinning = true
  Qmx_UIAPI.Qmx_SetText(find("Panel/Result"), "")
  net.send(wheel.PRIZE_WHEEL, {})
end

-- The server's answer: {code 0, sector, prize, gold} or {code 1} when today's spin is used.
function wheel.on_result(message, on_gold)
  if message.code ~= 0 then
    state.spinning = false
    state.used = true
    Qmx_UIAPI.Qmx_SetText(find("Panel/Result"), i18n.get("wheel_used"))
    Qmx_UIAPI.Qmx_ButtonImageEfficacy(find("Panel/Spin"), false)
    return
  end
  state.used = true
  Qmx_UIAPI.Qmx_ButtonImageEfficacy(find("Panel/Spin"), false)
  wheel.turn_to(message.sector, function()
    state.spinning = false
    state.result = message
    Qmx_UIAPI.Qmx_SetText(find("Panel/Result"), i18n.get("wheel_won", message.prize))
    if on_gold then on_gold(message.gold) end
  end)
end

-- One light per sector: light i while the wheel's angle lies within 15 degrees of i × 30.
local function light(angle)
  local a = angle % 360
  for i = 0, 11 do
    local l = find("Panel/Wheel/Lights/L" .. i)
    if l then l.SceneObject:SetActive(a > -14 + 30 * i and a < 16 + 30 * i) end
  end
end

-- Speeds up, runs at full speed, then starts again from the top and slows onto the sector.
function wheel.turn_to(sector, done)
  local t = find("Panel/Wheel")
  local speed = 1
  local stage = 1
  local function rotate(by)
    state.angle = state.angle + by
    t.LocalRotation = { x = 0, y = 0, z = math.sin(math.rad(state.angle) / 2), w = math.cos(math.rad(state.angle) / 2) }
    light(state.angle)
  end
  local function step()
    if not state.spinning then return end
    if stage == 1 then
      if speed > -9 then speed = speed - 0.2; rotate(speed) else stage = 2 end
    elseif stage == 2 then
      if speed < -8 then speed = speed + 0.1; rotate(speed) else
        stage = 3
        state.angle = 0
        rotate(0)
        speed = LANDING_SPEED[sector] or speed
      end
    elseif stage == 3 then
      if speed > -8 and speed < -2 then speed = speed + 0.04; rotate(speed)
      elseif speed > -2 and speed < 0 then speed = speed + 0.02; rotate(speed)
      else stage = 4 end
    end
    if stage == 4 then done() return end
    timer.after(host, STEP_SECONDS, step)
  end
  step()
end

return wheel
