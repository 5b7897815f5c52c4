syntax = "proto3";
package hall;

message GuestLogin { string device = 1; }
message Player { int64 uid = 1; string name = 2; int64 gold = 3; string avatar = 4; }
message Room { int32 id = 1; int32 game = 2; int32 base = 3; int32 players = 4; int32 seats = 5; }
