namespace Qmx.Engine.Platform;

/// <summary>
/// Puts a finished file in place of another in one step. On Windows a file that another program
/// holds open for a moment (a virus scanner, the search indexer, a backup tool) cannot be replaced,
/// so the move is tried again a few times before the failure is the caller's.
/// </summary>
public static class FileReplace
{
    private const int Attempts = 6;

    public static void Move(string source, string target)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                File.Move(source, target, overwrite: true);
                return;
            }
            catch (Exception e) when (OperatingSystem.IsWindows() && attempt < Attempts && IsSharingConflict(e))
            {
                Thread.Sleep(25 * attempt);
            }
        }
    }

    // A missing source or folder will not come back by waiting.
    private static bool IsSharingConflict(Exception e) =>
        e is UnauthorizedAccessException || (e is IOException && e is not FileNotFoundException and not DirectoryNotFoundException);
}
