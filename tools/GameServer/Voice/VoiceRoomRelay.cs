using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Qmx.GameServer.Voice;

/// <summary>
/// The live rooms: every audio frame a member sends goes to every other member of the room, led
/// by the sender's user id; joins and leaves send everyone the new member list. A slow member
/// loses its oldest frames rather than holding up the room. A player has one connection in a
/// room: a second one of the same player takes the place of the first, which is closed with
/// <see cref="ReplacedReason"/>.
/// </summary>
public sealed class VoiceRoomRelay(VoiceServiceOptions options)
{
    private const int MaxClientFrameBytes = 2 + VoiceRelayFrames.MaxPacketBytes;
    private const int QueuedFramesPerMember = 50; // one second of one speaker
    private static readonly TimeSpan ReplacedCloseGrace = TimeSpan.FromSeconds(2);

    /// <summary>The close text of a connection another one of the same player took over.</summary>
    public const string ReplacedReason = "replaced by a newer connection of the same player";

    private readonly ConcurrentDictionary<string, Room> _rooms = new(StringComparer.Ordinal);

    /// <summary>Members of a room now (for tests and the log).</summary>
    public IReadOnlyList<string> Members(string roomId) =>
        _rooms.TryGetValue(roomId, out var room) ? room.MemberIds() : [];

    /// <summary>
    /// Takes one of the room's places for someone about to join; false when the room is full. Taken
    /// and counted in one step, so joins at the same moment never pass the limit. A player already
    /// in the room always gets one, since the new connection replaces the old. The place becomes
    /// the member's in <see cref="RunMemberAsync"/>, or goes back with <see cref="ReturnPlace"/>.
    /// </summary>
    public bool TryTakePlace(string roomId, string userId)
    {
        while (true)
        {
            var room = _rooms.GetOrAdd(roomId, static id => new Room(id));
            switch (room.TryTakePlace(options.MaxRoomMembers, userId))
            {
                case Room.Place.Taken: return true;
                case Room.Place.Full: return false;
                default: continue; // emptied and closed a moment ago: a new room takes its name
            }
        }
    }

    /// <summary>Gives back a place taken by <see cref="TryTakePlace"/> for a join that did not happen.</summary>
    public void ReturnPlace(string roomId)
    {
        if (_rooms.TryGetValue(roomId, out var room) && room.ReturnPlace(null))
            _rooms.TryRemove(new KeyValuePair<string, Room>(roomId, room));
    }

    /// <summary>Runs one member's connection, on a place taken with <see cref="TryTakePlace"/>, until it closes.</summary>
    public async Task RunMemberAsync(string roomId, string userId, WebSocket socket, CancellationToken stopping)
    {
        using var member = new Member(userId, socket, stopping);
        // The taken place keeps the room open and in the list.
        var room = _rooms.TryGetValue(roomId, out var open) ? open : throw new InvalidOperationException($"no place was taken in room {roomId}");
        if (room.Add(member) is { } replaced)
        {
            replaced.Replace();
            options.Log?.Invoke($"voice: {userId} entered room {roomId} again; the earlier connection is closed");
        }
        else
        {
            options.Log?.Invoke($"voice: {userId} entered room {roomId}");
        }
        room.SendMembers();
        var sending = member.SendLoopAsync(stopping);
        try
        {
            await ReceiveLoopAsync(room, member, member.Leaving.Token).ConfigureAwait(false);
        }
        finally
        {
            if (room.ReturnPlace(member))
                _rooms.TryRemove(new KeyValuePair<string, Room>(roomId, room));
            else
                room.SendMembers();
            member.Outgoing.Writer.TryComplete();
            await sending.ConfigureAwait(false);
            options.Log?.Invoke($"voice: {userId} left room {roomId}");
        }
    }

