using Qmx.Shell.Platform;

namespace Qmx.Client;

/// <summary>The native side's clipboard on the window's: the OS clipboard.</summary>
public sealed class ClipboardBridge : IClipboard
{
    public string GetText() => Qmx.Engine.Raylib.Input.Clipboard.GetText();
    public void SetText(string text) => Qmx.Engine.Raylib.Input.Clipboard.SetText(text);
}
