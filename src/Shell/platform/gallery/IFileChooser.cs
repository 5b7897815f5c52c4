namespace Qmx.Shell.Platform;

/// <summary>What the user is asked to pick.</summary>
public enum PickKind
{
    Image,
    Video,
}

/// <summary>The desktop's own file chooser.</summary>
public interface IFileChooser
{
    /// <summary>Whether this desktop has a chooser at all.</summary>
    bool IsAvailable { get; }

    /// <summary>Asks the user; the chosen files' full paths, empty when the user cancelled. Runs off the main thread.</summary>
    Task<string[]> PickAsync(PickKind kind, bool multiple);
}
