-- Content updates before the hall starts. The client's settings name the upgrade guide's address
-- (their "update" section); without one the hall starts at once. Otherwise the guide and its
-- signature are fetched, the guide is analysed against the installed content (the shell refuses a
-- guide whose signature does not match the client's key), the files it lists are downloaded while
-- the loading screen shows bytes and speed, the new content is switched in all at once and the
-- scripts reload into it. A failure lets the player go on with what is installed, with a notice; a
-- broken download continues where it stopped at the next start. An update that takes too long
-- offers "Play now": the hall starts on what is installed and the update goes on at the next start.
local json = require "common.json"
local i18n = require "hall.i18n"

local update = {}

local DIR = "upgrade"
local GUIDE = DIR .. "/upgrade-guide.xml"
local FILES = DIR .. "/files"
local CONTENT = "StreamingAssets" -- the writable content folder, under the data folder
local MODULE = "update"
local NOTICE_SECONDS = 2.5
local SIGNATURE_BYTES = 4096 -- an Ed25519 signature in base64 is under a hundred

local TEXTS = {
  zh = {
    checking = "正在检查更新…",
    downloading = "正在下载更新：{0} / {1} · {2}/s",
    applying = "正在安装更新…",
    failed = "暂时无法更新，将使用当前版本",
    no_space = "存储空间不足，更新还需要 {0}",
  },
  en = {
    checking = "Checking for updates...",
    downloading = "Downloading the update: {0} of {1} · {2}/s",
    applying = "Installing the update...",
    failed = "The update could not be installed; playing the installed version",
    no_space = "Not enough free space for the update: {0} more needed",
  },
}

local state = nil

local function text(key, ...)
  local table_ = TEXTS[i18n.code()] or TEXTS.zh
  local args = { ... }
  return (table_[key]:gsub("{(%d+)}", function(n) return tostring(args[tonumber(n) + 1]) end))
end

local function size(bytes)
  if bytes >= 1048576 then return string.format("%.1f MB", bytes / 1048576) end
  return string.format("%.1f KB", bytes / 1024)
end

local function loading(path)
  local main = SceneObject.Find("main")
  return main and main.Transform:Find("Canvas/Loading/" .. path)
end

local function play_now_button(active)
  local button = loading("PlayNow")
  if button then button.SceneObject:SetActive(active) end
end

local function show(message, fraction)
  Qmx_UIAPI.Qmx_SetText(loading("Tip"), message)
  if fraction then Qmx_UIAPI.Qmx_SliderValue(loading("Slider"), math.floor(100 * fraction + 0.5)) end
end

-- Ends the check: the hall starts with what is installed. A problem stays on the loading screen
-- for a moment first, so the player sees why the update did not happen.
local function go_on(problem)
  local s = state
  state = nil
  if s == nil then return end
  play_now_button(false)
  if problem == nil then return s.go_on() end
  print("hall: update: " .. problem)
  show(problem)
  local main = SceneObject.Find("main")
  local host = main and main:GetComponent("Qmx_SocketManager")
  if host == nil then return s.go_on() end
  host:StartRoutine(Qmx_GameAPI.Qmx_WaitSecond(NOTICE_SECONDS, function() s.go_on() end, ""))
end

local function data(relative)
  return Qmx_GameAPI.Qmx_GetPersistentDataPath() .. "/" .. relative
end

-- No file may grow past what is expected of it (max_bytes), whatever its server says.
local function fetch(task, relative_url, target, max_bytes)
  Qmx_DownloadManageAPI.Qmx_NewTask(task, state.base .. relative_url, target, MODULE, "", max_bytes)
end


local function apply()
  state.applying = true
  play_now_button(false) -- the switch is a moment: no way out of it half done
  show(text("applying"), 1)
  if Qmx_HotUpgradeAPI.Qmx_ApplyUpgrade(FILES, "") ~= 0 then return go_on(text("failed")) end
  Qmx_HotUpgradeAPI.Qmx_DeleteDirectory(FILES)
  print("hall: update: installed, reloading")
  state = nil
  Qmx_GameAPI.Qmx_ResetLoad()
end

-- Hands every file to the download manager at once (it keeps a few on their way and starts the
-- next the moment one ends); the update is applied once the last one is in.
local function next_files()
  while state.index < #state.items do
    state.index = state.index + 1
    local item = state.items[state.index]
    local task = "file:" .. state.index
    state.running = state.running + 1
    state.received[task] = 0
    fetch(task, item.file, FILES .. "/" .. item.file, tonumber(item.size))
  end
  if state.running == 0 then apply() end -- nothing was left to fetch
end

-- The shell reads the guide off the main thread; the loading screen goes on meanwhile.
local function analyse()
  state.analysing = true
  Qmx_HotUpgradeAPI.Qmx_AnalyseAsync(GUIDE, "", "OnUpgradeAnalysed")
end

local function on_analysed(result)
  if state == nil or not state.analysing then return end
  state.analysing = nil
  local analysis = json.decode(result) or {}
  if analysis.TotalSize == nil then return go_on(text("failed")) end -- refused or broken guide
  state.items = analysis.UpgradeItems or {}
  -- The guide keeps naming the files an update removed: only those still installed are work.
  local deletes = 0
  for _, path in ipairs(analysis.DeleteItems or {}) do
    local installed = data(CONTENT .. "/" .. path)
    if Qmx_FileUtil.IsExistFile(installed) or Qmx_FileUtil.IsExistDirectory(installed) then deletes = deletes + 1 end
  end
  if #state.items == 0 and deletes == 0 then return go_on() end -- up to date
  local missing = Qmx_HotUpgradeAPI.Qmx_CheckFreeSpace(analysis.TotalSize)
  if missing > 0 then return go_on(text("no_space", size(missing))) end
  state.total = analysis.TotalSize
  state.done = 0
  state.index = 0
  state.running = 0
  state.received = {}
  state.deltas = {}
  print("hall: update: " .. #state.items .. " files, " .. state.total .. " bytes")
  next_files()
end

-- Looks for an update, then calls go_on_with_hall unless it reloads into new content.
function update.check(go_on_with_hall)
  local url = Qmx_HotUpgradeAPI.Qmx_GetUpdateUrl()
  if url == nil or url == "" then return go_on_with_hall() end
  state = { go_on = go_on_with_hall, base = string.match(url, "^(.*/)") or url, guide_name = string.match(url, "([^/]*)$") }
  show(text("checking"), 0)
  Qmx_DownloadManageAPI.Qmx_SetOption("PROGRESS_FUNC", "OnDownloadProgress")
  Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", "OnDownloadEnd")
  Qmx_FileUtil.DeleteFile(data(GUIDE .. ".sig")) -- a signature of an older guide must not stand in
  fetch("guide", state.guide_name, GUIDE, Qmx_HotUpgradeAPI.Qmx_GetMaxGuideSize())
  -- A slow update server must not keep the player from the hall: after a while they may start on
  -- what is installed (the kept parts continue at the next start).
  local main = SceneObject.Find("main")
  local host = main and main:GetComponent("Qmx_SocketManager")
  local this_check = state
  if host then
    host:StartRoutine(Qmx_GameAPI.Qmx_WaitSecond(Qmx_HotUpgradeAPI.Qmx_GetPlayNowSeconds(), function()
      if state == this_check and not state.applying then play_now_button(true) end
    end, ""))
  end
end

-- "Play now" on the loading screen.
function update.play_now()
  if state == nil then return end
  print("hall: update: the player starts on the installed content; the update goes on at the next start")
  go_on()
end

function OnUpgradeAnalysed(result) on_analysed(result) end
function OnClickPlayNow() update.play_now() end

function update.on_progress(module, task, total, received, delta, param)
  if state == nil or module ~= MODULE or state.received == nil or state.received[task] == nil then return end
  state.received[task] = received
  state.deltas[task] = delta
  -- Each running file reports every half second of game time: its bytes since its last report,
  -- summed over the running files, give the speed.
  local done, speed = state.done, 0
  for running, bytes in pairs(state.received) do
    done = done + bytes
    speed = speed + (state.deltas[running] or 0) * 2
  end
  show(text("downloading", size(done), size(state.total), size(speed)), done / math.max(1, state.total))
end

function update.on_end(module, task, total, result, param)
  if state == nil or module ~= MODULE then return end
  if task == "guide" then
    if result ~= "Success" then return go_on(text("failed")) end
    fetch("signature", state.guide_name .. ".sig", GUIDE .. ".sig", SIGNATURE_BYTES)
  elseif task == "signature" then
    analyse() -- an unsigned guide is the shell's to refuse when the client has a key
  elseif state.received and state.received[task] then
    local index = tonumber(string.match(task, "%d+$"))
    state.received[task] = nil
    state.deltas[task] = nil
    state.running = state.running - 1
    -- A file that failed ends the update at once, as "Play now" does: the files still on their way
    -- are kept for the next start.
    if result ~= "Success" then return go_on(text("failed")) end
    state.done = state.done + tonumber(state.items[index].size)
    if state.running == 0 then apply() end
  end
end

return update
