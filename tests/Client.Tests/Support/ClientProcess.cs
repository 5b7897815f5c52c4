using System.Diagnostics;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// The built client run as a process of its own (the executable next to the test binaries), its
/// standard output and error kept line by line so a test can wait for what it says.
/// </summary>
public sealed class ClientProcess : IDisposable
{
    // Generous bounds for a loaded machine; nothing is measured against them.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly TaskCompletionSource _outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _streamsOpen = 2;

    private ClientProcess(Process process)
    {
        _process = process;
    }

    /// <summary>Starts the client with these arguments (no --package or --data added).</summary>
    public static ClientProcess StartRaw(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Qmx.Client.exe" : "Qmx.Client"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var client = new ClientProcess(process);
        process.OutputDataReceived += (_, e) => client.Add(e.Data);
        process.ErrorDataReceived += (_, e) => client.Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return client;
    }

    /// <summary>Starts the client on the demo package with its own data folder.</summary>
    public static ClientProcess Start(string dataFolder, params string[] args) =>
        StartRaw(["--package", DemoPackage.Folder, "--data", dataFolder, .. args]);

    public int Id => _process.Id;

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public string Output => string.Join("\n", Lines);

    private void Add(string? line)
    {
        if (line is null)
        {
            if (Interlocked.Decrement(ref _streamsOpen) == 0)
                _outputDone.TrySetResult();
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>Waits until a line contains <paramref name="text"/>; false if the process ended or the patience ran out first.</summary>
    public bool WaitForLine(string text, TimeSpan? patience = null) => WaitForLine(l => l.Contains(text, StringComparison.Ordinal), patience);

    public bool WaitForLine(Func<string, bool> match, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        lock (_lines)
        {
            int seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                    if (match(_lines[seen]))
                        return true;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || (_process.HasExited && _outputDone.Task.IsCompleted))
                    return false;
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>Waits for the process to end and its output to be read; returns the exit code.</summary>
    public int WaitForExit(TimeSpan? patience = null)
    {
        if (!_process.WaitForExit(patience ?? Patience))
            throw new TimeoutException($"the client did not end; it said:\n{Output}");
        _outputDone.Task.Wait(TimeSpan.FromSeconds(10));
        return _process.ExitCode;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Sends a signal ("TERM", "INT") to the process with the system's kill command.</summary>
    public void Signal(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        if (kill.ExitCode != 0)
            throw new InvalidOperationException($"SIG{signal} could not be sent to {_process.Id}");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10000);
            }
        }
        catch (InvalidOperationException)
        {
            // it ended on its own meanwhile
        }
        _process.Dispose();
    }
}
