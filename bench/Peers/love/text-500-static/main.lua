-- 500 labels of mixed Chinese and Latin at 16 px that never change.
-- Arguments: the main font's file and the Chinese fallback's file.
package.path = love.filesystem.getSource() .. "/../?.lua;" .. package.path
local timing = require("common")
local labels = {}

function love.load(args)
  love.graphics.setFont(timing.font(args[1], args[2], 16))
  for i = 0, 499 do
    labels[#labels + 1] = { x = (i % timing.columns) * timing.cellWidth + 4, y = math.floor(i / timing.columns) * timing.cellHeight, text = timing.label(i) }
  end
end

function love.draw()
  timing.drawLabels(labels)
end
