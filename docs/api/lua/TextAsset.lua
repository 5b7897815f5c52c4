---@meta

---@class TextAsset : Asset
---@field Bytes string (read-only)
---@field Text string (read-only)
TextAsset = {}

---@param name string
---@param bytes string
---@return TextAsset
---@overload fun(name: string, text: string): TextAsset
function TextAsset.New(name, bytes) end
