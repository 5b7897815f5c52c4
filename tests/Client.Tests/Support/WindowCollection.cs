namespace Qmx.Client.Tests.Support;

/// <summary>
/// The tests that open a real window, in this process or in a client process of their own, run one
/// after another: the window library allows one window per process, the mouse and key tests send real
/// X input to whichever window is on top, and the pictures are read from the screen the windows share.
/// They still run beside the headless tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
