---@meta

---@class AudioClip : Asset
---@field Channels integer (read-only)
---@field Format string (read-only)
---@field Frequency integer (read-only)
---@field Length number
AudioClip = {}

---@param name string
---@param data string
---@param format string
---@param lengthSeconds? number
---@return AudioClip
function AudioClip.FromEncoded(name, data, format, lengthSeconds) end

---@param name string
---@param samples number[]
---@param channels integer
---@param frequency integer
---@return AudioClip
function AudioClip.FromSamples(name, samples, channels, frequency) end

---@param name string
---@param lengthSeconds number
---@param channels? integer
---@param frequency? integer
---@return AudioClip
function AudioClip.New(name, lengthSeconds, channels, frequency) end
