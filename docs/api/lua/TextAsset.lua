---@meta

---Bytes of a file from a bundle (scripts, tables, schemas); `TextAsset.Text` reads them as UTF-8.
---@class TextAsset : Asset
---@field Bytes string (read-only)
---@field Text string (read-only) The bytes as UTF-8 text, without a leading byte-order mark.
TextAsset = {}

---@param name string
---@param bytes string
---@return TextAsset
---@overload fun(name: string, text: string): TextAsset
function TextAsset.New(name, bytes) end
