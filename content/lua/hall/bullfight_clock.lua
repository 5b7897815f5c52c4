-- The reveal clock: the time the server gives the player to turn the fifth card, as a shrinking
-- bar and the seconds left, on the table and on the card's own screen. The last seconds turn it
-- red and make it pulse.
local i18n = require "hall.i18n"
local timer = require "hall.timer"

local clock = {}

local TICK = 0.25
local WARN_SECONDS = 5
local GOLD = { 242, 193, 78 }
local RED = { 255, 86, 64 }
local LIGHT = { 255, 244, 220 }

local run = { generation = 0, left = 0, limit = 0, nodes = nil }
clock.run = run
-- Called at each whole second of the last ones (the table ticks there); nil: silent.
clock.on_warning_second = nil

local function each(fn)
  if run.nodes == nil then return end
  for _, node in ipairs(run.nodes()) do fn(node) end
end

local function colour(t, rgb, text)
  if t == nil then return end
  if text then Qmx_UIAPI.Qmx_SetTextColor(t, rgb[1], rgb[2], rgb[3]) else Qmx_UIAPI.Qmx_SetImageColor(t, rgb[1], rgb[2], rgb[3]) end
end

-- Draws the time left on every clock node shown now.
function clock.draw()
  local seconds = math.max(0, math.ceil(run.left - 1e-6))
  local warn = run.left <= WARN_SECONDS
  -- The pulse: every other quarter second a little larger.
  local pulse = warn and run.left > 0 and (math.floor(run.left / TICK) % 2 == 0) and 1.08 or 1
  each(function(node)
    node.SceneObject:SetActive(true)
    local bar = node:Find("Track/Bar")
    bar.LocalScale = { x = math.max(0, math.min(1, run.left / math.max(run.limit, 1e-6))), y = 1, z = 1 }
    colour(bar, warn and RED or GOLD, false)
    local text = node:Find("Seconds")
    Qmx_UIAPI.Qmx_SetText(text, i18n.get("reveal_clock", seconds))
    colour(text, warn and RED or LIGHT, true)
    node.LocalScale = { x = pulse, y = pulse, z = 1 }
  end)
end

-- Starts counting down `seconds` on the nodes nodes() gives (nodes(true): every clock, to hide them); host carries the waits.
function clock.start(host, seconds, nodes)
  run.generation = run.generation + 1
  local generation = run.generation
  run.limit, run.left, run.nodes = seconds, seconds, nodes
  clock.draw()
  local function tick()
    if run.generation ~= generation then return end
    run.left = math.max(0, run.left - TICK)
    clock.draw()
    -- Quarter seconds add up exactly, so whole seconds are met exactly.
    if run.left > 0 and run.left <= WARN_SECONDS and run.left == math.floor(run.left) and clock.on_warning_second then
      clock.on_warning_second()
    end
    if run.left > 0 then timer.after(host, TICK, tick) end
  end
  timer.after(host, TICK, tick)
end

-- The round no longer waits on the player: the clock goes away.
function clock.stop()
  if run.nodes ~= nil then
    for _, node in ipairs(run.nodes(true)) do node.SceneObject:SetActive(false) end
  end
  run.generation = run.generation + 1
  run.nodes = nil
end

function clock.running() return run.nodes ~= nil end

function clock.warning() return run.nodes ~= nil and run.left <= WARN_SECONDS end

return clock
