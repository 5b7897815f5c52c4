---@meta

---A list of listeners taking one value.
---@class Vector2Event
---@field ListenerCount integer (read-only)
Vector2Event = {}

---@return Vector2Event
function Vector2Event.New() end

---@param listener fun(obj: Vector2)
function Vector2Event:AddListener(listener) end

---@param value Vector2
function Vector2Event:Invoke(value) end

function Vector2Event:RemoveAllListeners() end

---@param listener fun(obj: Vector2)
function Vector2Event:RemoveListener(listener) end
