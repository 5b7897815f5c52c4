/*
 * Checks that SceneObject.Instantiate makes a deep copy of an object tree. Each test builds a
 * small tree, copies it and compares the copy with its source by identity: references to nodes
 * inside the tree must lead to the copied nodes, while references to anything else stay as they
 * are. The nested Links component supplies the references to follow, as properties, a field and a
 * list. The remaining tests cover template instances, event listeners, a copy placed inside its
 * own source, and many copies in a row.
 */
using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.Templates;

public class CopyTests : WorldTest
{
    /// <summary>
    /// Mixes properties with a public field, and single references with a list, so that one copy
    /// exercises each of these member shapes.
    /// </summary>
    public sealed class Links : Component
    {
        public SceneObject? Child { get; set; }
        public Image? Icon;
        public Transform? Outside { get; set; }
        public List<Transform> Items { get; set; } = new();
        public string Label { get; set; } = "";
        /// <summary>
        /// Records whether Label already had text when Awake ran, which shows that a copy receives
        /// its values before it wakes.
        /// </summary>
        public bool AwakeSawLabel;
        protected override void Awake() => AwakeSawLabel = Label.Length > 0;
    }

    [Fact]
    public void A_copy_points_references_inside_the_tree_at_the_copies_and_keeps_outside_ones()
    {
        var elsewhere = new SceneObject("elsewhere");
        var item = SceneObject.CreateUI("item");
        item.RectTransform!.SizeDelta = new Vector2(40, 20);
        var icon = SceneObject.CreateUI("icon", item.Transform);
        var image = icon.AddComponent<Image>();
        image.Color = Color.Red;
        var hidden = SceneObject.CreateUI("hidden", item.Transform);
        hidden.SetActive(false);
        var links = item.AddComponent<Links>();
        links.Child = icon;
        links.Icon = image;
        links.Outside = elsewhere.Transform;
        // Two entries lie inside the tree and one outside, so a single list must come out with
        // both remapped and kept references, in the same order.
        links.Items = [icon.Transform, hidden.Transform, elsewhere.Transform];
        links.Label = "x";

        var list = SceneObject.CreateUI("list");
        var copy = SceneObject.Instantiate(item, list.Transform);

        Assert.Same(list.Transform, copy.Transform.Parent);
        var copyLinks = copy.GetComponent<Links>()!;
        var copyIcon = copy.Transform.Find("icon")!.SceneObject;
        Assert.NotSame(icon, copyIcon);
        Assert.Same(copyIcon, copyLinks.Child);
        Assert.Same(copyIcon.GetComponent<Image>(), copyLinks.Icon);
        Assert.Equal(Color.Red, copyLinks.Icon!.Color);
        Assert.Same(elsewhere.Transform, copyLinks.Outside);
        Assert.Equal([copyIcon.Transform, copy.Transform.Find("hidden")!, elsewhere.Transform], copyLinks.Items);
        // The list itself must be new too; with a shared one, adding an item through the copy
        // would change the source.
        Assert.NotSame(links.Items, copyLinks.Items);
        Assert.True(copyLinks.AwakeSawLabel);
        Assert.False(copy.Transform.Find("hidden")!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(40, 20), copy.RectTransform!.SizeDelta);

        // The original is untouched.
        Assert.Same(icon, links.Child);
    }

    [Fact]
    public void A_copy_of_a_template_instance_works_like_another_instance()
    {
        var t = Qmx.Engine.Templates.Template.Parse("""
            { "name": "row", "components": [ { "type": "Slider", "fillRect": "Fill", "maxValue": 10, "value": 4 } ],
              "children": [ { "name": "Fill", "rect": {} } ] }
            """, "row");
        var first = t.Instantiate();
        var copy = SceneObject.Instantiate(first);
        var slider = copy.GetComponent<Slider>()!;
        Assert.Same(copy.Transform.Find("Fill"), slider.FillRect);
        Assert.Equal(4, slider.Value);
        // The fill's right anchor follows value over maximum, 4 / 10 = 0.4, so the copied slider
        // drives its own Fill node.
        Assert.Equal(0.4f, ((RectTransform)copy.Transform.Find("Fill")!).AnchorMax.X, 4);
    }

    /// <summary>
    /// The copy gets an event object of its own with no listeners, so a handler added to the source
    /// has to be added again to a copy that needs it.
    /// </summary>
    [Fact]
    public void Button_listeners_are_not_shared_between_copies()
    {
        var obj = SceneObject.CreateUI("b");
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var copy = SceneObject.Instantiate(obj).GetComponent<Button>()!;
        Assert.NotSame(button.OnClick, copy.OnClick);
        Assert.Equal(0, copy.OnClick.ListenerCount);
    }

    /// <summary>
    /// The new parent is the source itself or a node within it. If the copy were attached before
    /// the source's children had been walked, the walk would meet the copy and duplicate it as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("inner")]
    public void A_copy_hung_under_the_original_copies_the_original_once(string under)
    {
        var row = SceneObject.CreateUI("row");
        var inner = SceneObject.CreateUI("inner", row.Transform);
        SceneObject.CreateUI("leaf", inner.Transform);
        var links = row.AddComponent<Links>();
        links.Child = inner;
        var parent = under.Length == 0 ? row.Transform : row.Transform.Find(under)!;

        var copy = SceneObject.Instantiate(row, parent);

        Assert.Same(parent, copy.Transform.Parent);
        // Row had one child before the copy, so the copy must have one too; a second child would
        // be the copy found inside itself.
        Assert.Equal(1, copy.Transform.ChildCount);
        var copiedInner = copy.Transform.Find("inner")!;
        // This is the check that matters for the "inner" case, where the copy hangs beside leaf in
        // the source and must not appear beside the copied leaf.
        Assert.Equal(["leaf"], Enumerable.Range(0, copiedInner.ChildCount).Select(i => copiedInner.GetChild(i).SceneObject.Name));
        Assert.Same(copiedInner.SceneObject, copy.GetComponent<Links>()!.Child);
    }

    [Fact]
    public void Copies_stay_right_when_member_access_switches_from_reflection_to_compiled_code()
    {
        var item = SceneObject.CreateUI("item");
        var inner = SceneObject.CreateUI("inner", item.Transform);
        var links = item.AddComponent<Links>();
        links.Child = inner;
        links.Label = "x";
        links.Icon = inner.AddComponent<Image>();
        links.Icon.Color = Color.Red;
        // The loop runs eight copies past the threshold, so the same assertions hold before, at
        // and after the switch.
        int uses = Qmx.Engine.Templates.MemberAccess.CompileAfterUses;
        for (int i = 0; i < uses + 8; i++)
        {
            // A new label in each round exposes a value left over from an earlier copy, which a
            // constant label would hide.
            links.Label = "label " + i;
            var copy = SceneObject.Instantiate(item).GetComponent<Links>()!;
            Assert.Equal("label " + i, copy.Label);
            Assert.Same(copy.SceneObject.Transform.Find("inner")!.SceneObject, copy.Child);
            Assert.Equal(Color.Red, copy.Icon!.Color);
            Assert.True(copy.AwakeSawLabel);
        }
    }
}
