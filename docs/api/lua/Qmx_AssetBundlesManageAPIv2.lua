---@meta

---The scripts' door to the bundle manager; every operation is neutral when there is none.
---@class Qmx_AssetBundlesManageAPIv2
Qmx_AssetBundlesManageAPIv2 = {}

---@param taskId integer
---@param param any
---@return integer
function Qmx_AssetBundlesManageAPIv2.Qmx_CancelLoadingTask(taskId, param) end

---@return string
function Qmx_AssetBundlesManageAPIv2.Qmx_GetLoadMode() end

---@param key string
---@return boolean
function Qmx_AssetBundlesManageAPIv2.Qmx_IsAssetBundleLoaded(key) end

---Starts a load task; the parameter comes back as the fourth argument of every notification. Always 0.
---@param bundleFiles string[]
---@param progressFreq number
---@param param any
---@return integer
function Qmx_AssetBundlesManageAPIv2.Qmx_LoadAssetBundle(bundleFiles, progressFreq, param) end

---The schema's bytes; an empty buffer when not found.
---@param fileName string
---@return string
function Qmx_AssetBundlesManageAPIv2.Qmx_LoadPBFile(fileName) end

---A WebP picture decoded into a texture with mipmaps and linear colour, or null (also for no name).
---@param fileName string
---@return Texture
function Qmx_AssetBundlesManageAPIv2.Qmx_LoadWebp(fileName) end

---@param option string
---@param value integer
---@return integer
---@overload fun(option: string, value: number): integer
---@overload fun(option: string, value: string): integer
function Qmx_AssetBundlesManageAPIv2.Qmx_SetOption(option, value) end

function Qmx_AssetBundlesManageAPIv2.Qmx_UnloadAllAssetBundles() end

---@param key string
---@return integer
function Qmx_AssetBundlesManageAPIv2.Qmx_UnloadAssetBundle(key) end

---@param key string
---@return integer
function Qmx_AssetBundlesManageAPIv2.Qmx_UnloadAssetBundle2(key) end

---@param name string
function Qmx_AssetBundlesManageAPIv2.Qmx_UnloadDependFile(name) end
