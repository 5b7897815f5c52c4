using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;

namespace Qmx.Shell.Widgets;

/// <summary>Card faces, mahjong tile markers and card placement.</summary>
public sealed class CardFaces(SpriteLists lists, ImageOperations images)
{
    /// <summary>
    /// A card face from the card list: rank <paramref name="value"/> and big suit <paramref name="huase"/> always;
    /// for a card that is not a joker also the small suit, and for a jack, queen or king the face picture.
    /// </summary>
    public void SetPokerImage(Transform? t, string? value, string? huase, string? huasesamll, string? path,
        bool isking, int pokervalue, int pokerhuase)
    {
        var cards = lists.CardList(path);
        if (!SceneObject.IsAlive(t))
            return;
        SpriteDisplay.ShowAt(t!, "Bg/number", cards.Get(value));
        var big = t!.Find("Bg/big");
        SpriteDisplay.ShowAt(t, "Bg/big", cards.Get(huase));
        if (isking)
            return;
        SpriteDisplay.ShowAt(t, "Bg/small", cards.Get(huasesamll));
        var jqk = t.Find("Bg/jqk");
        jqk?.SceneObject.SetActive(false);
        if (pokervalue is 11 or 12 or 13)
        {
            big?.SceneObject.SetActive(false);
            jqk?.SceneObject.SetActive(true);
            string suffix = pokerhuase is 0 or 2 ? "_2" : "_1";
            SpriteDisplay.ShowAt(t, "Bg/jqk", cards.Get("colour_" + pokervalue + suffix));
        }
    }

    /// <summary>
    /// A marker on a mahjong tile: type 1 shows "lai" (wild), 2 shows "pi", anything else hides it. The marker
    /// is the tile's first child, made on first use as a copy of the tile placed by the tile's style.
    /// </summary>
    public void SetPaiEx(Transform? t, int type, string? path)
    {
        if (!SceneObject.IsAlive(t))
            return;
        Transform marker;
        if (t!.ChildCount == 0)
        {
            if (MakeTileMarker(t) is not { } made)
                return;
            marker = made;
        }
        else
        {
            marker = t.GetChild(0);
        }
        if (type is 1 or 2)
        {
            marker.SceneObject.SetActive(true);
            images.SetImage(marker, type == 1 ? "lai" : "pi", path);
        }
        else
        {
            marker.SceneObject.SetActive(false);
        }
    }

    // The tile's sprite name starts with its style; an unknown style leaves an inactive marker.
    private static Transform? MakeTileMarker(Transform tile)
    {
        string name = ImageList.NameOf(tile.SceneObject.GetComponent<Image>()?.Sprite);
        string style = name.Length >= 3 ? name[..3] : name;
        var marker = SceneObject.Instantiate(tile.SceneObject, tile).Transform;
        marker.LocalScale = Vector3.One;
        if (marker is RectTransform rect)
            rect.SizeDelta = new Vector2(40, 40);
        if (marker.SceneObject.GetComponent<Image>() is { } image)
            image.RaycastTarget = false;
        (Vector3 Position, Vector3 Euler, float Scale)? place = style switch
        {
            "p4b" => (new Vector3(-6, -19, 0), Vector3.Zero, 1f),
            "p4s" or "p2s" => (new Vector3(-20, 45, 0), new Vector3(30, 0, 0), 1f),
            "p1s" => (new Vector3(-14, 4, 0), new Vector3(30, 0, 90), 0.5f),
            "p3s" => (new Vector3(14, 12, 0), new Vector3(30, 0, 270), 0.5f),
            _ => null,
        };
        if (place is not { } p)
        {
            marker.SceneObject.SetActive(false);
            return null;
        }
        marker.LocalPosition = p.Position;
        marker.LocalEulerAngles = p.Euler;
        marker.LocalScale = new Vector3(p.Scale, p.Scale, p.Scale);
        return marker;
    }

    public static void SetY(Transform? t, float y)
    {
        if (SceneObject.IsAlive(t))
            t!.Position = t.Position with { Y = y };
    }

    public static void SetCardY(Transform? t, int i)
    {
        if (SceneObject.IsAlive(t))
            t!.Position = t.Position with { Y = t.Position.Y + i * 0.02f };
    }

    public static void SetCardPosition(Transform? t, float i, string? axis)
    {
        if (!SceneObject.IsAlive(t))
            return;
        var p = t!.LocalPosition;
        switch (axis)
        {
            case "X": t.LocalPosition = p with { X = p.X + i }; break;
            case "Y": t.LocalPosition = p with { Y = p.Y + i }; break;
            case "Z": t.LocalPosition = p with { Z = p.Z + i }; break;
            default: Log.Info("设置坐标失败"); break;
        }
    }

    /// <summary>The colour of the tile's 3D material, components from 0 to 1.</summary>
    public static void Set3dPaiColor(Transform? trans, float x, float y, float z)
    {
        if (SceneObject.IsAlive(trans) && trans!.SceneObject.GetComponent<MeshRenderer>() is { Material: { } material })
            material.Color = new Color(x, y, z, 1);
    }
}
