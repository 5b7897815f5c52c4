-- Movement of table pieces. With the engine's tweens the pieces glide; without them they are
-- placed where they end, so the table plays the same either way.
local motion = {}

local api = Qmx_GameAPI

local function vector(x, y, z) return { x = x, y = y, z = z or 0 } end

function motion.animated()
  return api.Qmx_DoMoveRect ~= nil
end

-- Moves a rect transform's local position (its anchored position for centred anchors).
function motion.move(t, x, y, seconds)
  if api.Qmx_DoMoveRect and seconds and seconds > 0 then
    api.Qmx_DoMoveRect(t.SceneObject, seconds, vector(x, y))
  else
    t.AnchoredPosition = { x = x, y = y }
  end
end

function motion.place(t, x, y)
  if api.Qmx_DoKill then api.Qmx_DoKill(t.SceneObject) end
  t.AnchoredPosition = { x = x, y = y }
end

function motion.scale(t, s, seconds)
  if api.Qmx_DoScale and seconds and seconds > 0 then
    api.Qmx_DoScale(t.SceneObject, seconds, vector(s, s, 1))
  else
    t.LocalScale = vector(s, s, 1)
  end
end

-- Turns a card over: it narrows to an edge, takes its new face, and widens again.
function motion.flip(t, show_face, host, timer)
  if api.Qmx_DoScale and host then
    api.Qmx_DoScale(t.SceneObject, 0.12, vector(0, 1, 1))
    timer.after(host, 0.12, function()
      show_face()
      api.Qmx_DoScale(t.SceneObject, 0.12, vector(1, 1, 1))
    end)
  else
    show_face()
  end
end

-- A coin flies from one piece to another (both under the same full-screen parent).
function motion.fly(coin, x0, y0, x1, y1, seconds)
  coin.AnchoredPosition = { x = x0, y = y0 }
  coin.SceneObject:SetActive(true)
  motion.move(coin, x1, y1, seconds)
end

return motion
