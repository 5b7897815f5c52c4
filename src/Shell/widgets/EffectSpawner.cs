using Qmx.Engine;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Widgets;

/// <summary>Effects made from templates under a node, optionally showing a card-list sprite.</summary>
public sealed class EffectSpawner(ScreenFactory factory, SpriteLists lists)
{
    /// <summary>The effect template <paramref name="path"/> + <paramref name="name"/> as a child of <paramref name="t"/>.</summary>
    public Transform? ShowEffect(Transform? t, string? name, string? path) =>
        SceneObject.IsAlive(t) ? factory.CreateChild(t, path + name, false) : null;

    /// <summary>As <see cref="ShowEffect"/>, showing the card-list sprite <paramref name="img"/> on the effect.</summary>
    public Transform? ShowImageEffect(Transform? t, string? name, string? img, string? path)
    {
        var cards = lists.CardList(path);
        if (!SceneObject.IsAlive(t) || factory.CreateChild(t, path + name, false) is not { } effect)
            return null;
        SpriteDisplay.Show(effect, cards.Get(img));
        return effect;
    }

    /// <summary>As <see cref="ShowImageEffect"/> with the list from "res/cards", tinting the effect's picture.</summary>
    public void ShowImageEffectColor(Transform? t, string? name, string? img, int r, int g, int b, string? path)
    {
        var cards = lists.CardList("res/");
        if (!SceneObject.IsAlive(t) || factory.CreateChild(t, path + name, false) is not { } effect)
            return;
        if (SpriteDisplay.Show(effect, cards.Get(img)) is { } widget)
            widget.Color = new Color(r / 255f, g / 255f, b / 255f, 1);
    }
}
