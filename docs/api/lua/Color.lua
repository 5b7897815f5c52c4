---@meta

---A colour: a table {r, g, b, a} with components from 0 to 1.
---@class Color
---@field a number
---@field b number
---@field g number
---@field r number
Color = {}

---A new colour; missing colour components are 0, a missing alpha 1.
---@param r? number
---@param g? number
---@param b? number
---@param a? number
---@return Color
function Color.New(r, g, b, a) end
