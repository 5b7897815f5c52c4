using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A twelve-sector prize wheel that lands on the sector the server chose. A click tells the scripts
/// (<see cref="FunName"/>, no arguments) and waits for them to call <see cref="StartClick"/> with
/// the result; the wheel then spins up, cruises, is set back to zero and slows down at a rate that
/// depends only on the result, so it always rests on the same angle for the same sector. One step
/// per fixed step: the speed changes, the wheel (<see cref="zhuanObj"/>) turns by the speed in
/// degrees about its local Z axis and the highlight of the sector under it lights. At rest it calls
/// "showLuckResult" (no arguments) and takes clicks again.
/// </summary>
public sealed class AnimLucky : Component, IPointerClickHandler
{
    /// <summary>The script callback made when the wheel comes to rest.</summary>
    public const string RestCallback = "showLuckResult";

    /// <summary>Deceleration start speed (degrees per fixed step) by result sector 1 to 12.</summary>
    private static readonly float[] s_landingSpeeds = [-6.83f, -6.3f, -5.26f, -7f, -5.9f, -5.69f, -6.11f, -5.49f, -6.66f, -7.34f, -7.17f, -6.48f];

    public string? FunName;
    public Transform? zhuanObj;
    public SceneObject?[]? bgList;
    public float speed;

    private Phase _phase = Phase.Idle;
    private int _result;

    private enum Phase { Idle, WaitingForResult, SpinUp, Cruise, SlowDown, Settle }

    /// <summary>Whether a click is taken now (idle, not waiting for a result nor spinning).</summary>
    public bool Clickable => _phase == Phase.Idle;

    public bool IsSpinning => _phase is Phase.SpinUp or Phase.Cruise or Phase.SlowDown or Phase.Settle;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_phase != Phase.Idle)
            return;
        _phase = Phase.WaitingForResult;
        if (!string.IsNullOrEmpty(FunName))
            ScriptCallbacks.Call(FunName);
    }

    /// <summary>Spins and lands on sector <paramref name="x"/> (1 to 12; any other keeps the speed the spin-up reached).</summary>
    [ScriptFacing]
    public void StartClick(int x)
    {
        _result = x;
        speed = 1;
        _phase = Phase.SpinUp;
    }

    protected override void FixedUpdate()
    {
        // Each phase steps while its condition holds; a phase whose condition fails hands over in the same fixed step.
        while (true)
        {
            switch (_phase)
            {
                case Phase.SpinUp:
                    if (speed > -9) { Turn(speed - 0.2f); return; }
                    _phase = Phase.Cruise;
                    continue;
                case Phase.Cruise:
                    if (speed < -8) { Turn(speed + 0.1f); return; }
                    if (zhuanObj is not null && SceneObject.IsAlive(zhuanObj))
                        zhuanObj.LocalRotation = System.Numerics.Quaternion.Identity;
                    if (_result is >= 1 and <= 12)
                        speed = s_landingSpeeds[_result - 1];
                    _phase = Phase.SlowDown;
                    continue;
                case Phase.SlowDown:
                    if (speed > -8 && speed < -2) { Turn(speed + 0.04f); return; }
                    _phase = Phase.Settle;
                    continue;
                case Phase.Settle:
                    if (speed > -2 && speed < 0) { Turn(speed + 0.02f); return; }
                    speed = 0;
                    _phase = Phase.Idle;
                    ScriptCallbacks.Call(RestCallback);
                    return;
                default:
                    return;
            }
        }
    }

    private void Turn(float newSpeed)
    {
        speed = newSpeed;
        if (zhuanObj is null || !SceneObject.IsAlive(zhuanObj))
            return;
        zhuanObj.LocalRotation *= EulerAngles.ToQuaternion(new System.Numerics.Vector3(0, 0, speed));
        LightSector(zhuanObj.LocalEulerAngles.Z);
    }

    /// <summary>
    /// Lights the highlight of the sector under <paramref name="angle"/> (0 to 360) and hides the
    /// others. Sector i spans -14 + 30 i (included) to 16 + 30 i (excluded); the angle is tested as
    /// it is and less 360, so sector 0 also covers 346 to 360 and every angle lights one sector.
    /// </summary>
    public void LightSector(float angle)
    {
        if (bgList is null)
            return;
        foreach (var bg in bgList)
            if (SceneObject.IsAlive(bg))
                bg!.SetActive(false);
        int lit = SectorAt(angle);
        if (lit >= 0 && lit < bgList.Length && SceneObject.IsAlive(bgList[lit]))
            bgList[lit]!.SetActive(true);
    }

    /// <summary>The sector (0 to 11) whose highlight an angle of 0 to 360 degrees lights.</summary>
    public static int SectorAt(float angle)
    {
        for (int i = 0; i < 12; i++)
        {
            float low = -14 + 30 * i, high = 16 + 30 * i;
            if ((angle >= low && angle < high) || (angle - 360 >= low && angle - 360 < high))
                return i;
        }
        return -1;
    }
}
