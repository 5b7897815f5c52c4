using Qmx.Engine;

namespace Qmx.Client.DevTools;

/// <summary>The developer tools the command line asked for, attached to the running world for its lifetime.</summary>
public sealed class DevToolsSession : IDisposable
{
    private readonly List<IDisposable> _tools = [];

    private DevToolsSession()
    {
    }

    public LiveReload? LiveReload { get; private set; }

    public static DevToolsSession Start(World world, ClientOptions options)
    {
        var session = new DevToolsSession();
        if (options.DevContentDir is { } folder)
            session.LiveReload = session.Add(new LiveReload(world, folder));
        return session;
    }

    private T Add<T>(T tool) where T : IDisposable
    {
        _tools.Add(tool);
        return tool;
    }

    public void Dispose()
    {
        for (int i = _tools.Count - 1; i >= 0; i--)
            _tools[i].Dispose();
        _tools.Clear();
    }
}
