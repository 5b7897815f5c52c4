/*
 * Writes the templates, textures, materials, meshes and clips that the table tests load.
 * TableStage declares the "table" bundle and then calls Write, which fills it and declares and
 * fills "mjres" itself. The tile mesh comes from TileMeshJson, which builds the geometry in code
 * so that the face lands on fixed vertex numbers. Names, child order, list order and start values
 * are part of the contract with the tests, which look objects up by path or index and compare
 * exact numbers.
 */
using System.Globalization;
using System.Text;
using Qmx.Shell.Tests.UI;
using Qmx.TestSupport;
using SkiaSharp;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>
/// The table's test content: a "3d" root with its materials and face textures, a tile with a face
/// selector over a 1024 × 1024 atlas, card templates, a game screen with seats, the 2D dice effect in
/// "mjres", clip and state animations. Written into the kit's content folder for the real Bundler.
/// </summary>
public static class TableContent
{
    // The tile's face selector: faces 64 × 90 pixels, numbers 70 apart, types 100 apart.
    public const int StartX = 10, StartY = 100, InvalX = 70, InvalY = 100, FaceWidth = 64, FaceHeight = 90;

    public static void Write(BundleTestKit kit)
    {
        // The three styles are separate files, so the tests can tell them apart by asset. Their
        // number is the index used by the lists in the templates below.
        kit.Write("table/style0.png", UIKit.Png(8, 8, new SKColor(240, 240, 230)));
        kit.Write("table/style1.png", UIKit.Png(8, 8, new SKColor(120, 200, 120)));
        kit.Write("table/style2.png", UIKit.Png(8, 8, new SKColor(200, 120, 120)));
        // The side of 1024 is the number the tests divide by when they turn face pixels into
        // texture coordinates.
        kit.Write("table/atlas.png", UIKit.Png(1024, 1024, new SKColor(250, 250, 250)));
        // The materials all start on style0 but are separate assets. A style set on the row, the
        // hands or the skin therefore does not show on the others by way of a shared material.
        foreach (var name in new[] { "tile", "gold", "row", "hand", "skin" })
            kit.Write($"table/{name}.mat.json", $$"""{ "shader": "Table/Unlit", "textures": { "_MainTex": "table/style0" } }""");
        kit.Write("table/tile.mesh.json", TileMeshJson(1, 1.4f, 0.7f));
        // An empty path animates the object that plays the clip, here stretching its x scale from
        // 1 to 3 in one second.
        kit.Write("table/pop.anim.json", """{ "length": 1, "curves": [ { "path": "", "property": "localScale.x", "keys": [[0, 1], [1, 3]] } ] }""");
        // Moves the child called "Hat" and ends on the height it started from, so it can loop
        // without a jump.
        kit.Write("table/rest.anim.json", """{ "length": 2, "curves": [ { "path": "Hat", "property": "localPosition.y", "keys": [[0, 0], [1, 5], [2, 0]] } ] }""");

        // The root must be named "3d". The third child of "mjparent" is not called "pai" and wears
        // the gold material, which lets a test see that restyling the row passes it by. Skin has
        // its own image list, so its textures are found without the root's.
        kit.Write("table/Table3D.json", """
            { "name": "3d", "layer": 8, "transform": { },
              "components": [ { "type": "SourceImageList", "mats": [ "table/tile.mat", "table/gold.mat" ], "items": [ "table/style0", "table/style1", "table/style2" ] } ],
              "children": [
                { "name": "base", "transform": { }, "children": [
                  { "name": "mjparent", "transform": { }, "children": [
                    { "name": "pai", "transform": { }, "components": [ { "type": "MeshFilter", "mesh": "table/tile.mesh" }, { "type": "MeshRenderer", "sharedMaterial": "table/row.mat" } ] },
                    { "name": "pai", "transform": { }, "components": [ { "type": "MeshFilter", "mesh": "table/tile.mesh" }, { "type": "MeshRenderer", "sharedMaterial": "table/row.mat" } ] },
                    { "name": "other", "transform": { }, "components": [ { "type": "MeshFilter", "mesh": "table/tile.mesh" }, { "type": "MeshRenderer", "sharedMaterial": "table/gold.mat" } ] } ] } ] },
                { "name": "Skin", "transform": { },
                  "components": [ { "type": "SkinnedMeshRenderer", "sharedMaterial": "table/skin.mat", "sharedMesh": "table/tile.mesh" },
                                  { "type": "SourceImageList", "mats": [ "table/gold.mat" ], "items": [ "table/style0", "table/style1", "table/style2" ] },
                                  { "type": "SourceTextureList", "items": [ "table/style1", "table/style2" ] } ] } ] }
            """);
        // The selector's numbers are filled in from the constants above, which the tests use for
        // their expected coordinates too, so the two cannot drift apart. In this string double
        // braces insert a value and single ones are plain JSON.
        kit.Write("table/Tile.json", $$"""
            { "name": "Tile", "transform": { },
              "components": [ { "type": "MeshFilter", "mesh": "table/tile.mesh" }, { "type": "MeshRenderer", "sharedMaterial": "table/tile.mat" },
                              { "type": "TestUV", "startX": {{StartX}}, "startY": {{StartY}}, "invalX": {{InvalX}}, "invalY": {{InvalY}}, "width": {{FaceWidth}}, "height": {{FaceHeight}} } ],
              "children": [ { "name": "Shadow", "transform": { } } ] }
            """);
        // The position is not zero, so that a call which resets it can be told from one that
        // leaves it alone.
        kit.Write("table/Chip.json", """{ "name": "Chip", "transform": { "position": [3, 4, 5] } }""");
        // Scale 2 and position (5, 6, 7) match none of the sizes or origins the card calls set, so
        // a value left over from the template is easy to spot.
        foreach (var card in new[] { "Card", "Pai_King_Wl", "Pai_Other_Sk", "Pai_Other_Sft", "Pai_Num_Sft" })
            kit.Write($"table/{card}.json", $$"""{ "name": "{{card}}", "transform": { "position": [5, 6, 7], "scale": [2, 2, 2] }, "children": [ { "name": "Face", "transform": { } } ] }""");
        // Automatic play is off, so the clip waits until something starts it.
        kit.Write("table/Popper.json", """{ "name": "Popper", "transform": { }, "components": [ { "type": "ClipPlayer", "clips": [ "table/pop.anim" ], "playAutomatically": false } ] }""");
        // "deal" runs once and passes on to "idle", which loops. The "speed" parameter belongs to
        // the first state, and "Hat" has to exist under this name because the rest clip addresses
        // it by path.
        kit.Write("table/Dealer.json", """
            { "name": "Dealer", "transform": { },
              "components": [ { "type": "StatePlayer", "states": [
                  { "name": "deal", "clip": "table/pop.anim", "speedParameter": "speed", "next": "idle" },
                  { "name": "idle", "clip": "table/rest.anim", "loop": true } ] } ],
              "children": [ { "name": "Hat", "transform": { } } ] }
            """);
        // Two seats with the same child name let a test check that a texture reaches both, and the
        // screen's name is the first part of the path the scripts pass.
        kit.Write("table/GameMj.json", """
            { "name": "GameMj", "rect": { "sizeDelta": [100, 100] }, "children": [
              { "name": "Hand", "rect": { "sizeDelta": [100, 100] }, "children": [
                { "name": "N1", "transform": { }, "children": [ { "name": "pai_myself", "transform": { }, "components": [ { "type": "MeshFilter", "mesh": "table/tile.mesh" }, { "type": "MeshRenderer", "sharedMaterial": "table/hand.mat" } ] } ] },
                { "name": "N2", "transform": { }, "children": [ { "name": "pai_myself", "transform": { }, "components": [ { "type": "MeshFilter", "mesh": "table/tile.mesh" }, { "type": "MeshRenderer", "sharedMaterial": "table/hand.mat" } ] } ] } ] } ] }
            """);
        kit.Write("table/Badge.json", """
            { "name": "Badge", "rect": { "sizeDelta": [50, 50] }, "components": [ { "type": "Image" } ],
              "children": [ { "name": "Label", "rect": { "sizeDelta": [50, 20] }, "components": [ { "type": "Text", "content": "x" } ] } ] }
            """);

        kit.Bundle("mjres");
        // Holds 24 frames of 8 × 16 pixels in two rows of twelve: 12 * 8 = 96 wide and 2 * 16 = 32
        // high.
        kit.Write("mjres/dice.png", UIKit.Png(96, 32));
        // The remainder gives the column and the whole-number division the row. Frame 13 lies at
        // 13 % 12 * 8 = 8 and 13 / 12 * 16 = 16.
        kit.Write("mjres/dice.sheet.json", "{ \"sprites\": [" + string.Join(", ",
            Enumerable.Range(0, 24).Select(i => $"{{ \"name\": \"f{i}\", \"rect\": [{i % 12 * 8}, {i / 12 * 16}, 8, 16] }}")) + "] }");
        // Lists the frames in numeric order; both dice below take the same list.
        string list = "[" + string.Join(", ", Enumerable.Range(0, 24).Select(i => $"\"mjres/dice/f{i}\"")) + "]";
        kit.Write("mjres/AnimSazhi.json", $$"""
            { "name": "AnimSazhi", "rect": { "sizeDelta": [200, 100] }, "children": [
              { "name": "Die1", "rect": { "sizeDelta": [50, 50] }, "components": [ { "type": "Image" }, { "type": "AnimImage", "inval": 0.05 } ],
                "children": [ { "name": "Frames", "rect": { }, "components": [ { "type": "ImageList", "items": {{list}} } ] } ] },
              { "name": "Die2", "rect": { "sizeDelta": [50, 50] }, "components": [ { "type": "Image" }, { "type": "AnimImage", "inval": 0.05 } ],
                "children": [ { "name": "Frames", "rect": { }, "components": [ { "type": "ImageList", "items": {{list}} } ] } ] } ] }
            """);
    }

