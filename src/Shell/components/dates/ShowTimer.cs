using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>Shows the local date and time as "MM-dd HH:mm" in the text on the same object, one second after start and then every second.</summary>
public sealed class ShowTimer : Component
{
    private LocalClock.InUse? _clock;
    // The clock of this widget's world, found once.
    private LocalClock Clock => (_clock ??= LocalClock.Of(World)).Clock;

    public const string Format = "MM-dd HH:mm";

    [NotCopied] public Text? showText;

    protected override void Awake() => showText = GetComponent<Text>();

    protected override void Start() => InvokeRepeating(Show, 1, 1);

    private void Show()
    {
        if (showText is { } text && SceneObject.IsAlive(text))
            text.Content = Clock.Now.ToString(Format, CultureInfo.InvariantCulture);
    }
}
