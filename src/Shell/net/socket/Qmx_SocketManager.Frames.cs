using System.Text;
using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>The outgoing frames: JSON, schema and talk frames, built and handed to the send path.</summary>
public sealed partial class Qmx_SocketManager
{
    private const byte JsonKind = 0;
    private const byte SchemaKind = 1;

    private byte[]? currentTalkData;

    /// <summary>
    /// Frames a JSON text and hands it to <see cref="Qmx_SendData"/>. Returns -1 when the text is
    /// missing or too large, else 0 whether or not the frame could then be queued. The name is not
    /// used: every frame goes to the single current connection.
    /// </summary>
    public int Qmx_SendJsonData(string? name, int servertype, int iszip, uint msgCmd, string? message) =>
        SendJson(msgCmd, message, servertype, iszip, heartbeat: false);

    /// <summary>A JSON frame from the scripts or, with <paramref name="heartbeat"/>, from the heartbeat thread.</summary>
    internal int SendJson(uint msgCmd, string? message, int servertype, int iszip, bool heartbeat)
    {
        if (message is null)
            return -1;
        byte[] payload = Encoding.UTF8.GetBytes(message);
        if (payload.Length > Qmx_MAX_PAYLOAD_SIZE)
        {
            Log.Warning($"Socket:JSON payload too large: {payload.Length}");
            return -1;
        }
        SendData(payload, OutgoingFrames.NewDataFrame(payload.Length, iszip, JsonKind, servertype, msgCmd), heartbeat);
        return 0;
    }

    /// <summary>Frames schema-encoded bytes and hands them to <see cref="Qmx_SendData"/>; results as for JSON.</summary>
    public int Qmx_SendPBData(string? name, int servertype, int iszip, uint protoid, byte[]? message)
    {
        if (message is null || message.Length > Qmx_MAX_PAYLOAD_SIZE)
        {
            Log.Warning($"Socket:PB payload invalid: {message?.Length ?? -1}");
            return -1;
        }
        Qmx_SendData(message, OutgoingFrames.NewDataFrame(message.Length, iszip, SchemaKind, servertype, protoid));
        return 0;
    }

    /// <summary>
    /// Copies the payload into a frame whose first 12 bytes are filled and queues it on the current
    /// connection. Returns 0 when queued, -1 when the frame is invalid or there is no connected socket.
    /// </summary>
    public int Qmx_SendData(byte[]? message, byte[]? data) => SendData(message, data, heartbeat: false);

    private int SendData(byte[]? message, byte[]? data, bool heartbeat)
    {
        if (message is null || data is null || data.Length != message.Length + OutgoingFrames.DataFrameOverhead)
        {
            Log.Error("Socket:DoSend invalid protocol frame");
            return -1;
        }
        message.CopyTo(data, OutgoingFrames.DataFrameOverhead);
        return QueueSend(data, RemoteInfo.name, heartbeat) ? 0 : -1;
    }

    /// <summary>
    /// Builds and holds the first stage of a talk frame, replacing any held one. Nothing is held
    /// without a text, without a connected socket, or for a text over 65525 bytes.
    /// </summary>
    public void Qmx_GenTalkData(string? name, int version, uint msgCmd, string? message)
    {
        currentTalkData = null;
        if (message is null || !m_Connection.TryGetCurrent(out _, out _))
            return;
        byte[] text = Encoding.UTF8.GetBytes(message);
        if (text.Length > Qmx_MAX_PAYLOAD_SIZE)
        {
            Log.Warning($"Socket:Talk payload too large: {text.Length}");
            return;
        }
        currentTalkData = OutgoingFrames.TalkFirstStage(version, msgCmd, text);
    }

    /// <summary>
    /// Appends the extra bytes to the held talk frame and queues the result. The held frame is
    /// discarded afterwards in every case.
    /// </summary>
    public void Qmx_CombineTalkDataAndSend(byte[]? extdata)
    {
        byte[]? held = currentTalkData;
        currentTalkData = null;
        if (extdata is null || held is null)
            return;
        if (extdata.Length > OutgoingFrames.MaxFrameLength || held.Length + extdata.Length > OutgoingFrames.MaxFrameLength)
        {
            Log.Warning($"Socket:Talk frame too large: {held.Length + extdata.Length + 2}");
            return;
        }
        QueueSend(OutgoingFrames.CombineTalk(held, extdata), RemoteInfo.name, heartbeat: false);
    }

    /// <summary>
    /// Queues a whole frame for the current connection; the observers hear it first. Refused (false)
    /// when the frame is empty or no connection is current. With a feed standing in for the network
    /// nothing is sent, and the frame counts as accepted.
    /// </summary>
    internal bool QueueSend(byte[] data, string? remoteName, bool heartbeat = false)
    {
        if (data.Length == 0)
            return false;
        var seams = SocketWorldState.Of(World);
        seams.Observer?.FrameSent(remoteName, data, heartbeat);
        if (seams.Feed is not null)
            return true;
        return m_Connection.Sends.Queue(data, remoteName);
    }

    /// <summary>Frames waiting behind the one in flight.</summary>
    internal int QueuedSendCount => m_Connection.Sends.QueuedCount;

    /// <summary>Whether a talk frame is held (for diagnostics and tests).</summary>
    internal byte[]? HeldTalkData => currentTalkData;
}
