---@meta

---A list of listeners taking one value.
---@class FloatEvent
---@field ListenerCount integer (read-only)
FloatEvent = {}

---@return FloatEvent
function FloatEvent.New() end

---@param listener fun(obj: number)
function FloatEvent:AddListener(listener) end

---@param value number
function FloatEvent:Invoke(value) end

function FloatEvent:RemoveAllListeners() end

---@param listener fun(obj: number)
function FloatEvent:RemoveListener(listener) end
