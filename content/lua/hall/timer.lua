-- Waits that run as routines on a screen's own component: closing the screen ends them, so a
-- table that is left never acts on its own afterwards.
local timer = {}

-- Calls fn after `seconds` of game time; host is any component of the screen.
function timer.after(host, seconds, fn)
  if host == nil then return end
  host:StartRoutine(Qmx_GameAPI.Qmx_WaitSecond(seconds, function() fn() end, ""))
end

-- The component of a screen's root that carries its waits.
function timer.host_of(root)
  return root and root.SceneObject:GetComponent("Image")
end

return timer
