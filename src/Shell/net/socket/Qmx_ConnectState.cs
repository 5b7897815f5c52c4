using System.Net.Sockets;

namespace Qmx.Shell.Net;

/// <summary>One connect attempt: its completion counts only while both are still the manager's current ones.</summary>
public sealed record Qmx_ConnectState(Socket socket, int attemptId);
