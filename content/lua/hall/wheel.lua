-- The lobby's prize wheel: one free spin a day. The server picks the sector; the wheel spins
-- down onto it and lights the sector under the pointer.
local net = require "hall.net"
local i18n = require "hall.i18n"

local wheel = {}

wheel.PRIZE_WHEEL = 1004

local SCREEN = "bullfight/wheel"

local root
local state = { spinning = false, result = nil, used = false }
wheel.state = state

local function find(path) return root and root:Find(path) end

function wheel.open(available)
  root = Qmx_UIAPI.Qmx_CreateUI(SCREEN)
  state.spinning = false
  state.cut_off = false
  if available == false then state.used = true end
  Qmx_UIAPI.Qmx_SetText(find("Panel/Result"), state.used and i18n.get("wheel_used") or i18n.get("wheel_free"))
  Qmx_UIAPI.Qmx_ButtonImageEfficacy(find("Panel/Spin"), true)
end

function wheel.close()
  state.spinning = false
  Qmx_UIAPI.Qmx_CloseOne(SCREEN)
end

-- The server decides whether today's spin is still free; a used one is answered with code 1.
function wheel.spin()
  if state.spinning then return end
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
    return
  end
  state.used = true
  wheel.turn_to(message.sector, function()
    state.spinning = false
    state.result = message
    Qmx_UIAPI.Qmx_SetText(find("Panel/Result"), i18n.get("wheel_won", message.prize))
    if on_gold then on_gold(message.gold) end
  end)
end

-- The wheel component spins down onto the server's sector and calls showLuckResult at rest.
function wheel.turn_to(sector, done)
  state.on_rest = done
  local lucky = find("Panel/Wheel").SceneObject:GetComponent("AnimLucky")
  lucky:StartClick(sector)
end

-- The connection dropped or came back: a spin asked on the old connection gets no answer, so the
-- button takes a press again (a wheel already turning finishes on its own).
-- A note says why (the connection is away) until the connection is back.
function wheel.connection_changed(note)
  if state.on_rest ~= nil or not (state.spinning or state.cut_off) then return end
  state.spinning = false
  state.cut_off = note ~= nil
  Qmx_UIAPI.Qmx_SetText(find("Panel/Result"), note or (state.used and i18n.get("wheel_used") or i18n.get("wheel_free")))
end

function wheel.on_rest()
  local done = state.on_rest
  state.on_rest = nil
  if done then done() end
end

return wheel
