namespace Qmx.GameServer.Protocol;

/// <summary>What a frame's payload holds. The client reads any value other than 1 as JSON text.</summary>
public enum PayloadKind : byte
{
    Json = 0,
    Schema = 1,
}
