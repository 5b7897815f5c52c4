
ÿ
bullfight.proto	bullfight" 
RoundResult
round (Rround
banker (Rbanker
void (Rvoid%
hands (2.bullfight.HandRhands
delta (Rdelta
gold (Rgold"Š
Hand
seat (Rseat
cards (Rcards
value (Rvalue
multiple (Rmultiple
bull (Rbull
left (RleftB)ª&Qmx.GameServer.Demo.BullFight.Messagesbproto3