using Qmx.Engine;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// The squeezed card: the scripts can let it finish by itself (see TableAnimations).
public static partial class Qmx_GameAPI
{
    /// <summary>Lets the rubbing card on <paramref name="obj"/> finish its rub by itself, without waiting for the player.</summary>
    public static void Qmx_RubPoker(SceneObject? obj) => TableAnimations.FinishRub(obj);
}
