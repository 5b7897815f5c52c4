using System.Collections;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Tweens;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A row of 3D dice (the direct children, in order) that rolls and settles each die on a face the
/// server chose. A die tumbles through its <see cref="DieSpin"/>; settling turns its world rotation
/// to the angles that show the face, in a tenth of a second. A roll lasts one second: half a second
/// of tumbling, the settle, and half a second at rest.
/// </summary>
public sealed class AnimSaiZhi : Component
{
    public const float SettleSeconds = 0.1f;
    public const float TumbleSeconds = 0.5f;

    private Routine? _roll;

    /// <summary>The world Euler angles that show <paramref name="value"/> on top; any other value shows 5.</summary>
    public static Vector3 FaceAngles(int value) => value switch
    {
        1 => new Vector3(90, 0, 0),
        2 => new Vector3(180, 0, 0),
        3 => new Vector3(0, 0, 90),
        4 => new Vector3(0, 0, 270),
        6 => new Vector3(270, 0, 0),
        _ => Vector3.Zero,
    };

    [ScriptFacing]
    public void AnimSai(int n1, int n2) => AnimSaiWithArr([n1, n2]);

    [ScriptFacing]
    public void SetSai(int n1, int n2) => SetSaiWithArr([n1, n2]);

    /// <summary>Rolls the dice that have a value and hides the others; see the class summary.</summary>
    [ScriptFacing]
    public void AnimSaiWithArr(int[]? nums)
    {
        nums ??= [];
        StopRoutine(_roll); // a new roll replaces one still running
        _roll = null;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var die = Transform.GetChild(i);
            if (i < nums.Length)
                die.SceneObject.SetActive(true);
            else
                Hide(die);
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            // An inactive row cannot run the tumble; it shows the result at once.
            SetSaiWithArr(nums);
            return;
        }
        _roll = StartRoutine(Roll((int[])nums.Clone()));
    }

    private IEnumerator Roll(int[] nums)
    {
        for (int i = 0; i < Transform.ChildCount && i < nums.Length; i++)
            SetSpin(Transform.GetChild(i), true);
        yield return new WaitSeconds(TumbleSeconds);
        SetSaiWithArr(nums);
        yield return new WaitSeconds(TumbleSeconds);
        _roll = null;
    }

    /// <summary>Shows the dice with a value at rest on their faces (after <see cref="SettleSeconds"/>) and hides the others.</summary>
    [ScriptFacing]
    public void SetSaiWithArr(int[]? nums)
    {
        nums ??= [];
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var die = Transform.GetChild(i);
            if (i >= nums.Length)
            {
                Hide(die);
                continue;
            }
            die.SceneObject.SetActive(true);
            SetSpin(die, false);
            die.KillTweens(); // a settle already under way gives way to this one
            die.TweenRotation(FaceAngles(nums[i]), SettleSeconds);
        }
    }

    /// <summary>Whether a roll is under way.</summary>
    public bool IsRolling => _roll is { IsDone: false };

    private static void Hide(Transform die)
    {
        die.SceneObject.SetActive(false);
        SetSpin(die, false);
    }

    private static void SetSpin(Transform die, bool on)
    {
        if (die.SceneObject.GetComponent<DieSpin>() is { } spin)
            spin.Enabled = on;
    }
}
