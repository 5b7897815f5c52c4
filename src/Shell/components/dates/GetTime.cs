using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>A clock face: every frame the text on the same object shows the local time as hours:minutes ("09:05").</summary>
public sealed class GetTime : Component
{
    private LocalClock.InUse? _clock;
    // The clock of this widget's world, found once.
    private LocalClock Clock => (_clock ??= LocalClock.Of(World)).Clock;

    [NotCopied] public Text? CurrrentTimeText;
    [NotCopied] public int hour;
    [NotCopied] public int minute;
    [NotCopied] public int second;
    [NotCopied] public int year;
    [NotCopied] public int month;
    [NotCopied] public int day;

    protected override void Awake() => CurrrentTimeText = GetComponent<Text>();

    protected override void Update()
    {
        var now = Clock.Now;
        (year, month, day) = (now.Year, now.Month, now.Day);
        (hour, minute, second) = (now.Hour, now.Minute, now.Second);
        if (CurrrentTimeText is { } text && SceneObject.IsAlive(text))
            text.Content = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", hour, minute);
    }
}
