---@meta

---@class SceneObject
---@field ActiveInHierarchy boolean (read-only)
---@field ActiveSelf boolean (read-only)
---@field InstanceId integer (read-only)
---@field IsDestroyed boolean (read-only)
---@field Layer integer
---@field Name string
---@field RectTransform RectTransform (read-only)
---@field Tag string
---@field Transform Transform (read-only)
SceneObject = {}

---@param name string
---@param parent Transform
---@param rectTransform boolean
---@return SceneObject
function SceneObject.Create(name, parent, rectTransform) end

---@param name string
---@param parent? Transform
---@return SceneObject
function SceneObject.CreateUI(name, parent) end

---@param target userdata
---@param delaySeconds? number
function SceneObject.Destroy(target, delaySeconds) end

---@param target userdata
function SceneObject.DestroyImmediate(target) end

---@param nameOrPath string
---@return SceneObject
function SceneObject.Find(nameOrPath) end

---@param original SceneObject
---@param parent? Transform
---@return SceneObject
---@overload fun(template: userdata, parent?: Transform): SceneObject
function SceneObject.Instantiate(original, parent) end

---@param obj userdata
---@return boolean
function SceneObject.IsAlive(obj) end

---@param name string
---@param parent Transform
---@return SceneObject
---@overload fun(name: string): SceneObject
function SceneObject.New(name, parent) end

---@param type userdata
---@return Component
function SceneObject:AddComponent(type) end

---@param type userdata
---@return Component
---@overload fun(self: SceneObject, typeName: string): Component
function SceneObject:GetComponent(type) end

---@param method string
---@param text? string
---@return boolean
function SceneObject:SendMessage(method, text) end

---@param value boolean
function SceneObject:SetActive(value) end