    /// <summary>
    /// A tile: a box (24 vertices, 4 a side), 32 spare vertices, and its face, vertices 56 to 59, a
    /// quad just in front of the side facing −Z (the camera), top left, top right, bottom right, bottom left.
    /// </summary>
    public static string TileMeshJson(float width, float height, float depth)
    {
        // Half sizes, so that the box is centred on the object's origin.
        float x = width / 2, y = height / 2, z = depth / 2;
        var v = new List<(float, float, float)>();
        var uv = new List<(float, float)>();
        var tris = new List<int>();
        // Takes the corners in order round the side and splits it into two triangles along the a
        // to c diagonal; starting at vertex 4 the indices are 4, 5, 6 and 4, 6, 7. Corners in the
        // opposite order would turn the side inwards. Its four corners share one texture point, so
        // a side shows a single colour.
        void Quad((float, float, float) a, (float, float, float) b, (float, float, float) c, (float, float, float) d, (float, float) at)
        {
            int i = v.Count;
            v.AddRange([a, b, c, d]);
            uv.AddRange([at, at, at, at]);
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        var body = (0.999f, 0.001f); // a corner of the atlas that holds no face
        Quad((-x, y, -z), (x, y, -z), (x, -y, -z), (-x, -y, -z), body);  // front
        Quad((x, y, z), (-x, y, z), (-x, -y, z), (x, -y, z), body);      // back
        Quad((-x, y, z), (x, y, z), (x, y, -z), (-x, y, -z), body);      // top
        Quad((-x, -y, -z), (x, -y, -z), (x, -y, z), (-x, -y, z), body);  // bottom
        Quad((-x, y, z), (-x, y, -z), (-x, -y, -z), (-x, -y, z), body);  // left
        Quad((x, y, -z), (x, y, z), (x, -y, z), (x, -y, -z), body);      // right
        // Fills vertices 24 to 55 so that the face starts at 56. No triangle uses them, so they
        // draw nothing, but each still needs a texture point to keep both lists equally long.
        while (v.Count < 56) { v.Add((0, 0, 0)); uv.Add(body); }
        // The face is 85 % of the front side and stands 0.01 before it, since two surfaces in the
        // same plane would flicker. For the 1 × 1.4 × 0.7 tile this gives 0.425, 0.595 and -0.36.
        float fx = x * 0.85f, fy = y * 0.85f, fz = -z - 0.01f;
        int f = v.Count;
        v.AddRange([(-fx, fy, fz), (fx, fy, fz), (fx, -fy, fz), (-fx, -fy, fz)]);
        // Spans the whole texture until a face is chosen, with v = 1 at the top, in the same
        // corner order as the positions.
        uv.AddRange([(0, 1), (1, 1), (1, 0), (0, 0)]);
        tris.AddRange([f, f + 1, f + 2, f, f + 2, f + 3]);
        // The invariant culture keeps the decimal point; a comma from the machine's own settings
        // would break the JSON arrays.
        static string N(float n) => n.ToString("0.####", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{ \"vertices\": [").Append(string.Join(", ", v.Select(p => $"[{N(p.Item1)}, {N(p.Item2)}, {N(p.Item3)}]")));
        sb.Append("], \"uv\": [").Append(string.Join(", ", uv.Select(p => $"[{N(p.Item1)}, {N(p.Item2)}]")));
        sb.Append("], \"triangles\": [").Append(string.Join(", ", tris)).Append("] }");
        return sb.ToString();
    }
}
