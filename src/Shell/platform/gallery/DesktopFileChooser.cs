using Qmx.Engine;

namespace Qmx.Shell.Platform;

/// <summary>
/// The desktop's file chooser: the desktop portal when the session has one, else zenity or
/// kdialog. A portal that is missing or fails hands over to the program.
/// </summary>
public sealed class DesktopFileChooser(IFileChooser portal, IFileChooser program) : IFileChooser
{
    public DesktopFileChooser() : this(new PortalFileChooser(), new ProgramFileChooser()) { }

    public bool IsAvailable => portal.IsAvailable || program.IsAvailable;

    public async Task<string[]> PickAsync(PickKind kind, bool multiple)
    {
        if (portal.IsAvailable)
        {
            try
            {
                return await portal.PickAsync(kind, multiple).ConfigureAwait(false);
            }
            catch (Exception e) when (program.IsAvailable)
            {
                Log.Warning($"NativeCall: the desktop portal's chooser is not usable ({e.Message}); asking {(program as ProgramFileChooser)?.Program ?? "the chooser program"}");
            }
        }
        return await program.PickAsync(kind, multiple).ConfigureAwait(false);
    }
}
