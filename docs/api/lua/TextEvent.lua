---@meta

---A list of listeners taking one value.
---@class TextEvent
---@field ListenerCount integer (read-only)
TextEvent = {}

---@return TextEvent
function TextEvent.New() end

---@param listener fun(obj: string)
function TextEvent:AddListener(listener) end

---@param value string
function TextEvent:Invoke(value) end

function TextEvent:RemoveAllListeners() end

---@param listener fun(obj: string)
function TextEvent:RemoveListener(listener) end
