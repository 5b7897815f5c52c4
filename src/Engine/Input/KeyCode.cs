namespace Qmx.Engine.Input;

/// <summary>Keys the engine's widgets react to.</summary>
public enum KeyCode
{
    None,
    Backspace,
    Delete,
    Tab,
    Return,
    Escape,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    /// <summary>Select all (Ctrl+A).</summary>
    SelectAll,
    /// <summary>Copy (Ctrl+C).</summary>
    Copy,
    /// <summary>Paste (Ctrl+V).</summary>
    Paste,
    /// <summary>Cut (Ctrl+X).</summary>
    Cut,
    /// <summary>Shows or hides the debug console.</summary>
    F1,
    /// <summary>The letter key W (debugging reporters watch it).</summary>
    W,
    /// <summary>Shows or hides the network inspector (developer tools).</summary>
    F2,
    /// <summary>Reloads the scripts in development mode (developer tools).</summary>
    F5,
    /// <summary>Shows or hides heartbeats in the network inspector (developer tools).</summary>
    F3,
}
