using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A game's button in the game chooser: a press makes <see cref="setId"/> the chosen game for the
/// process and tells the scripts ("Game_id_set"); <see cref="use"/> stays set until a
/// <see cref="timeShow"/> panel reports the choice again.
/// </summary>
public sealed class GameIdSet : Component, IPointerDownHandler
{
    public const string GameChosenCallback = "Game_id_set";

    /// <summary>The last chosen game, -1 before any.</summary>
    public static int gameId = -1;

    /// <summary>A choice not yet reported by a panel.</summary>
    public static bool use;

    public int setId;

    public void OnPointerDown(PointerEventData eventData)
    {
        use = true;
        gameId = setId;
        ScriptCallbacks.Call(GameChosenCallback, gameId);
    }

    /// <summary>Back to "nothing chosen" (a fresh process).</summary>
    public static void Reset()
    {
        gameId = -1;
        use = false;
    }
}
