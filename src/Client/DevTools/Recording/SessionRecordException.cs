namespace Qmx.Client.DevTools.Recording;

/// <summary>A record that cannot be read: not one, another version, or damaged. The message is one line for the user.</summary>
public sealed class SessionRecordException(string message, Exception? inner = null) : Exception(message, inner);
