namespace Qmx.Shell.Schema;

/// <summary>
/// A schema set that does not load, a message that does not decode, or a script value that does
/// not encode. The message names the field it happened at, so a script author can find it.
/// </summary>
public sealed class SchemaException(string message, Exception? inner = null) : Exception(message, inner);
