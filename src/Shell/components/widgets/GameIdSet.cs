using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A game's button in the game chooser: a press makes <see cref="setId"/> the chosen game for the
/// world and tells the scripts ("Game_id_set"); <see cref="use"/> stays set until a
/// <see cref="timeShow"/> panel reports the choice again.
/// </summary>
public sealed class GameIdSet : Component, IPointerDownHandler
{
    public const string GameChosenCallback = "Game_id_set";

    /// <summary>The choice of one world.</summary>
    private sealed class Choice
    {
        public int gameId = -1;
        public bool use;
    }

    // The script-facing statics find the world the scripts run in; an instance finds its own, once.
    private static Choice CurrentChoice => WorldServices.Current.GetOrAdd<Choice>();
    private Choice? _choice;
    private Choice WorldChoice => _choice ??= World.Services.GetOrAdd<Choice>();

    /// <summary>The last chosen game, -1 before any.</summary>
    public static int gameId
    {
        get => CurrentChoice.gameId;
        set => CurrentChoice.gameId = value;
    }

    /// <summary>A choice not yet reported by a panel.</summary>
    public static bool use
    {
        get => CurrentChoice.use;
        set => CurrentChoice.use = value;
    }

    public int setId;

    public void OnPointerDown(PointerEventData eventData)
    {
        var choice = WorldChoice;
        choice.use = true;
        choice.gameId = setId;
        ScriptCallbacks.Call(GameChosenCallback, setId);
    }
}
