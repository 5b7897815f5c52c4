using System.Collections;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Switches the root canvas between the hall's and the games' reference resolutions and shows or
/// hides the full-screen mask. Only the switch to the game resolution tells the scripts
/// ("game_show_callback", one frame later).
/// </summary>
[ScriptFacing]
public sealed class CanvasSet : Component
{
    public const string GameShownCallback = "game_show_callback";

    /// <summary>Values the scripts keep here, each world its own; the shell does not read them.</summary>
    private sealed class ScriptValues
    {
        public float offset1 = 0.9f;
        public float offset2 = 0.9f;
        public float timer1;
        public float timer2;
    }

    private static ScriptValues Values => WorldServices.Current.GetOrAdd<ScriptValues>();

    public static float offset1 { get => Values.offset1; set => Values.offset1 = value; }
    public static float offset2 { get => Values.offset2; set => Values.offset2 = value; }
    public static float timer1 { get => Values.timer1; set => Values.timer1 = value; }
    public static float timer2 { get => Values.timer2; set => Values.timer2 = value; }

    [ScriptFacing]
    public Vector2 hallScale = new(2640, 1200);
    [ScriptFacing]
    public Vector2 gameScale = new(1540, 720);
    [ScriptFacing]
    public SceneObject? mask;
    public float xx;
    public float yy;
    public bool enb;

    /// <summary>The hall resolution is in force.</summary>
    public bool hall = true;

    [ScriptFacing]
    public void MaskShow() => mask?.SetActive(true);

    [ScriptFacing]
    public void MaskHide() => mask?.SetActive(false);

    [ScriptFacing]
    public void ToGameScale()
    {
        if (!hall)
            return;
        hall = false;
        SetReference(gameScale);
        StartRoutine(TellGameShown());
    }

    [ScriptFacing]
    public void ToHallScale()
    {
        if (hall)
            return;
        hall = true;
        SetReference(hallScale);
    }

    protected override void Update()
    {
        if (enb)
            SetReference(new Vector2(xx, yy));
    }

    private static IEnumerator TellGameShown()
    {
        yield return null;
        ScriptCallbacks.Call(GameShownCallback);
    }

    private void SetReference(Vector2 resolution)
    {
        if (GetComponent<CanvasScaler>() is { } scaler)
            scaler.ReferenceResolution = resolution;
    }
}
