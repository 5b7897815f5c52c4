using System.Collections;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Engine.UI;

namespace Qmx.Shell.Platform;

/// <summary>
/// A status-bar indicator: with <see cref="index"/> 0 the network (one image for no network, one
/// for a local network; carrier data leaves them as they are), with 1 the battery (the slider on
/// this node and a percentage text). Each is checked at once and then every so many seconds of
/// real time.
/// </summary>
public sealed class ElectricWifi : Component
{
    public int index;
    public Image? image0Wifi;
    public Image? image1Wifi;
    public Text? textele;
    public float _battery;
    public float updateWiFiTime = 60;
    public float updateBatteryTime = 30;

    protected override void Start()
    {
        if (index == 0)
            StartRoutine(Every(() => updateWiFiTime, ShowNetwork));
        else if (index == 1)
            StartRoutine(Every(() => updateBatteryTime, ShowBattery));
    }

    /// <summary>Shows the network state now.</summary>
    public void ShowNetwork()
    {
        switch (World.Device.Reachability)
        {
            case NetworkReachability.ReachableViaLocalAreaNetwork:
                image0Wifi?.SceneObject.SetActive(false);
                image1Wifi?.SceneObject.SetActive(true);
                break;
            case NetworkReachability.NotReachable:
                image0Wifi?.SceneObject.SetActive(true);
                image1Wifi?.SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>Reads the battery level from the app's own side and shows it now.</summary>
    public void ShowBattery()
    {
        _battery = Math.Clamp(NativeActivity.Current.GetAndroidBatteryLevel(), 0f, 1f);
        if (GetComponent<Slider>() is { } slider)
            slider.Value = _battery;
        if (textele is not null)
            textele.Content = Percent(_battery) + "%";
    }

    /// <summary>
    /// The level as a whole percentage, cut (0.999 is 99). Cut as the decimal the level stands
    /// for: 0.29 is stored as 0.28999999 and must still read 29.
    /// </summary>
    public static int Percent(float level) => (int)decimal.Truncate((decimal)level * 100);

    private static IEnumerator Every(Func<float> seconds, Action check)
    {
        while (true)
        {
            check();
            yield return new WaitRealSeconds(Math.Max(0.1f, seconds()));
        }
    }
}
