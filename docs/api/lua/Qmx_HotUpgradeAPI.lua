---@meta

---Hot upgrade for the scripts: marker files, the analysis of an upgrade guide against the content already present, checksums, and copying downloaded files into the writable content directory. Paths are relative to the persistent data directory (or its "StreamingAssets") and may not leave it. Downloaded files that the last analysed guide lists are moved in only when their size and SHA-1 match it, and an update lands all at once (see `ContentActivation`).
---@class Qmx_HotUpgradeAPI
---@field FreeSpaceMargin integer (constant) Bytes kept free beyond what an update needs.
---@field LastGuide userdata (read-only) The current world's last guide analysed without a fault (null after a refusal, or a guide with no files once an update of this start landed); downloads and activation are checked against it.
---@field MaxFileBytes integer (constant) The largest content file a guide may name; anything bigger is a hostile or broken guide.
Qmx_HotUpgradeAPI = {}

---Compares the guide with the content in `checkDir` (under the writable content directory, then the package) and answers the JSON of what to download; "{}" on any failure. With an update key in the settings the guide's signature is checked first. A guide that names a place outside the compared folder, a size no content file has, or work that could never come to rest, or that is older than the installed version, is refused whole.
---@param guide string
---@param checkDir string
---@return string
function Qmx_HotUpgradeAPI.Qmx_Analyse(guide, checkDir) end

---As `Qmx_Analyse`, read and compared off the main thread (a large guide hashes many files); the JSON reaches the script function `func` on the main thread.
---@param guide string
---@param checkDir string
---@param func string
function Qmx_HotUpgradeAPI.Qmx_AnalyseAsync(guide, checkDir, func) end

---As `Qmx_MoveAllImproveToPersistent`, and also removes the analysed guide's delete items in the same switch: the whole update lands at once. The downloaded files are moved in, not copied; an update that only removes files has no download directory. The guide's version is marked installed with it. One update lands per start of the client. Returns 0 when it landed, -1 when not.
---@param dlTempDir string
---@param targetDir string
---@return integer
function Qmx_HotUpgradeAPI.Qmx_ApplyUpgrade(dlTempDir, targetDir) end

---How many bytes are missing on the data folder's disk for a download of `bytes`; 0 when it fits.
---@param bytes integer
---@return integer
function Qmx_HotUpgradeAPI.Qmx_CheckFreeSpace(bytes) end

---@param dir string
function Qmx_HotUpgradeAPI.Qmx_CreateDirectory(dir) end

---@param dir string
function Qmx_HotUpgradeAPI.Qmx_DeleteDirectory(dir) end

---@param type string
---@return boolean
function Qmx_HotUpgradeAPI.Qmx_GetEnabled(type) end

---The largest upgrade guide the settings take, in bytes (for the guide's download).
---@return integer
function Qmx_HotUpgradeAPI.Qmx_GetMaxGuideSize() end

---Seconds after which an update still on its way lets the player start on the installed content.
---@return number
function Qmx_HotUpgradeAPI.Qmx_GetPlayNowSeconds() end

---SHA-1 of a file (packed files through the native side), or the empty text.
---@param path string
---@return string
function Qmx_HotUpgradeAPI.Qmx_GetSHA1(path) end

---The address of the upgrade guide from the settings; empty when the client checks for no update.
---@return string
function Qmx_HotUpgradeAPI.Qmx_GetUpdateUrl() end

---@param guide string
function Qmx_HotUpgradeAPI.Qmx_InitGuide(guide) end

---@param version string
function Qmx_HotUpgradeAPI.Qmx_InitHallGuide(version) end

---@param guide string
---@return boolean
function Qmx_HotUpgradeAPI.Qmx_IsGuideExists(guide) end

---Moves the downloaded tree into the writable content directory, replacing files of the same name. Every file the analysed guide lists must have the guide's size and SHA-1, or nothing is moved; the new content is switched in at once, so an interrupted move never leaves a mixture of versions where the bundle manager looks first. Returns 0.
---@param dlTempDir string
---@param targetDir string
---@return integer
function Qmx_HotUpgradeAPI.Qmx_MoveAllImproveToPersistent(dlTempDir, targetDir) end
