-- 500 labels of mixed Chinese and Latin at 16 px whose text changes every frame.
-- Arguments: the main font's file and the Chinese fallback's file.
package.path = love.filesystem.getSource() .. "/../?.lua;" .. package.path
local timing = require("common")
local labels = {}
local frame = 0

function love.load(args)
  love.graphics.setFont(timing.font(args[1], args[2], 16))
  for i = 0, 499 do
    labels[#labels + 1] = { x = (i % timing.columns) * timing.cellWidth + 4, y = math.floor(i / timing.columns) * timing.cellHeight, text = "" }
  end
end

function love.update(dt)
  frame = frame + 1
  for i = 1, #labels do
    labels[i].text = "金" .. ((frame + i) % 1000) .. "币" .. i .. "房"
  end
end

function love.draw()
  timing.drawLabels(labels)
end
