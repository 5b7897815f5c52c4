---@meta

---File and directory operations on absolute paths for the scripts. Predicates and creators answer false on a file-system failure, readers answer none or the empty text, and the size, line and listing queries named so raise their errors to the script. File existence counts packed files.
---@class Qmx_FileUtil
Qmx_FileUtil = {}

---@param file string
---@param text string
function Qmx_FileUtil.AppendText(file, text) end

---@param directory string
function Qmx_FileUtil.ClearDirectory(directory) end

---@param file string
function Qmx_FileUtil.ClearFile(file) end

---Searches subdirectories only when asked to, as `GetFileNames` does.
---@param directory string
---@param pattern string
---@param searchChildren boolean
---@return boolean
---@overload fun(directory: string, pattern: string): boolean
function Qmx_FileUtil.Contains(directory, pattern, searchChildren) end

---@param source string
---@param destination string
function Qmx_FileUtil.Copy(source, destination) end

---@param directory string
function Qmx_FileUtil.CreateDirectory(directory) end

---@param file string
---@param bytes string
---@return boolean
---@overload fun(file: string): boolean
function Qmx_FileUtil.CreateFile(file, bytes) end

---@param directory string
function Qmx_FileUtil.DeleteDirectory(directory) end

---@param file string
function Qmx_FileUtil.DeleteFile(file) end

---The whole file; none when reading fails; a missing file raises its error.
---@param file string
---@return string
function Qmx_FileUtil.FileToBytes(file) end

---The file decoded with the named encoding ("utf-8", "gb2312" where installed, ...).
---@param file string
---@param encodingName string
---@return string
---@overload fun(file: string): string
function Qmx_FileUtil.FileToString(file, encodingName) end

---@param directory string
---@param pattern string
---@param searchChildren boolean
---@return string[]
---@overload fun(directory: string): string[]
function Qmx_FileUtil.GetDirectories(directory, pattern, searchChildren) end

---@param path string
---@return string
function Qmx_FileUtil.GetExtension(path) end

---@param path string
---@return string
function Qmx_FileUtil.GetFileName(path) end

---@param path string
---@return string
function Qmx_FileUtil.GetFileNameNoExtension(path) end

---@param directory string
---@param pattern string
---@param searchChildren boolean
---@return string[]
---@overload fun(directory: string): string[]
function Qmx_FileUtil.GetFileNames(directory, pattern, searchChildren) end

---@param file string
---@return integer
function Qmx_FileUtil.GetFileSize(file) end

---@param file string
---@return number
function Qmx_FileUtil.GetFileSizeByKB(file) end

---@param file string
---@return number
function Qmx_FileUtil.GetFileSizeByMB(file) end

---@param file string
---@return integer
function Qmx_FileUtil.GetLineCount(file) end

---@param directory string
---@return boolean
function Qmx_FileUtil.IsEmptyDirectory(directory) end

---@param directory string
---@return boolean
function Qmx_FileUtil.IsExistDirectory(directory) end

---@param file string
---@return boolean
function Qmx_FileUtil.IsExistFile(file) end

---@param source string
---@param destinationDirectory string
function Qmx_FileUtil.Move(source, destinationDirectory) end

---Reads from the stream's position to its end and closes it; none on error.
---@param stream userdata
---@return string
function Qmx_FileUtil.StreamToBytes(stream) end

---@param file string
---@param text string
function Qmx_FileUtil.WriteText(file, text) end
