---@meta

---Functions the engine calls every frame, by phase: "Update", "LateUpdate" or "FixedUpdate".
---@class Looper
Looper = {}

---Hooks `fn` to `phase`; it is called with the frame's time step. Returns `fn`.
---@param phase string
---@param fn fun(dt: number)
---@return fun(dt: number)
function Looper.Add(phase, fn) end

---Unhooks `fn` from `phase`; false when it was not hooked.
---@param phase string
---@param fn fun(dt: number)
---@return boolean
function Looper.Remove(phase, fn) end
