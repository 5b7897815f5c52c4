namespace Qmx.Engine.Tests.Web;

/// <summary>Steps a headless world by hand until something holds, with a generous real-time bound.</summary>
internal static class MainLoop
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static void StepUntil(World world, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"gave up waiting for {what}");
            world.Step(0.02);
            Thread.Sleep(2);
        }
    }
}
