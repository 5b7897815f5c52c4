---@meta

---A sound: its encoded file (ogg, wav, mp3 as shipped in a bundle) and/or decoded samples. The backend decodes on first play and keeps the result in `Asset.BackendData`.
---@class AudioClip : Asset
---@field Channels integer (read-only)
---@field Format string (read-only) "ogg", "wav", "mp3" ... (the file extension without dot).
---@field Frequency integer (read-only)
---@field Length number
AudioClip = {}

---A clip over an encoded file; the length may be unknown (0) until decoded.
---@param name string
---@param data string
---@param format string
---@param lengthSeconds? number
---@return AudioClip
function AudioClip.FromEncoded(name, data, format, lengthSeconds) end

---A clip of interleaved samples from -1 to 1.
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
