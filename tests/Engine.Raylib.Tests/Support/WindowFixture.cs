using Qmx.Engine.Raylib.Window;

namespace Qmx.Engine.Raylib.Tests.Support;

/// <summary>One real window for the whole test run (Raylib allows one per process), on its own GL thread.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 480;
    public const int Height = 320;

    public WindowFixture()
    {
        Thread = new WindowThread();
        Window = Thread.Invoke(() => DesktopWindow.Open(new WindowSettings
        {
            Title = "Qmx visual tests", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false,
        }));
    }

    public WindowThread Thread { get; }
    public DesktopWindow Window { get; }

    public void Dispose()
    {
        Thread.Invoke(() => Window.Dispose());
        Thread.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
