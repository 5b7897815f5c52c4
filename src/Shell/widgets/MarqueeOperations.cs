using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Widgets;

/// <summary>The scrolling notice lines: the main menu's, and the hint screen hung under the game screens.</summary>
public sealed class MarqueeOperations(RootCanvas canvas, ScreenFactory factory)
{
    private const string MainMenuMarquee = "Menu/MainMenu/Hint/PaoMa";
    private const string HintScreen = "commonres/Hint";

    /// <summary>Gives <paramref name="showText"/> to the marquee on <paramref name="trans"/> (a count of 1000 or more makes it the standing line).</summary>
    public static void SetForAll(Transform? trans, string? showText, int num)
    {
        if (!SceneObject.IsAlive(trans) || trans!.SceneObject.GetComponent<PaoMaDeng>() is not { } marquee)
            return;
        marquee.posX = 0;
        marquee.SetShowText(showText, num);
    }

    /// <summary>
    /// Gives the text to the main menu's marquee when it is showing; otherwise hangs the hint screen,
    /// at (0, 290), under each active node named in <paramref name="gameType"/> (paths separated by ",")
    /// and gives the text to its marquee. The hint screen is one cached instance, so it ends under the last such node.
    /// </summary>
    public void Set(int num, string? showText, string? gameType)
    {
        if (canvas.Find(MainMenuMarquee) is { } menu && menu.SceneObject.ActiveInHierarchy)
        {
            SetForAll(menu, showText, num);
            return;
        }
        if (string.IsNullOrEmpty(gameType))
            return;
        foreach (var path in gameType.Split(','))
        {
            if (canvas.Find(path) is not { } node || !node.SceneObject.ActiveInHierarchy)
                continue;
            var hint = factory.CreateUI(HintScreen, true);
            hint.SetParent(node, false);
            hint.LocalPosition = new Vector3(0, 290, 0);
            SetForAll(hint.Find("PaoMa"), showText, num);
        }
    }

    /// <summary>Restarts the main menu's marquee text at the right with <paramref name="str"/>.</summary>
    public void SetText(string? str)
    {
        if (canvas.Find(MainMenuMarquee + "/Text") is not { } text)
            return;
        text.LocalPosition = new Vector3(1856, 0, 0);
        if (text.SceneObject.GetComponent<Text>() is { } label)
            label.Content = str ?? "";
    }
}
