---@meta

---@class Component
---@field Enabled boolean
---@field InstanceId integer (read-only)
---@field IsActiveAndEnabled boolean (read-only)
---@field IsDestroyed boolean (read-only)
---@field Name string (read-only)
---@field SceneObject SceneObject (read-only)
---@field Transform Transform (read-only)
local Component = {}

---@param action fun()
---@overload fun(self: Component, methodName: string)
---@overload fun(self: Component)
function Component:CancelInvoke(action) end

---@param action fun()
---@param delaySeconds number
---@overload fun(self: Component, methodName: string, delaySeconds: number)
function Component:Invoke(action, delaySeconds) end

---@param action fun()
---@param delaySeconds number
---@param rateSeconds number
---@overload fun(self: Component, methodName: string, delaySeconds: number, rateSeconds: number)
function Component:InvokeRepeating(action, delaySeconds, rateSeconds) end

---@param methodName string
---@return boolean
---@overload fun(self: Component): boolean
function Component:IsInvoking(methodName) end

---@param routine userdata
---@return Routine
function Component:StartRoutine(routine) end

function Component:StopAllRoutines() end

---@param routine Routine
function Component:StopRoutine(routine) end
