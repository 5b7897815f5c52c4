using Qmx.Engine;
using Qmx.Shell.Cards;

namespace Qmx.Shell.ScriptApi.Game;

// The squeezed card: the scripts can let it finish by itself.
public static partial class Qmx_GameAPI
{
    /// <summary>Lets the rubbing card on <paramref name="obj"/> finish its rub by itself, without waiting for the player.</summary>
    public static void Qmx_RubPoker(SceneObject? obj)
    {
        if (!Alive(obj))
            return;
        if (obj!.GetComponent<RubPoker>() is { } rub)
            rub.IsAuToCuoPai = true;
        else
            Log.Warning($"Qmx_RubPoker: \"{obj.Name}\" has no rubbing card");
    }
}
