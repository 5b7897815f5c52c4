using System.Diagnostics;

namespace Qmx.Shell.Tests.Services.Location;

/// <summary>A D-Bus daemon of the test's own (a session bus), so a stand-in desktop service can answer on it.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;

    private PrivateBus(Process daemon, string address)
    {
        _daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Starts the daemon, or returns null when the machine has none installed.</summary>
    public static PrivateBus? TryStart()
    {
        const string daemon = "/usr/bin/dbus-daemon";
        if (!File.Exists(daemon))
            return null;
        var start = new ProcessStartInfo(daemon) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "--session", "--nofork", "--print-address=1" })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        string? address = process.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
        {
            process.Kill();
            process.Dispose();
            return null;
        }
        return new PrivateBus(process, address.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited)
                _daemon.Kill();
            _daemon.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        _daemon.Dispose();
    }
}
