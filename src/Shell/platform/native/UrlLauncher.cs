using System.Diagnostics;
using Qmx.Engine;

namespace Qmx.Shell.Platform;

/// <summary>
/// Opens http and https addresses in the default browser, never through a shell: the address is
/// one argument of the desktop's opener. Anything else is refused with a log line.
/// </summary>
public static class UrlLauncher
{
    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? text, out Uri? uri) =>
        Uri.TryCreate(text, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Checks the address and hands it to <paramref name="open"/>; false when refused.</summary>
    public static bool TryOpen(string? url, Action<Uri> open)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"Native: refused to open \"{LogRedaction.Url(url)}\": only http and https addresses are opened");
            return false;
        }
        open(uri!);
        return true;
    }

    /// <summary>The desktop's browser opener.</summary>
    public static void OpenInBrowser(Uri uri) => OpenWith(DesktopOpener, uri);

    /// <summary>The program that opens addresses on this desktop, found on the search path.</summary>
    public static string DesktopOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Starts <paramref name="opener"/> with the address as its one argument.</summary>
    public static void OpenWith(string opener, Uri uri)
    {
        var start = new ProcessStartInfo(opener);
        start.UseShellExecute = false;
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Native: could not open {LogRedaction.Url(uri.AbsoluteUri)}: {e.Message}");
        }
    }
}
