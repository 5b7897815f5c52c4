---@meta

---A list of listeners taking one value.
---@class BoolEvent
---@field ListenerCount integer (read-only)
BoolEvent = {}

---@return BoolEvent
function BoolEvent.New() end

---@param listener fun(obj: boolean)
function BoolEvent:AddListener(listener) end

---@param value boolean
function BoolEvent:Invoke(value) end

function BoolEvent:RemoveAllListeners() end

---@param listener fun(obj: boolean)
function BoolEvent:RemoveListener(listener) end
