/*
 * Checks how a keyframe curve turns a time into a value: between two keys, exactly on a key,
 * outside the key range under each wrap mode tried, and with no keys or one. The tests build their
 * curves in code and compare evaluated values, except the last, which reads a curve from template
 * text. That one depends on the static constructor, which registers CurveUser before a test body
 * runs so that the template can name it.
 */
using Qmx.Engine.Animation;
using Qmx.Engine.Templates;

namespace Qmx.Engine.Tests.Animation;

public class KeyframeCurveTests : WorldTest
{
    public sealed class CurveUser : Component
    {
        public int type;
        public KeyframeCurve? curve;
    }

    static KeyframeCurveTests() => ComponentRegistry.Register<CurveUser>();

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 2f)]
    public void A_straight_line_is_exact_and_clamps_outside_its_keys(float time, float value)
    {
        var line = KeyframeCurve.Linear(0, 0, 1, 2);
        Assert.Equal(value, line.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]   // 3t² − 2t³
    [InlineData(0.75f, 0.84375f)]
    public void Flat_keys_give_a_smooth_step(float time, float value)
    {
        Assert.Equal(value, KeyframeCurve.EaseInOut(0, 0, 1, 1).Evaluate(time), 5);
    }

    [Fact]
    public void The_slopes_of_the_keys_shape_the_segment()
    {
        // Leaving 0 with slope 4 and arriving at 1 flat overshoots a straight line early on.
        var curve = new KeyframeCurve(new CurveKey(0, 0, 0, 4), new CurveKey(1, 1, 0, 0));
        // At t = 0.25 the slope term is 4 × 0.140625 = 0.5625 and the value term 0.15625; a
        // straight line would give 0.25.
        Assert.Equal(0.71875f, curve.Evaluate(0.25f), 5); // 4 × (t³ − 2t² + t) + (3t² − 2t³)
        Assert.Equal(1, curve.Evaluate(1), 5);
    }

    [Fact]
    public void Keys_are_sorted_and_an_inner_key_is_hit_exactly()
    {
        // The steep slopes of the inner key must not show at the key itself, because slope terms
        // vanish at both ends of a segment.
        var curve = new KeyframeCurve(new CurveKey(2, 5), new CurveKey(0, 1), new CurveKey(1, 3, 7, -7));
        Assert.Equal([0f, 1f, 2f], curve.keys.Select(k => k.time));
        Assert.Equal(3, curve.Evaluate(1), 5);
        Assert.Equal(5, curve.Evaluate(2), 5);
    }

    /// <summary>
    /// The keys span 0 to 1, so Loop takes both 2.25 and −0.75 to 0.25, worth 0.5. PingPong runs
    /// backwards through every second span: 1.25 becomes 0.75, worth 1.5, while 2.5 lies in a
    /// forward span at 0.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Loop, 2.25f, 0.5f)]
    [InlineData(CurveWrapMode.Loop, -0.75f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 1.5f)]
    [InlineData(CurveWrapMode.PingPong, 2.5f, 1f)]
    [InlineData(CurveWrapMode.Clamp, 9f, 2f)]
    public void Outside_its_keys_the_curve_wraps_as_asked(CurveWrapMode mode, float time, float value)
    {
        var curve = KeyframeCurve.Linear(0, 0, 1, 2);
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(value, curve.Evaluate(time), 5);
    }

    [Fact]
    public void No_keys_answer_0_and_one_key_answers_its_value_everywhere()
    {
        Assert.Equal(0, new KeyframeCurve().Evaluate(1));
        Assert.Equal(4, new KeyframeCurve(new CurveKey(1, 4)).Evaluate(-3));
        // NaN compares false with everything, so a single key has to answer without finding a
        // segment by comparison.
        Assert.Equal(4, new KeyframeCurve(new CurveKey(1, 4)).Evaluate(float.NaN));
    }

    [Fact]
    public void A_step_key_holds_its_value_until_the_next()
    {
        // An infinite outgoing slope marks a step; put through the cubic it would give no finite
        // value.
        var curve = new KeyframeCurve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 2));
        Assert.Equal(1, curve.Evaluate(0.99f));
        Assert.Equal(2, curve.Evaluate(1));
    }

    [Fact]
    public void Templates_write_curves_and_fields_named_like_the_component_keys()
    {
        // A plain "type" names the component, so the field called type is written as "$type". The
        // keys are listed late to early to show that sorting also applies here.
        var template = Template.Parse("""
            { "name": "Fx", "components": [ { "type": "CurveUser", "$type": 3,
                "curve": { "keys": [ { "time": 1, "value": 2 }, { "time": 0, "value": 0, "outTangent": 1 } ], "postWrapMode": "Loop" } } ] }
            """, "fx");
        var user = template.Instantiate().GetComponent<CurveUser>()!;
        Assert.Equal(3, user.type);
        Assert.Equal(2, user.curve!.Length);
        Assert.Equal(CurveWrapMode.Loop, user.curve.postWrapMode);
        Assert.Equal(2, user.curve.Evaluate(1), 5);
        Assert.Equal(user.curve.Evaluate(0.5f), user.curve.Evaluate(1.5f), 5);

        // No field is called kind, and the error comes from Parse, before anything is
        // instantiated.
        var e = Assert.Throws<TemplateException>(() => Template.Parse("""{ "name": "Fx", "components": [ { "type": "CurveUser", "$kind": 1 } ] }""", "fx"));
        Assert.Contains("kind", e.Message);
    }
}
