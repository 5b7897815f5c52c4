/*
 * Checks the component that drives an object's position, scale, rotation, colour, alpha or light
 * material from a curve and a parameter vector. Each test builds an object from a template through
 * Animated, steps the shared stage a known number of frames and compares the result with a value
 * worked out by hand. Curves are written so that their value at the tested time is easy to
 * compute. The comparers at the end absorb float rounding.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Shell.Components;

namespace Qmx.Shell.Tests.Components.Behaviours;

/// <summary><see cref="SAnim"/>: properties driven along curves written in templates.</summary>
public sealed class CurveAnimationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own world, clock and log and disposes them afterwards.
    /// </summary>
    private readonly BehaviourStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The text in more lands directly before the SAnim entry of the component array, so it must
    /// end with a comma. A null curve leaves the property out of the template altogether.
    /// </summary>
    private SceneObject Animated(int type, string param, string? curve = null, string placement = "\"transform\": {}", string more = "") =>
        _stage.Make($$"""
            { "name": "Fx", {{placement}}, "components": [ {{more}}
              { "type": "SAnim", "$type": {{type}}, "param": {{param}}{{(curve is null ? "" : ", \"curve\": " + curve)}} } ] }
            """);

    [Theory]
    [InlineData(0.02, 50)]
    [InlineData(0.05, 20)]
    [InlineData(0.1, 10)]
    public void Without_a_curve_the_offset_is_the_elapsed_time_whatever_the_frame_rate(double frame, int frames)
    {
        // Each row adds up to one second (50 × 0.02, 20 × 0.05, 10 × 0.1), so x goes from 3 to 3 +
        // 1 × 1 = 4 while y keeps its own 4.
        var obj = Animated(SAnim.Position, "[1, 0, 0]");
        obj.Transform.LocalPosition = new Vector3(3, 4, 0);
        for (int i = 0; i < frames; i++)
            _stage.World.Step(frame);
        Assert.Equal(new Vector3(4, 4, 0), obj.Transform.LocalPosition, new Tolerance(1e-4f));
    }

    /// <summary>
    /// The tangents equal the slopes between the keys, so the curve is two straight lines: up to 1
    /// at 0.5 s and back to 0 at 1 s. At 0.2 s and at 0.8 s it gives 0.4.
    /// </summary>
    private const string Rise = """
        { "keys": [ { "time": 0, "value": 0, "inTangent": 2, "outTangent": 2 }, { "time": 0.5, "value": 1, "inTangent": 2, "outTangent": -2 },
                    { "time": 1, "value": 0, "inTangent": -2, "outTangent": -2 } ] }
        """;

    [Theory]
    [InlineData(10, 0.4f)]
    [InlineData(25, 1f)]
    [InlineData(40, 0.4f)]
    [InlineData(60, 0f)]
    public void The_curve_value_at_the_running_time_scales_the_object(int frames, float value)
    {
        // The scale is 1 plus the parameter times the value: at 0.2 s that is 1 + 2 × 0.4 = 1.8 in
        // x and 1.4 in y. The 60-frame row runs to 1.2 s, past the last key, and expects the end
        // value 0.
        var obj = Animated(SAnim.Scale, "[2, 1, 0]", Rise);
        _stage.Step(frames);
        var time = frames * 0.02f;
        Assert.Equal(time, obj.GetComponent<SAnim>()!.time_, 4);
        Assert.Equal(new Vector3(1 + 2 * value, 1 + value, 1), obj.Transform.LocalScale, new Tolerance(1e-3f));
    }

    [Fact]
    public void A_tint_mixes_the_widget_colour_towards_the_curve()
    {
        var obj = Animated(SAnim.Tint, "[1, 0, 0]", """{ "keys": [ { "time": 0, "value": 0, "inTangent": 1, "outTangent": 1 }, { "time": 1, "value": 1, "inTangent": 1, "outTangent": 1 } ] }""",
            "\"rect\": {}", """{ "type": "Image", "color": [0.2, 0.4, 0.6, 0.5] },""");
        _stage.Step(25); // v = 0.5
        var c = obj.GetComponent<Image>()!.Color;
        // Half of the target and half of the widget's own colour: red 0.5 × 1 + 0.5 × 0.2 = 0.6,
        // green 0.2, blue 0.3. Alpha is expected at 1 although the image started with 0.5.
        Assert.Equal(new Color(0.5f + 0.1f, 0.2f, 0.3f, 1), c, new ColorTolerance());
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.6f), obj.GetComponent<SAnim>()!.oldCurverValue, new Tolerance(1e-4f));
    }

    [Fact]
    public void Alpha_and_light_values_follow_the_curve()
    {
        var fade = Animated(SAnim.Alpha, "[1, 1, 1]", """{ "keys": [ { "time": 0, "value": 1, "inTangent": -1, "outTangent": -1 }, { "time": 1, "value": 0, "inTangent": -1, "outTangent": -1 } ] }""",
            "\"rect\": {}", """{ "type": "Image" },""");
        var light = Animated(SAnim.Light, "[1, 1, 1]", null, "\"rect\": {}", """{ "type": "Image" },""");
        var add = Animated(SAnim.AddLight, "[0.5, 0.25, 1]", null, "\"rect\": {}", """{ "type": "Image" },""");
        _stage.Step(30);

        // After 30 frames, 0.6 s, the falling line stands at 1 - 0.6 = 0.4. The two light objects
        // have no curve, so their value is the elapsed 0.6 itself.
        Assert.Equal(0.4f, fade.GetComponent<Image>()!.FadeColor.A, 3);
        var lightMaterial = light.GetComponent<Image>()!.Material!;
        Assert.Equal(SAnim.LightShader, lightMaterial.ShaderName);
        Assert.Equal(0.6f, lightMaterial.GetFloat(SAnim.LightProperty), 3);
        var addMaterial = add.GetComponent<Image>()!.Material!;
        Assert.Same(add.GetComponent<SAnim>()!.m, addMaterial);
        Assert.Equal(SAnim.AddShader, addMaterial.ShaderName);
        // The parameter scaled by 0.6: 0.5, 0.25 and 1 become 0.3, 0.15 and 0.6.
        Assert.Equal(new Color(0.3f, 0.15f, 0.6f, 1), addMaterial.Color, new ColorTolerance());
    }

    [Fact]
    public void Rotation_adds_only_the_change_so_the_object_keeps_its_own_turn()
    {
        var obj = Animated(SAnim.Rotation, "[0, 0, 90]", placement: "\"transform\": { \"rotation\": [0, 0, 30] }");
        _stage.Step(50);
        Assert.Equal(120, obj.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_copy_of_the_template_runs_its_own_clock_on_the_same_curve()
    {
        var original = Animated(SAnim.Position, "[0, 10, 0]", Rise);
        _stage.Step(25);
        var copy = Qmx.Engine.Templates.ObjectCopier.Copy(original, null);
        // Clock and position are reset so that the copy's result depends only on its own ten
        // frames: 0.2 s gives 0.4 on the curve, times 10 is 4.
        copy.GetComponent<SAnim>()!.time_ = 0;
        copy.Transform.LocalPosition = Vector3.Zero;
        _stage.Step(10);
        Assert.Same(original.GetComponent<SAnim>()!.curve, copy.GetComponent<SAnim>()!.curve);
        Assert.Equal(4f, copy.Transform.LocalPosition.Y, 2);
    }

    private sealed class Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps the rule that
        /// equal values share a hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class ColorTolerance : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            Math.Abs(a.R - b.R) < 1e-3 && Math.Abs(a.G - b.G) < 1e-3 && Math.Abs(a.B - b.B) < 1e-3 && Math.Abs(a.A - b.A) < 1e-3;
        public int GetHashCode(Color c) => 0;
    }
}
