---@meta

---A 2D vector: a table {x, y}; supports + - * / and ==. C# also accepts {x = 1, y = 2} and {1, 2}.
---@class Vector2
---@field x number
---@field y number
Vector2 = {}

---The length of `a - b`.
---@param a Vector2
---@param b Vector2
---@return number
function Vector2.Distance(a, b) end

---The dot product.
---@param a Vector2
---@param b Vector2
---@return number
function Vector2.Dot(a, b) end

---From `a` to `b` by `t`, clamped to 0..1.
---@param a Vector2
---@param b Vector2
---@param t number
---@return Vector2
function Vector2.Lerp(a, b, t) end

---The length.
---@param a Vector2
---@return number
function Vector2.Magnitude(a) end

---A new value; missing components are 0.
---@param x? number
---@param y? number
---@return Vector2
function Vector2.New(x, y) end

---The value scaled to length 1 (all zeros when its length is about 0).
---@param a Vector2
---@return Vector2
function Vector2.Normalize(a) end
