namespace Qmx.Bundler.Build;

/// <summary>A content fault that stops the build; the message names the file at fault.</summary>
public sealed class BuildException(string message) : Exception(message);
