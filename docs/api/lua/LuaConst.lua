---@meta

---Where scripts live outside the bundles: the hall's scripts (`luaDir`), the games' (`luaGamesDir`), the resources beside them (`luaResourceDir`), the script host's own library and the per-platform folder under the persistent data directory (`luaResDir`). Computed once per world, on first use, from the application's folder and the persistent data directory of the running world, unless its configuration fixed them. Released clients read their scripts from bundles only; the development mode (the client's "--dev-content") points these folders at a content folder and the script host searches them before the bundles.
---@class LuaConst
---@field DevelopmentMode boolean (read-only) Whether the folders point at a content folder whose scripts the script host reads first.
---@field hostLibraryDir string (read-only) The script host's own library folder.
---@field luaDir string (read-only)
---@field luaGamesDir string (read-only)
---@field luaResDir string (read-only) "{persistent data}/{osDir}/Lua".
---@field luaResourceDir string (read-only)
---@field openLuaDebugger boolean No script debugger is attached to the script host; false unless a script sets it.
---@field openLuaSocket boolean
---@field openZbsDebugger boolean
---@field osDir string (constant) The platform's folder name (the desktop presents itself as the Android build).
---@field zbsDir string
LuaConst = {}
