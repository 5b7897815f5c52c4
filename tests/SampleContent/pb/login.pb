syntax = "proto3";
message Login { string name = 1; }
