using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>Shows a number with digit sprites: item d of <see cref="res"/> is the picture of digit d.</summary>
public sealed class ArtNumber : Component
{
    /// <summary>The ten digit sprites.</summary>
    public ImageList? res;

    /// <summary>The digit positions.</summary>
    public Image?[] imgs = [];

    /// <summary>
    /// Units first: position i shows digit i of <paramref name="n"/>; only a zero in the last position is
    /// hidden (its widget disabled). Inner zeros show; no widget is ever enabled here.
    /// </summary>
    public void SetNumber(int n)
    {
        // Look every digit up first: a missing digit sprite changes nothing.
        var plan = new (Image? Image, Sprite? Sprite, bool Hide)[imgs.Length];
        int count = 0;
        for (int i = 0; i < imgs.Length; i++)
        {
            int digit = n % 10;
            if (i == imgs.Length - 1 && digit == 0)
            {
                plan[count++] = (imgs[i], null, true);
                break;
            }
            plan[count++] = (imgs[i], Digit(digit), false);
            n /= 10;
        }
        for (int i = 0; i < count; i++)
        {
            var (image, sprite, hide) = plan[i];
            if (image is null)
                continue;
            if (hide)
                image.Enabled = false;
            else
                image.Sprite = sprite;
        }
    }

    /// <summary>
    /// Two positions, leading digit first: 42 shows 4 then 2; a number below 10 shows on position 0 alone
    /// and hides position 1.
    /// </summary>
    public void SetNumber2(int n)
    {
        if (imgs.Length < 2)
            throw new InvalidOperationException($"ArtNumber '{SceneObject.Name}' needs two positions for SetNumber2; it has {imgs.Length}");
        if (n > 9)
        {
            var (tens, units) = (Digit(n / 10), Digit(n % 10));
            SetEnabled(0, true);
            SetEnabled(1, true);
            SetSprite(0, tens);
            SetSprite(1, units);
        }
        else
        {
            var digit = Digit(n);
            SetEnabled(0, true);
            SetEnabled(1, false);
            SetSprite(0, digit);
        }
    }

    private Sprite? Digit(int d)
    {
        if (res is null)
            throw new InvalidOperationException($"ArtNumber '{SceneObject.Name}' has no digit list");
        return res.At(d);
    }

    private void SetEnabled(int i, bool on)
    {
        if (imgs[i] is { } image)
            image.Enabled = on;
    }

    private void SetSprite(int i, Sprite? sprite)
    {
        if (imgs[i] is { } image)
            image.Sprite = sprite;
    }
}
