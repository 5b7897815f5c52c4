-- 10,000 tinted 32 px sprites of one picture, each moved from Lua every frame.
package.path = love.filesystem.getSource() .. "/../?.lua;" .. package.path
local timing = require("common")
local sprites = {}
local image
local t = 0

function love.load()
  local data = love.image.newImageData(32, 32)
  data:mapPixel(function(x, y)
    local v = (math.floor(x / 8) + math.floor(y / 8)) % 2 == 0 and 1 or 0.7
    return v, v, v, 1
  end)
  image = love.graphics.newImage(data)
  for i = 0, 9999 do
    sprites[#sprites + 1] = { x0 = (i * 37) % 1248, y0 = (i * 53) % 688, phase = i * 0.01,
      r = (i % 7) / 6, g = (i % 5) / 4, b = (i % 3) / 2 }
  end
end

function love.update(dt)
  t = t + 1 / 60
  for i = 1, #sprites do
    local s = sprites[i]
    s.x = s.x0 + math.sin(t + s.phase) * 20
    s.y = s.y0 + math.cos(t + s.phase) * 20
  end
end

function love.draw()
  for i = 1, #sprites do
    local s = sprites[i]
    love.graphics.setColor(s.r, s.g, s.b, 1)
    love.graphics.draw(image, s.x, s.y)
  end
  love.graphics.setColor(1, 1, 1, 1)
  timing.frame()
end
