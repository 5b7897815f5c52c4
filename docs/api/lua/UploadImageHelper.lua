---@meta

---Photo upload and texture resizing for the scripts. Uploads answer through the delegate with (code, text): 3 and the limit in MiB when the JPEG is too large; otherwise 2 with the server's answer, or with the error text when the upload failed. Resizing runs on the CPU with the same bilinear sampling a render target blit uses.
---@class UploadImageHelper
---@field CodeAnswered integer (constant)
---@field CodeTooLarge integer (constant)
---@field DefaultLimit integer (constant)
---@field JpegQuality integer (constant)
---@field limitlen integer The largest JPEG that is uploaded, in bytes (per world; scripts may change it).
UploadImageHelper = {}

---Draws `source` into a `width` × `height` target and reads that back into a new texture of the source's size (from its bottom-left corner; any part the target does not cover stays clear).
---@param source Texture
---@param width integer
---@param height integer
---@return Texture
function UploadImageHelper.DuplicateTexture(source, width, height) end

---Null for no source; otherwise the source drawn into a new `width` × `height` texture of its format.
---@param source Texture
---@param width integer
---@param height integer
---@return Texture
function UploadImageHelper.ResizeTexture(source, width, height) end

---A new `targetWidth` × `targetHeight` texture; pixel (x, y) samples the source at (x / width, y / height).
---@param source Texture
---@param targetWidth integer
---@param targetHeight integer
---@return Texture
function UploadImageHelper.ScaleTexture(source, targetWidth, targetHeight) end

---Uploads JPEG bytes as the form file "photo" named "upheader_{id}.jpg"; refuses more than `limitlen` bytes.
---@param id string
---@param bytes string
---@param upurl string
---@param action fun(arg1: integer, arg2: string)
function UploadImageHelper.UpLoadTexture(id, bytes, upurl, action) end

---Encodes `tex` as JPEG and uploads it as the form file "photo". Needs a script state.
---@param id string
---@param tex Texture
---@param upurl string
---@param action fun(arg1: integer, arg2: string)
function UploadImageHelper.UploadImages(id, tex, upurl, action) end
