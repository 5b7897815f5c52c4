---@meta

---A list of listeners taking one value.
---@class IntEvent
---@field ListenerCount integer (read-only)
IntEvent = {}

---@return IntEvent
function IntEvent.New() end

---@param listener fun(obj: integer)
function IntEvent:AddListener(listener) end

---@param value integer
function IntEvent:Invoke(value) end

function IntEvent:RemoveAllListeners() end

---@param listener fun(obj: integer)
function IntEvent:RemoveListener(listener) end
