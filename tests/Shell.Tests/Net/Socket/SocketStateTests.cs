/*
 * Checks the connection state as plain values, with no manager, thread or network traffic. Each
 * transition returns a new state and leaves the earlier one usable, so a test can keep an old
 * socket, id or attempt and ask a later state whether it still counts. Connections, attempts and
 * lookups each carry a number that changes when they are given up, which is how late answers are
 * recognised.
 */
using System.Net.Sockets;
using Qmx.Shell.Net;
using NetSocket = System.Net.Sockets.Socket;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>The one "current connection" test of the manager's state, through each step that changes it.</summary>
public class SocketStateTests
{
    /// <summary>
    /// Never connected: the tests use the socket only as an identity to compare.
    /// </summary>
    private static NetSocket NewSocket() => new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    private static Qmx_SocketState Connected(NetSocket socket) =>
        Qmx_SocketState.Initial.Connecting(socket, ticks: 5).Accepted().WithThreads(null, null);

    [Fact]
    public void Only_the_accepted_socket_with_its_connection_id_is_current()
    {
        using var socket = NewSocket();
        using var other = NewSocket();
        var connecting = Qmx_SocketState.Initial.Connecting(socket, ticks: 5);
        var connected = connecting.Accepted();

        Assert.False(connecting.TryGetCurrent(out _, out _)); // connecting is not connected
        Assert.True(connected.TryGetCurrent(out var current, out int id));
        Assert.Same(socket, current);
        Assert.True(connected.IsCurrent(socket, id));
        Assert.False(connected.IsCurrent(other, id));
        // The right socket with an earlier id must fail too, since socket and id have to match
        // together.
        Assert.False(connected.IsCurrent(socket, id - 1));
        Assert.Equal(5, connected.m_Begin_connect_time);
    }

    [Fact]
    public void Closing_spends_both_ids_so_the_old_connection_and_attempt_stay_stale()
    {
        using var socket = NewSocket();
        var connecting = Qmx_SocketState.Initial.Connecting(socket, ticks: 0);
        // What a connect completion would carry: the socket and the attempt id it was started
        // with.
        var attempt = new Qmx_ConnectState(socket, connecting.m_ConnectAttemptId);
        var connected = Connected(socket);
        int id = connected.m_ConnectionId;

        var closed = connected.Closed();

        Assert.True(closed.IsIdle);
        Assert.False(closed.IsCurrent(socket, id));
        Assert.False(closed.IsCurrentAttempt(attempt));
        Assert.NotEqual(id, closed.m_ConnectionId);
        Assert.True(closed.CanConnect);
        Assert.Null(closed.m_RecvThread);
        // The next connection on the same socket object still is not the old one.
        var again = closed.Connecting(socket, 0).Accepted();
        // The socket is the same object here, so only the changed connection id tells the new
        // connection from the old.
        Assert.False(again.IsCurrent(socket, id));
    }

    [Fact]
    public void A_failed_attempt_leaves_no_socket_and_its_completion_stale()
    {
        using var socket = NewSocket();
        var connecting = Qmx_SocketState.Initial.Connecting(socket, ticks: 0);
        var attempt = new Qmx_ConnectState(socket, connecting.m_ConnectAttemptId);
        // While the attempt is pending its completion is accepted and a second connect is refused;
        // the failure below reverses both.
        Assert.True(connecting.IsCurrentAttempt(attempt));
        Assert.False(connecting.CanConnect);

        var failed = connecting.AttemptFailed();

        Assert.True(failed.IsIdle);
        Assert.False(failed.IsCurrentAttempt(attempt));
        Assert.True(failed.CanConnect);
    }

    [Fact]
    public void Shutting_down_makes_nothing_current_and_blocks_connects()
    {
        using var socket = NewSocket();
        var connected = Connected(socket);
        int id = connected.m_ConnectionId;

        var down = connected.ShuttingDown(true);

        Assert.False(down.TryGetCurrent(out _, out _));
        Assert.False(down.IsCurrent(socket, id));
        // Closing does not lift the shutdown flag, whereas a close without it leaves CanConnect
        // true.
        Assert.False(down.ShuttingDown(true).Closed().CanConnect);
        // The flag only hides the connection: clearing it makes the same socket and id current
        // again.
        Assert.True(down.ShuttingDown(false).IsCurrent(socket, id));
    }

    [Fact]
    public void A_lookup_runs_until_its_answer_and_a_close_leaves_a_running_one_stale()
    {
        var looking = Qmx_SocketState.Initial.LookingUp();
        int generation = looking.m_LookupGeneration;
        Assert.False(Qmx_SocketState.Initial.IsLookingUp);
        Assert.True(looking.IsLookingUp);
        // An answer ends the lookup only when it brings the generation that lookup started with.
        Assert.False(looking.LookupEnded(generation).IsLookingUp);

        var cancelled = looking.LookupsCancelled();
        Assert.False(cancelled.IsLookingUp); // a new connect may look up again
        Assert.NotEqual(generation, cancelled.m_LookupGeneration);
        // The stale lookup's answer does not end the next one.
        var again = cancelled.LookingUp();
        // The cancelled lookup's generation no longer matches, so its late answer leaves the new
        // lookup running; the next line ends it with the right number.
        Assert.True(again.LookupEnded(generation).IsLookingUp);
        Assert.False(again.LookupEnded(again.m_LookupGeneration).IsLookingUp);
    }
}
