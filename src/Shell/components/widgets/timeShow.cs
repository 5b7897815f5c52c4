using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A panel of the game chooser. Each time it is shown again (not the first time) it reports a game
/// chosen since the last report ("Game_id_set") and shows its content <see cref="obj"/> 0.7 seconds
/// later; hidden, it hides the content.
/// </summary>
public sealed class timeShow : Component
{
    public const double ContentDelaySeconds = 0.7;

    public SceneObject? obj;

    /// <summary>The row of choices on the panel (set by the templates; the panel does not read it).</summary>
    public ChoseOne? _ChoseOne;

    [NotCopied]
    public bool isFirst = true;

    protected override void OnEnable()
    {
        if (isFirst)
        {
            isFirst = false;
            return;
        }
        ReportChosenGame();
        Invoke(ShowContent, ContentDelaySeconds);
    }

    protected override void OnDisable()
    {
        CancelInvoke(ShowContent);
        if (SceneObject.IsAlive(obj))
            obj!.SetActive(false);
    }

    private static void ReportChosenGame()
    {
        if (!GameIdSet.use)
            return;
        GameIdSet.use = false;
        ScriptCallbacks.Call(GameIdSet.GameChosenCallback, GameIdSet.gameId);
    }

    private void ShowContent()
    {
        if (SceneObject.IsAlive(obj))
            obj!.SetActive(true);
    }
}
