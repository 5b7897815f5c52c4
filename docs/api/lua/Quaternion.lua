---@meta

---A rotation: a table {x, y, z, w}.
---@class Quaternion
---@field w number
---@field x number
---@field y number
---@field z number
Quaternion = {}

---The rotation that turns nothing.
---@return Quaternion
function Quaternion.Identity() end

---A new value; missing components are 0.
---@param x? number
---@param y? number
---@param z? number
---@param w? number
---@return Quaternion
function Quaternion.New(x, y, z, w) end
