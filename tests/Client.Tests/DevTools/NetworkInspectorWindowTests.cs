/*
 * Runs the demo hall in a real window, presses F2 through the X server and checks the inspector in
 * two ways: by its lines and by comparing pictures taken before and after. The inspector is
 * attached before the hall boots, so it sees the connection from its first line. Frames are drawn
 * only when the test asks, so RunUntil drives the host while the login and the key press come
 * through. Changed then measures how much of each side of the window differs.
 */
using Qmx.Client.DevTools.Inspector;
using Qmx.Client.Tests.Support;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Tests.Support;

namespace Qmx.Client.Tests.DevTools;

/// <summary>The demo hall in a real window against the demo server; F2, pressed on the X server, opens the inspector over the lobby.</summary>
[Collection(WindowCollection.Name)]
public sealed class NetworkInspectorWindowTests
{
    /// <summary>
    /// The window is looked up on the X server by this title, so no other open window should carry
    /// it.
    /// </summary>
    private const string Title = "Qmx network inspector";
    private const int Width = 960, Height = 540;

    [Fact]
    public void F2_shows_the_inspector_over_the_lobby_with_the_frames_of_the_login()
    {
        NetworkInspector? attached = null;
        using var hall = new WindowedHall(Title, Width, Height, server: () => DemoServer.Start(),
            beforeBoot: world => attached = new NetworkInspector(world, announce: true));
        // Declared after the hall, so it is disposed first, while the world it is attached to
        // still exists.
        using var inspector = attached!;
        var server = hall.Server!;
        var host = hall.Host;

        // Both the player's name and the first room have to be there, otherwise a lobby still
        // filling would count as a change between the two pictures.
        Assert.True(RunUntil(host, () => hall.Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal)
            && hall.Find("lobby/Rooms/Viewport/Content/Scroll00") is not null), "the lobby never filled");
        var lobby = host.RunFrameAndCapture(1.0 / 60);
        Assert.False(inspector.Visible);

        string window = Xdo.WindowId(Title);
        // The key goes to the window only once it has the focus, and --sync waits for that.
        Xdo.Run("windowfocus", "--sync", window);
        Xdo.Run("key", "--window", window, "F2");
        Assert.True(RunUntil(host, () => inspector.Visible), "F2 did not open the inspector");
        // A few frames for the panel to be laid out and drawn before the picture is taken.
        for (int i = 0; i < 3; i++)
            host.RunFrame(1.0 / 60);
        var shown = host.RunFrameAndCapture(1.0 / 60);
        SaveForLooking(shown, "inspector-over-lobby");

        var lines = inspector.Lines;
        Assert.Contains(lines, l => l.Contains($"→ connect 127.0.0.1:{server.Port}", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("• status Connected after ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("↑ cmd 1001 json", StringComparison.Ordinal) && l.Contains("\"device\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("↓ cmd 1001 json", StringComparison.Ordinal) && l.Contains("Guest ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("SendHeart", StringComparison.Ordinal));
        // The announcement's Chinese reads as Chinese, not as the JSON escapes the server sends.
        Assert.Contains(lines, l => l.Contains("↓ cmd 2001 json", StringComparison.Ordinal) && l.Contains("欢迎", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("\\u", StringComparison.Ordinal));

        // The panel darkens the right of the window and carries text; the left still shows the lobby.
        Assert.True(Changed(lobby, shown, Width / 2, Width) > 0.3, "the inspector's panel was not drawn");
        // Not zero, because the lobby may move a little between the two pictures.
        Assert.True(Changed(lobby, shown, 0, Width / 3) < 0.05, "the inspector covered more than its panel");
    }

    /// <summary>
    /// Runs a frame before each check, so input and network answers are taken in between. Gives
    /// false after a minute instead of hanging.
    /// </summary>
    private static bool RunUntil(DesktopHost host, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // a bound for a loaded machine, not a measurement
        while (DateTime.UtcNow < deadline)
        {
            host.RunFrame(1.0 / 60);
            if (done())
                return true;
            Thread.Sleep(2);
        }
        return false;
    }

    // The part of the pixels in the columns [from, to) that differ clearly between two pictures.
    private static double Changed(PixelImage a, PixelImage b, int from, int to)
    {
        int changed = 0, total = 0;
        // Every second row and column is enough for a share, and reads a quarter of the pixels.
        // Both pictures have to be of the same size, as b is read at a's coordinates.
        for (int y = 0; y < a.Height; y += 2)
            for (int x = from; x < to; x += 2)
            {
                uint p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // Adds up the differences of the three low bytes and leaves the top one out. Three
                // channels off by 10 make 30 and do not count as changed; off by 11 they make 33
                // and do.
                int d = Math.Abs((int)(p & 0xFF) - (int)(q & 0xFF)) + Math.Abs((int)(p >> 8 & 0xFF) - (int)(q >> 8 & 0xFF)) + Math.Abs((int)(p >> 16 & 0xFF) - (int)(q >> 16 & 0xFF));
                if (d > 30)
                    changed++;
                total++;
            }
        return (double)changed / total;
    }

    /// <summary>
    /// Kept for a person to look at; no check reads the file, and each run overwrites it.
    /// </summary>
    private static void SaveForLooking(PixelImage picture, string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Pictures");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), ImageCodec.EncodePng(picture));
    }
}
