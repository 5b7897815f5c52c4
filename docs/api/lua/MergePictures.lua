---@meta

---Captures the whole screen with the built-in stamp "Texture/qrcode" turned half a turn into its top-right corner, and writes "Capture.png". The file goes to the data folder: the package's content folder is read-only.
---@class MergePictures : Component
---@field FileName string (constant)
---@field StampResource string (constant)
---@field CapturePath string (read-only) Where the capture is written.
MergePictures = {}

function MergePictures:CaptureScreenShot() end
