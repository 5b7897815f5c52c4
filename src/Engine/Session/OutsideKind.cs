namespace Qmx.Engine.Session;

/// <summary>
/// The kinds of things that enter the scripts' world from outside, as a session record keeps them.
/// The numbers are written to record files: never renumber, only add.
/// </summary>
public enum OutsideKind : byte
{
    /// <summary>The start of a frame: its length in seconds.</summary>
    Frame = 1,
    /// <summary>The input device's report for a frame (pointers, wheel, text, keys, pasted text).</summary>
    Input = 2,
    /// <summary>What the socket's dispatch hands the scripts: a status word, a packet, a time-out or a network change.</summary>
    Socket = 3,
    /// <summary>A web request's result.</summary>
    Web = 4,
    /// <summary>A download's result.</summary>
    Download = 5,
    /// <summary>A message from the app's native side (object, method, text).</summary>
    Native = 6,
    /// <summary>The start-up command the client was given.</summary>
    Startup = 7,
    /// <summary>The seed of the scripts' random numbers and the wall-clock time the session started at.</summary>
    Seeds = 8,
    /// <summary>Something the session did (a frame it sent, a line its scripts logged), compared on replay.</summary>
    Check = 9,
    /// <summary>The end of the record: the number of frames, so a cut-off file is told from a whole one.</summary>
    End = 10,
    /// <summary>The stored preferences as the session found them.</summary>
    Preferences = 11,
    /// <summary>Background work (a content read, a bundle opened, an asset decoded) seen finished: its number in the session.</summary>
    Completion = 12,
}
