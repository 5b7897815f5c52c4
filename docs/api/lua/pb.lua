---@meta

---Schema (protobuf) messages: load a compiled schema set, then encode tables into message bytes for `Qmx_SendPBData` and decode the bytes the schema callback receives. Also `require "pb"`. Fields go by name; repeated fields are sequences, maps are tables, enums are names; absent scalars decode as their defaults, absent messages and oneof members as nil.
---@class pb
pb = {}

---Message `typeName` read from `bytes`. Unknown fields are skipped; damaged bytes raise an error naming the field.
---@param typeName string
---@param bytes string
---@return table
function pb.decode(typeName, bytes) end

---The bytes of message `typeName` made from `message`. A field the schema does not name, a value of the wrong type or two members of one oneof raise an error naming the field.
---@param typeName string
---@param message table
---@return string
function pb.encode(typeName, message) end

---Adds a compiled schema set (the bytes `protoc --descriptor_set_out` writes, as `Qmx_LoadPBFile` returns them); loads add up. Raises an error naming what is wrong; a set that fails changes nothing.
---@param bytes string
---@return boolean
function pb.load(bytes) end
