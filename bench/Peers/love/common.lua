-- Shared by the scenes: frame timing and the run's length. Each scene's main.lua sets
-- love.load/love.update/love.draw and calls timing.frame() once a frame from love.draw.
local timing = {}

local warmUp, measure = 1.5, 3.0
local started, last
local times = {}

function timing.frame()
  local now = love.timer.getTime()
  if not started then started = now end
  if last and now - started > warmUp then
    times[#times + 1] = (now - last) * 1000
  end
  last = now
  if now - started > warmUp + measure then
    table.sort(times)
    io.write(string.format("frame-ms: %.4f\n", times[math.floor(#times / 2) + 1]))
    io.write(string.format("frames: %d\n", #times))
    io.flush()
    love.event.quit(0)
  end
end

-- The 500 labels' places and texts, the same as the client's scene.
timing.columns, timing.cellWidth, timing.cellHeight = 10, 128, 14

function timing.label(i)
  return "金Ab币" .. (i % 100) .. "房Cd"
end

-- A font from a file anywhere on disk (love's own file system sees only the game's folder),
-- with the fallback's glyphs in its texture.
local function fileFont(path, size)
  local file = assert(io.open(path, "rb"))
  local bytes = file:read("*a")
  file:close()
  return love.graphics.newFont(love.filesystem.newFileData(bytes, path:match("[^/]+$")), size)
end

function timing.font(main, fallback, size)
  local font = fileFont(main, size)
  font:setFallbacks(fileFont(fallback, size))
  return font
end

function timing.drawLabels(labels)
  for i = 1, #labels do
    local l = labels[i]
    love.graphics.print(l.text, l.x, l.y)
  end
  timing.frame()
end

return timing
