/*
 * Supplies the C# members that test scripts call: scalars, overloads, arrays, callbacks, a routine
 * and plain objects. Several members record what they received in static fields, which the tests
 * read after the script has run. Reset puts the recorded values, the counter and the label back to
 * their starting state. Thing is the object type passed by handle, and HostControl gives scripts a
 * way to dispose the host set in Current.
 */
namespace Qmx.Scripting.Tests.Fixtures;

/// <summary>A script-facing class the tests call from Lua; it records what reached it.</summary>
[ScriptFacing]
public static class TestApi
{
    public static string LastForm = "";
    public static object? LastValue;
    public static int Counter;
    public const int Answer = 42;
    public static readonly string Version = "1.0";

    public static string Label { get; set; } = "start";

    /// <summary>
    /// Mirrors Counter without a setter, so scripts can watch it change but can't assign to it.
    /// </summary>
    public static int ReadOnlyCount => Counter;

    /// <summary>
    /// Stored and the shared Thing aren't touched here, so they keep their values for the life of
    /// the process.
    /// </summary>
    public static void Reset()
    {
        LastForm = "";
        LastValue = null;
        Counter = 0;
        Label = "start";
    }

    public static int Add(int a, int b) => a + b;

    public static long AddLong(long a, long b) => a + b;

    public static double Half(double x) => x / 2;

    public static string Echo(string text) => text;

    public static int Length(string text) => text.Length;

    public static bool Not(bool value) => !value;

    public static string Concat(string a, int n) => a + n;

    /// <summary>
    /// Pads on the right up to the width and never cuts: "ab" becomes "ab  ", and a longer text
    /// stays as it is.
    /// </summary>
    public static string Pad(string s, int width = 4) => s.PadRight(width);

    // Three forms of one option, as the shell's option setters have.
    public static int Qmx_SetOption(string option, int value) { LastForm = "int"; LastValue = value; return 0; }
    public static int Qmx_SetOption(string option, float value) { LastForm = "float"; LastValue = value; return 0; }
    public static int Qmx_SetOption(string option, string value) { LastForm = "string"; LastValue = value; return 0; }

    public static string Describe() => "none";
    public static string Describe(int n) => "int " + n;
    public static string Describe(string s, int times = 2) => string.Concat(Enumerable.Repeat(s, times));

    public static byte[] Bytes(int count)
    {
        var b = new byte[count];
        // Puts zeros at even positions and the low byte of the index at odd ones, so a count of 6
        // gives 0, 1, 0, 3, 0, 5. The embedded zeros would expose any step that treats the data as
        // zero-terminated text.
        for (int i = 0; i < count; i++)
            b[i] = (byte)(i % 2 == 0 ? 0 : i);
        return b;
    }

    public static int SumBytes(byte[] data)
    {
        // Keeps the received array itself, so a test can compare the bytes as well as their sum.
        LastValue = data;
        return data.Sum(x => x);
    }

    public static int SumInts(int[] values) => values.Sum();

    public static string JoinTexts(string[] texts) => string.Join("|", texts);

    public static int[] Range(int n) => Enumerable.Range(1, n).ToArray();

    public static void Later(Action<string> action, string param)
    {
        action("got " + param);
    }

    public delegate void UploadDone(int code, string text);

    public static void Upload(string url, UploadDone done) => done(200, "uploaded " + url);

    public static int Twice(Func<int, int> f, int x) => f(f(x));

    /// <summary>
    /// Holds the last function stored, so that C# can call it after the script has returned.
    /// Whoever reads it is the one to dispose it.
    /// </summary>
    public static ScriptFunction? Stored;

    public static void Store(ScriptFunction fn) => Stored = fn;

    public static void Throw(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// Calls a script function by name through ScriptCallbacks, which puts a C# frame between two
    /// Lua ones.
    /// </summary>
    public static void CallBack(string name, string arg) => ScriptCallbacks.Call(name, arg);

    public static Thing MakeThing(string name) => new(name);

    /// <summary>Like the game API's waits: a routine object the script starts on a component of its choice.</summary>
    public static System.Collections.IEnumerator WaitFrames(int frames, Action<string>? action, string param)
    {
        // Each null yields one turn to whatever drives the routine, and the callback runs on the
        // turn after the last of them. With zero frames it runs on the first turn.
        for (int i = 0; i < frames; i++)
            yield return null;
        action?.Invoke(param);
    }

    private static Thing? s_shared;

    /// <summary>
    /// Created on first use and then reused, so repeated calls return the same reference, as the
    /// identity tests need.
    /// </summary>
    public static Thing Shared() => s_shared ??= new Thing("shared");

    public static string NameOf(Thing thing) => thing.Name;

    public static bool IsNull(Thing? thing) => thing is null;
}

/// <summary>A plain C# object handed to scripts as userdata.</summary>
public class Thing
{
    public Thing(string name) => Name = name;

    /// <summary>
    /// Public but without the ScriptFacing mark, so scripts read it as nil; NameOf offers the value
    /// instead.
    /// </summary>
    public string Name { get; }

    [ScriptFacing]
    public int Hits { get; set; }

    /// <summary>
    /// Adds to the running total and reports the total, not the amount just added: two calls with 2
    /// return "card:2" and then "card:4".
    /// </summary>
    [ScriptFacing]
    public string Hit(int times)
    {
        Hits += times;
        return Name + ":" + Hits;
    }
}

/// <summary>Lets a script tear down its own host, as destroying the host's scene object does.</summary>
[ScriptFacing]
public static class HostControl
{
    public static LuaHost? Current;

    /// <summary>
    /// Does nothing while Current is null. When the host's own script calls it, the host is
    /// disposed with that call still in progress.
    /// </summary>
    public static void DisposeHost() => Current?.Dispose();
}