    private static async Task ReceiveLoopAsync(Room room, Member member, CancellationToken stopping)
    {
        var buffer = new byte[MaxClientFrameBytes + 1];
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await member.Socket.ReceiveAsync(buffer.AsMemory(length), stopping).ConfigureAwait(false);
                    length += result.Count;
                } while (!result.EndOfMessage && length < buffer.Length);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (member.Socket.State == WebSocketState.CloseReceived) // not the answer to our own close
                        await member.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye").ConfigureAwait(false);
                    return;
                }
                if (!result.EndOfMessage || length > MaxClientFrameBytes)
                {
                    await member.CloseAsync(WebSocketCloseStatus.MessageTooBig, "a frame is at most one Opus packet").ConfigureAwait(false);
                    return;
                }
                if (result.MessageType != WebSocketMessageType.Binary || length < 3)
                    continue; // only audio is taken from members
                var relayed = VoiceRelayFrames.Relayed(member.UserId, buffer.AsSpan(0, length));
                room.SendToOthers(member, new Outgoing(relayed, WebSocketMessageType.Binary));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The member is gone; the caller tidies up.
        }
    }

    /// <summary>{"members":["1001","2002"]}</summary>
    private static byte[] MemberList(IEnumerable<Member> members)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("members");
            foreach (var member in members)
                json.WriteStringValue(member.UserId);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>A frame or list for a member; a <see cref="CloseReason"/> closes its connection instead.</summary>
    private readonly record struct Outgoing(byte[] Data, WebSocketMessageType Type, string? CloseReason = null);

    private sealed class Member(string userId, WebSocket socket, CancellationToken stopping) : IDisposable
    {
        public string UserId { get; } = userId;
        public WebSocket Socket { get; } = socket;
        public Channel<Outgoing> Outgoing { get; } = Channel.CreateBounded<Outgoing>(
            new BoundedChannelOptions(QueuedFramesPerMember) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });

        /// <summary>Ends the member's receiving: the service stops, or the connection was replaced and closed.</summary>
        public CancellationTokenSource Leaving { get; } = CancellationTokenSource.CreateLinkedTokenSource(stopping);

        /// <summary>
        /// Closes the connection for a newer one of the same player. The close goes out on the send
        /// path (one send at a time on a socket); a client that does not answer it is let go soon after.
        /// </summary>
        public void Replace()
        {
            Outgoing.Writer.TryWrite(new Outgoing([], WebSocketMessageType.Close, ReplacedReason));
            Outgoing.Writer.TryComplete();
        }

        public async Task SendLoopAsync(CancellationToken stopping)
        {
            try
            {
                await foreach (var message in Outgoing.Reader.ReadAllAsync(stopping).ConfigureAwait(false))
                {
                    if (Socket.State != WebSocketState.Open)
                        break;
                    if (message.CloseReason is { } reason)
                    {
                        await CloseAsync(WebSocketCloseStatus.PolicyViolation, reason).ConfigureAwait(false);
                        Leaving.CancelAfter(ReplacedCloseGrace);
                        break;
                    }
                    await Socket.SendAsync(message.Data, message.Type, true, stopping).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }

        public void Dispose() => Leaving.Dispose();

        public async Task CloseAsync(WebSocketCloseStatus status, string text)
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            try { await Socket.CloseOutputAsync(status, text, limit.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private sealed class Room(string id)
    {
        private readonly object _gate = new();
        private readonly List<Member> _members = [];
        private int _places; // members, and those about to join
        private bool _closed; // emptied: the relay drops it, and a join goes to a new room

        public enum Place { Taken, Full, Closed }

        public string Id { get; } = id;

        public Place TryTakePlace(int limit, string userId)
        {
            lock (_gate)
            {
                if (_closed)
                    return Place.Closed;
                if (_places >= limit && !_members.Exists(m => m.UserId == userId))
                    return Place.Full;
                _places++;
                return Place.Taken;
            }
        }

        /// <summary>Adds the member in place of an earlier connection of the same player, which it returns (already out of the room).</summary>
        public Member? Add(Member member)
        {
            lock (_gate)
            {
                int earlier = _members.FindIndex(m => m.UserId == member.UserId);
                var replaced = earlier >= 0 ? _members[earlier] : null;
                if (replaced is not null)
                    _members.RemoveAt(earlier);
                _members.Add(member);
                return replaced;
            }
        }

        /// <summary>Gives a place back (with its member, if it joined); true when that emptied the room, which then closes.</summary>
        public bool ReturnPlace(Member? member)
        {
            lock (_gate)
            {
                if (member is not null)
                    _members.Remove(member);
                _closed = --_places == 0;
                return _closed;
            }
        }

        public IReadOnlyList<string> MemberIds() { lock (_gate) return _members.Select(m => m.UserId).ToArray(); }

        public void SendToOthers(Member sender, Outgoing message)
        {
            lock (_gate)
            {
                foreach (var member in _members)
                {
                    if (member != sender)
                        member.Outgoing.Writer.TryWrite(message);
                }
            }
        }

        /// <summary>Sends everyone the list; made and queued under one lock, so a later list never arrives before an earlier one.</summary>
        public void SendMembers()
        {
            lock (_gate)
            {
                var message = new Outgoing(MemberList(_members), WebSocketMessageType.Text);
                foreach (var member in _members)
                    member.Outgoing.Writer.TryWrite(message);
            }
        }
    }
}
