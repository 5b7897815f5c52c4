---@meta

---A list of listeners called in the order added; an error in one is logged and the rest still run.
---@class UIEvent
---@field ListenerCount integer (read-only)
UIEvent = {}

---@return UIEvent
function UIEvent.New() end

---@param listener fun()
function UIEvent:AddListener(listener) end

function UIEvent:Invoke() end

function UIEvent:RemoveAllListeners() end

---@param listener fun()
function UIEvent:RemoveListener(listener) end
