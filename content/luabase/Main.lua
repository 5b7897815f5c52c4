-- The demo hall's entry. The shell runs this file, then calls Main().
-- Modules come from the "luabase" and "lua" bundles through the shell's module loader.

local app = require "hall.app"

function Main()
  app.start()
end

-- Called by the shell after each scene load with the scene's build index.
function OnLevelWasLoaded(index)
  print("hall: scene " .. tostring(index) .. " loaded")
end

-- The shell's connection status callback: (name, status word, value).
function OnRemoteStatus(name, status, value)
  app.on_status(name, status, value)
end

-- JSON packets from the game server: (connection name, command, text, byte count).
function OnRemotePackage(name, cmd, text, length)
  app.on_packet(cmd, text)
end

-- Schema packets from the game server: (command, bytes), decoded with the hall's schemas.
function OnRemotePBPackage(cmd, bytes)
  app.on_schema_packet(cmd, bytes)
end

-- Localized text components hand their key to the scripts once the scripts run.
function LocalizeText(t, key, ...)
  app.localize(t, key, ...)
end

-- Bundle loads report here: (task id, "progress"/"complete"/"exception", JSON detail, parameter).
function OnBundleNotice(task, kind, detail, param)
  app.on_bundle(task, kind, detail, param)
end

-- The native side's answer to the start-up command question: the link or command the client was started with.
function on_external_get_enter_tableid(command)
  app.on_startup_command(command)
end

-- Downloads (the content update's): progress every half second, then the result word.
function OnDownloadProgress(module, task, total, received, delta, param) app.on_download_progress(module, task, total, received, delta, param) end
function OnDownloadEnd(module, task, total, result, param) app.on_download_end(module, task, total, result, param) end

-- The clipboard holds the copied text now (a room link).
function on_copytext_toclipboard_finish(text)
  print("hall: copied " .. tostring(text))
end

-- A recycling list asks for one row to be filled.
function create_per_item(item)
  app.fill_row(item)
end

-- Buttons and sliders of the hall's screens.
function OnClickSettings() app.open_settings() end
function OnCloseSettings() app.close_settings() end
function OnClickLanguageZh() app.set_language("zh") end
function OnClickLanguageEn() app.set_language("en") end
function OnClickRoom(node) app.enter_room(node) end
function OnClickJoin() app.open_join() end
function OnClickCardTable() require("hall.cardtable").open() end
function OnCloseJoin() app.close_join() end
function OnJoinNumber(number) app.join_number(number) end
function OnMusicVolume(value) app.set_music_volume(value) end
function OnSoundVolume(value) app.set_sound_volume(value) end
function getPaoMaText() app.next_announcement() end
function OnTableLeave() app.leave_table() end
function OnTableSqueeze() app.reveal_card("squeeze") end
function OnTablePeel() app.reveal_card("peel") end
function OnClickWheel() app.open_wheel() end
function OnSpinWheel() app.spin_wheel() end
function OnCloseWheel() app.close_wheel() end
function showLuckResult() app.wheel_at_rest() end
function OnTableShare() app.share_table() end
function OnTableShared(path) app.table_shared() end
function OnTableSqueezed(n) app.card_turned() end
function OnTablePeeled() app.card_turned() end
function OnTableOpenCard() app.open_card() end
function OnTableTalkDown() app.talk_down() end
function OnTableTalkUp() app.talk_up() end
-- The voice manager: the own message is uploaded (file id, length in ms), or a message finished playing.
function OnRecordEnd(file, ms) app.on_record_end(file, ms) end
function OnPlayRecordEnd(uid, next_uid, next_path, next_type) end
