-- Movement of table pieces through the engine's tweens (each runs with the tweens' own easing).
local motion = {}

local api = Qmx_GameAPI

local function vector(x, y, z) return { x = x, y = y, z = z or 0 } end

-- Moves a rect transform's local position (its anchored position for centred anchors); no time places it.
function motion.move(t, x, y, seconds)
  if seconds and seconds > 0 then
    api.Qmx_DoMoveRect(t.SceneObject, seconds, vector(x, y))
  else
    motion.place(t, x, y)
  end
end

-- Puts a piece where it belongs at once, stopping any tween still moving it.
function motion.place(t, x, y)
  api.Qmx_DoKill(t.SceneObject)
  t.AnchoredPosition = { x = x, y = y }
end

-- Turns a card over: it narrows to an edge, takes its new face, and widens again.
function motion.flip(t, show_face, host, timer)
  api.Qmx_DoScale(t.SceneObject, 0.12, vector(0, 1, 1))
  timer.after(host, 0.12, function()
    show_face()
    api.Qmx_DoScale(t.SceneObject, 0.12, vector(1, 1, 1))
  end)
end

return motion
