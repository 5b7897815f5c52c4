---@meta

---A 3D vector: a table {x, y, z}; supports + - * / and ==.
---@class Vector3
---@field x number
---@field y number
---@field z number
Vector3 = {}

---The length of `a - b`.
---@param a Vector3
---@param b Vector3
---@return number
function Vector3.Distance(a, b) end

---The dot product.
---@param a Vector3
---@param b Vector3
---@return number
function Vector3.Dot(a, b) end

---From `a` to `b` by `t`, clamped to 0..1.
---@param a Vector3
---@param b Vector3
---@param t number
---@return Vector3
function Vector3.Lerp(a, b, t) end

---The length.
---@param a Vector3
---@return number
function Vector3.Magnitude(a) end

---A new value; missing components are 0.
---@param x? number
---@param y? number
---@param z? number
---@return Vector3
function Vector3.New(x, y, z) end

---The value scaled to length 1 (all zeros when its length is about 0).
---@param a Vector3
---@return Vector3
function Vector3.Normalize(a) end
