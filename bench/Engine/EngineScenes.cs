using System.Text;
using Qmx.Engine;
using Qmx.Engine.Templates;

namespace Qmx.Bench.Engine;

/// <summary>The scenes the engine benchmarks measure, shared by the quick pass and the careful runs.</summary>
public static class EngineScenes
{
    /// <summary>A component with a per-frame update doing a little real work.</summary>
    public sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += (float)World.Time.DeltaTime * 90f;
    }

    /// <summary>A world of <paramref name="count"/> objects (in groups of ten under parents), each with an update.</summary>
    public static World FrameWorld(int count)
    {
        var world = World.CreateHeadless();
        SceneObject? group = null;
        for (int i = 0; i < count; i++)
        {
            if (i % 10 == 0) group = new SceneObject("group" + i / 10);
            new SceneObject("obj" + i, group!.Transform).AddComponent<Spinner>();
        }
        world.Run(10);
        return world;
    }

    /// <summary>A screen template of <paramref name="nodes"/> UI nodes: rows of an image, a text and a button.</summary>
    public static Template ScreenTemplate(int nodes)
    {
        var sb = new StringBuilder();
        sb.Append("""{ "name": "screen", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Image", "color": [0, 0, 0, 0.5] } ], "children": [""");
        int made = 1, row = 0;
        bool firstRow = true;
        while (made < nodes)
        {
            if (!firstRow) sb.Append(',');
            firstRow = false;
            sb.Append($$"""{ "name": "row{{row}}", "rect": { "anchoredPosition": [0, {{-row * 40}}], "sizeDelta": [600, 40] }, "components": [ { "type": "Image" }, { "type": "Button", "targetGraphic": "row{{row}}" } ], "children": [""");
            made++;
            int inRow = 0;
            for (; inRow < 4 && made < nodes; inRow++, made++)
            {
                if (inRow > 0) sb.Append(',');
                sb.Append(inRow % 2 == 0
                    ? $$"""{ "name": "icon{{inRow}}", "rect": { "anchoredPosition": [{{inRow * 50}}, 0], "sizeDelta": [32, 32] }, "components": [ { "type": "Image", "fillAmount": 0.5, "type": "Image" } ] }"""
                    : $$"""{ "name": "label{{inRow}}", "rect": { "sizeDelta": [200, 30] }, "components": [ { "type": "Text", "content": "row {{row}}", "fontSize": 24, "alignment": "MiddleLeft" } ] }""");
            }
            sb.Append("] }");
            row++;
        }
        sb.Append("] }");
        return Template.Parse(sb.ToString(), "bench/screen");
    }
}
