using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A number keypad: the buttons under <see cref="inputNode"/> (by position: 0..8 the digits 1..9,
/// 9 clear, 10 the digit 0, 11 delete) fill the slots under <see cref="displayNode"/> one digit each.
/// The digit that fills the last slot hands the whole number, first digit most significant, to the
/// script function <see cref="FunName"/>; more digits are ignored until one is deleted or all are cleared.
/// The keyboard works the keypad too while it is shown: digits type, Backspace deletes the last
/// digit, Delete clears, Enter hands over a full entry again, and Escape calls the script function
/// <see cref="CancelFunName"/> (the screen's close) when one is set, else clears.
/// </summary>
public sealed class InputNumber : Component
{
    public const int ClearButton = 9;
    public const int ZeroButton = 10;
    public const int DeleteButton = 11;

    public Transform? inputNode;

    /// <summary>The slots, each with a child "Text" that shows its digit.</summary>
    public Transform? displayNode;

    public string FunName = "";

    /// <summary>The script function Escape calls (no arguments); empty: Escape clears the entry.</summary>
    public string CancelFunName = "";

    [NotCopied]
    public int[] numbers = [];

    [NotCopied]
    public int inputCount;

    protected override void Start()
    {
        numbers = new int[displayNode?.ChildCount ?? 0];
        Clear();
        if (inputNode is null)
            return;
        for (int i = 0; i < inputNode.ChildCount; i++)
        {
            var key = inputNode.GetChild(i);
            int index = i;
            if (key.SceneObject.GetComponent<Button>() is { } button)
                button.OnClick.AddListener(() => Press(index));
            else
                Log.Warning($"InputNumber: keypad key \"{key.SceneObject.Name}\" has no button");
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        foreach (char c in input.TypedText)
            if (c is >= '0' and <= '9')
                Digit(c - '0');
        foreach (var key in input.Keys)
        {
            switch (key)
            {
                case Qmx.Engine.Input.KeyCode.Backspace: DeleteLast(); break;
                case Qmx.Engine.Input.KeyCode.Delete: Clear(); break;
                case Qmx.Engine.Input.KeyCode.Return: Submit(); break;
                case Qmx.Engine.Input.KeyCode.Escape:
                    if (string.IsNullOrEmpty(CancelFunName))
                        Clear();
                    else
                        ScriptCallbacks.Call(CancelFunName);
                    return; // the panel may be gone now
            }
        }
    }

    /// <summary>What keypad button <paramref name="key"/> (its position among the keys) does.</summary>
    public void Press(int key)
    {
        switch (key)
        {
            case >= 0 and <= 8: Digit(key + 1); break;
            case ZeroButton: Digit(0); break;
            case ClearButton: Clear(); break;
            case DeleteButton: DeleteLast(); break;
        }
    }

    /// <summary>Hides every slot's digit and empties the entry.</summary>
    public void Clear()
    {
        if (displayNode is not null)
            for (int i = 0; i < displayNode.ChildCount; i++)
                ShowSlot(i, null);
        inputCount = 0;
    }

    private void Digit(int digit)
    {
        if (inputCount >= numbers.Length)
            return;
        numbers[inputCount] = digit;
        ShowSlot(inputCount, digit);
        inputCount++;
        if (inputCount == numbers.Length)
            Submit();
    }

    /// <summary>Hands a full entry to <see cref="FunName"/>; a partial one waits for its digits.</summary>
    private void Submit()
    {
        if (inputCount < numbers.Length || numbers.Length == 0 || string.IsNullOrEmpty(FunName))
            return;
        if (Number() is { } number)
            ScriptCallbacks.Call(FunName, number);
    }

    private void DeleteLast()
    {
        if (inputCount == 0)
            return;
        inputCount--;
        ShowSlot(inputCount, null);
    }

    private long? Number()
    {
        long number = 0;
        try
        {
            foreach (int d in numbers)
                number = checked(number * 10 + d);
        }
        catch (OverflowException)
        {
            Log.Error($"InputNumber: {numbers.Length} digits do not fit a 64-bit number");
            return null;
        }
        return number;
    }

    private void ShowSlot(int slot, int? digit)
    {
        if (displayNode is null || slot >= displayNode.ChildCount || displayNode.GetChild(slot).Find("Text") is not { } label)
            return;
        if (digit is { } d && label.SceneObject.GetComponent<Text>() is { } text)
            text.Content = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.SceneObject.SetActive(digit is not null);
    }
}
