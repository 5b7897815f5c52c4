using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.Tests.Components;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>
/// A 1280 × 720 headless table: the component stage (root canvas, event system, real bundles) with
/// a "table" bundle of the templates the table tests use, and a real Lua state whose named global
/// functions record their calls. Frames are 1/50 s, one fixed step each.
/// </summary>
public sealed class TableStage : IDisposable
{
    public const string DiceTemplate = """
        { "name": "Dice", "transform": { },
          "components": [ { "type": "AnimSaiZhi" } ],
          "children": [
            { "name": "D0", "transform": { "position": [-1, 0, 0] }, "components": [ { "type": "DieSpin", "enabled": false } ] },
            { "name": "D1", "transform": { "position": [1, 0, 0] }, "components": [ { "type": "DieSpin", "enabled": false } ] } ] }
        """;

    public static readonly string WheelTemplate = $$"""
        { "name": "Wheel", "rect": { "sizeDelta": [400, 400] },
          "components": [ { "type": "Image" },
            { "type": "AnimLucky", "FunName": "OnWheelClick", "zhuanObj": "Disc",
              "bgList": [ {{string.Join(", ", Enumerable.Range(0, 12).Select(i => $"\"Lights/L{i}\""))}} ] } ],
          "children": [
            { "name": "Disc", "rect": { "sizeDelta": [380, 380] } },
            { "name": "Lights", "rect": { "sizeDelta": [0, 0] }, "children": [
              {{string.Join(", ", Enumerable.Range(0, 12).Select(i => $$"""{ "name": "L{{i}}", "active": false, "rect": { "sizeDelta": [10, 10] } }"""))}} ] } ] }
        """;

    public TableStage(Action<BundleTestKit>? moreContent = null, params string[] functions)
    {
        Stage = new ComponentStage(kit =>
        {
            kit.Bundle("table");
            kit.Write("table/Dice.json", DiceTemplate);
            kit.Write("table/Wheel.json", WheelTemplate);
            TableContent.Write(kit);
            moreContent?.Invoke(kit);
        }, "table", "mjres");
        Lua = new RecordingLua(functions);
    }

    public ComponentStage Stage { get; }
    public RecordingLua Lua { get; }
    public World World => Stage.World;

    public void Step(int frames = 1) => Stage.Step(frames);

    public void Run(string lua) => Lua.Host.DoString(lua, "test");

    public T? Eval<T>(string lua) => Lua.Host.Evaluate<T>(lua, "test");

    /// <summary>Whether two rotations turn the same way (q and -q are one rotation).</summary>
    public static bool SameRotation(Vector3 euler, Quaternion q, float tolerance = 1e-6f) =>
        1 - MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(euler), Quaternion.Normalize(q))) < tolerance;

    public void Dispose()
    {
        Lua.Dispose();
        Stage.Dispose();
    }
}
