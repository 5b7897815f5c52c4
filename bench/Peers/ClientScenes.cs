using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Scripting;
using EngineColor = Qmx.Engine.Color;
using Image = Qmx.Engine.UI.Image;
using UiText = Qmx.Engine.UI.Text;

namespace Qmx.Bench.Peers;

/// <summary>
/// The peer scenes for this client: the scene objects a template would make, driven by a hall's Lua
/// through the script surface (<c>Looper.Add("Update", ...)</c>, components' properties), as the
/// LÖVE scenes under love/ do from love.update.
/// </summary>
public static class ClientScenes
{
    public const int Width = 1280, Height = 720;
    public const int Labels = 500, Columns = 10, CellWidth = 128, CellHeight = 14, FontSize = 16;
    public const int Sprites = 10_000, SpriteSize = 32;

    /// <summary>500 labels of mixed Chinese and Latin; with <paramref name="changing"/> the script gives each a new text every frame.</summary>
    public static void Text(LuaHost lua, bool changing)
    {
        var canvas = Canvas();
        for (int i = 0; i < Labels; i++)
        {
            var node = Node("Label" + i, canvas, i % Columns * CellWidth + 4, i / Columns * CellHeight, CellWidth - 4, CellHeight + 6);
            var text = node.AddComponent<UiText>();
            text.FontSize = FontSize;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.VerticalOverflow = VerticalWrapMode.Overflow;
            text.Color = EngineColor.White;
        }
        lua.SetGlobal("canvas", canvas);
        lua.DoString("""
            labels = {}
            for i = 0, canvas.ChildCount - 1 do
              labels[i + 1] = canvas:GetChild(i).SceneObject:GetComponent("Text")
            end
            for i = 1, #labels do
              local n = i - 1
              labels[i].Content = "金Ab币" .. (n % 100) .. "房Cd"
            end
            """, "labels");
        if (changing)
            lua.DoString("""
                local frame = 0
                Looper.Add("Update", function()
                  frame = frame + 1
                  for i = 1, #labels do
                    labels[i].Content = "金" .. ((frame + i) % 1000) .. "币" .. i .. "房"
                  end
                end)
                """, "changing labels");
    }

    /// <summary>10,000 tinted sprites of one picture, each moved by the script every frame.</summary>
    public static void Sprites10K(LuaHost lua)
    {
        var texture = new Texture(SpriteSize, SpriteSize) { Name = "tile" };
        for (int y = 0; y < SpriteSize; y++)
            for (int x = 0; x < SpriteSize; x++)
                texture.SetPixel(x, y, (x / 8 + y / 8) % 2 == 0 ? EngineColor.White : new EngineColor(0.7f, 0.7f, 0.7f, 1));
        texture.Apply();
        var sprite = Sprite.Create(texture, "tile");
        var canvas = Canvas();
        for (int i = 0; i < Sprites; i++)
        {
            var node = Node("Sprite" + i, canvas, 0, 0, SpriteSize, SpriteSize);
            var image = node.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = new EngineColor(i % 7 / 6f, i % 5 / 4f, i % 3 / 2f, 1);
        }
        lua.SetGlobal("canvas", canvas);
        lua.DoString($$"""
            local sprites = {}
            for i = 0, canvas.ChildCount - 1 do
              sprites[i + 1] = { rect = canvas:GetChild(i), x0 = (i * 37) % 1248, y0 = (i * 53) % 688, phase = i * 0.01 }
            end
            local t = 0
            local at = { x = 0, y = 0 }
            Looper.Add("Update", function()
              t = t + 1 / 60
              for i = 1, #sprites do
                local s = sprites[i]
                at.x = s.x0 + math.sin(t + s.phase) * 20
                at.y = {{Height}} - {{SpriteSize}} - (s.y0 + math.cos(t + s.phase) * 20)
                s.rect.AnchoredPosition = at
              end
            end)
            """, "sprites");
    }

    private static Transform Canvas()
    {
        var canvasObject = SceneObject.CreateUI("Canvas", null);
        canvasObject.AddComponent<Canvas>();
        return canvasObject.Transform;
    }

    // A node anchored at the canvas's top left, placed by its top-left corner in y-down pixels.
    private static SceneObject Node(string name, Transform parent, float x, float y, float w, float h)
    {
        var node = SceneObject.CreateUI(name, parent);
        var rt = (RectTransform)node.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, Height - h - y);
        return node;
    }
}
