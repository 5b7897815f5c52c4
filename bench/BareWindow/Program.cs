using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Bench.BareWindow;

/// <summary>
/// Opens a window the size of the client's, presents one cleared frame, says so on standard output
/// and waits for standard input to close (or a few seconds) before closing the window.
/// </summary>
public static class Program
{
    public const string FirstFrameLine = "BareWindow: first frame presented";

    public static int Main()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        InitWindow(1280, 720, "Bare window");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("BareWindow: the window could not be opened");
            return 3;
        }
        BeginDrawing();
        ClearBackground(new Color(5, 36, 43, 255));
        DrawText("bare", 20, 20, 20, Color.RayWhite);
        EndDrawing();
        Console.Out.WriteLine(FirstFrameLine);
        Console.Out.Flush();

        // Keep presenting until told to go, so the window is a live one while the caller reads the line.
        var stop = Task.Run(() => Console.In.ReadToEnd());
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!stop.IsCompleted && DateTime.UtcNow < until && !WindowShouldClose())
        {
            BeginDrawing();
            ClearBackground(new Color(5, 36, 43, 255));
            EndDrawing();
            Thread.Sleep(15);
        }
        CloseWindow();
        return 0;
    }
}
