---@meta

---A 4D vector: a table {x, y, z, w}; supports + - * / and ==.
---@class Vector4
---@field w number
---@field x number
---@field y number
---@field z number
Vector4 = {}

---The length of `a - b`.
---@param a Vector4
---@param b Vector4
---@return number
function Vector4.Distance(a, b) end

---The dot product.
---@param a Vector4
---@param b Vector4
---@return number
function Vector4.Dot(a, b) end

---From `a` to `b` by `t`, clamped to 0..1.
---@param a Vector4
---@param b Vector4
---@param t number
---@return Vector4
function Vector4.Lerp(a, b, t) end

---The length.
---@param a Vector4
---@return number
function Vector4.Magnitude(a) end

---A new value; missing components are 0.
---@param x? number
---@param y? number
---@param z? number
---@param w? number
---@return Vector4
function Vector4.New(x, y, z, w) end

---The value scaled to length 1 (all zeros when its length is about 0).
---@param a Vector4
---@return Vector4
function Vector4.Normalize(a) end
