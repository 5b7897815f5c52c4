-- The scenes share their window settings (window.lua, next to the scene folders).
package.path = love.filesystem.getSource() .. "/../?.lua;" .. package.path
require("window")
