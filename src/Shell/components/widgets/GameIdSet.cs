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

    private static Choice ChoiceOf(World? world) => (world?.Services ?? WorldServices.Current).GetOrAdd<Choice>();

    /// <summary>The last chosen game, -1 before any.</summary>
    public static int gameId
    {
        get => ChoiceOf(World.Current).gameId;
        set => ChoiceOf(World.Current).gameId = value;
    }

    /// <summary>A choice not yet reported by a panel.</summary>
    public static bool use
    {
        get => ChoiceOf(World.Current).use;
        set => ChoiceOf(World.Current).use = value;
    }

    public int setId;

    public void OnPointerDown(PointerEventData eventData)
    {
        var choice = ChoiceOf(World);
        choice.use = true;
        choice.gameId = setId;
        ScriptCallbacks.Call(GameChosenCallback, setId);
    }
}
