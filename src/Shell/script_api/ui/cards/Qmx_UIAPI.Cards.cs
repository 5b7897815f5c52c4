using Qmx.Engine;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.ScriptApi.UI;

// Card faces, mahjong tile markers and card placement.
public static partial class Qmx_UIAPI
{
    /// <summary>
    /// A card face from the card list: rank <paramref name="value"/> and big suit <paramref name="huase"/> always;
    /// for a card that is not a joker also the small suit, and for a jack, queen or king the face picture.
    /// </summary>
    public static void Qmx_SetPokerImage(Transform? t, string? value, string? huase, string? huasesamll, string? path,
        bool isking, int pokervalue, int pokerhuase) =>
        UI.CardFaces.SetPokerImage(t, value, huase, huasesamll, path, isking, pokervalue, pokerhuase);

    /// <summary>
    /// A marker on a mahjong tile: type 1 shows "lai" (wild), 2 shows "pi", anything else hides it. The marker
    /// is the tile's first child, made on first use as a copy of the tile placed by the tile's style.
    /// </summary>
    public static void Qmx_SetPaiEx(Transform? t, int type, string? path) => UI.CardFaces.SetPaiEx(t, type, path);

    public static void Qmx_SetY(Transform? t, float y) => CardFaces.SetY(t, y);

    public static void Qmx_SetCardY(Transform? t, int i) => CardFaces.SetCardY(t, i);

    public static void Qmx_SetCardPosition(Transform? t, float i, string? axis) => CardFaces.SetCardPosition(t, i, axis);

    /// <summary>The colour of the tile's 3D material, components from 0 to 1.</summary>
    public static void Qmx_Set3dPaiColor(Transform? trans, float x, float y, float z) => CardFaces.Set3dPaiColor(trans, x, y, z);
}
