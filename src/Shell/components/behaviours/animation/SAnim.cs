using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Animation;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// Drives one property of its object along <see cref="curve"/> (or along time itself when there is no
/// curve), scaled per axis by <see cref="param"/>. Each frame the curve is read at the running time and
/// the change since the last frame is applied, so other movers of the same property still add up.
/// </summary>
public sealed class SAnim : Component
{
    public const int Position = 0;
    public const int Scale = 1;
    public const int Rotation = 2;
    public const int Tint = 3;
    public const int Alpha = 4;
    public const int Light = 5;
    public const int AddLight = 6;
    public const int RendererColor = 7;

    public const string LightShader = "aoe/ui_light";
    public const string AddShader = "aoe/ui_add";
    public const string LightProperty = "_Light";

    /// <summary>Which property moves: one of the constants above.</summary>
    public int type;
    public Vector3 param = Vector3.One;
    public KeyframeCurve? curve;

    /// <summary>Seconds the animation has run.</summary>
    public float time_;

    /// <summary>The value applied last (for <see cref="Tint"/>: the widget's colour when it started).</summary>
    public Vector3 oldCurverValue;

    /// <summary>The material made for the light types on first use.</summary>
    [NotCopied]
    public Material? m;

    protected override void Start()
    {
        oldCurverValue = Vector3.Zero;
        // Before the first frame no time has passed: the curve's value at the start is put in place.
        Step(0);
    }

    protected override void Update() => Step((float)World.Time.DeltaTime);

    private void Step(float delta)
    {
        time_ += delta;
        float v = curve is null ? time_ : curve.Evaluate(time_);
        var vec = param * v;
        switch (type)
        {
            case Position:
                Transform.LocalPosition += vec - oldCurverValue;
                break;
            case Scale:
                Transform.LocalScale += vec - oldCurverValue;
                break;
            case Rotation:
                Transform.Rotate(vec - oldCurverValue);
                break;
            case Tint:
                if (GetComponent<Graphic>() is { } graphic)
                {
                    if (oldCurverValue == Vector3.Zero)
                    {
                        var c = graphic.Color;
                        oldCurverValue = new Vector3(c.R, c.G, c.B);
                    }
                    var mixed = vec + oldCurverValue * (1 - v);
                    graphic.Color = new Color(mixed.X, mixed.Y, mixed.Z, 1);
                }
                return; // the stored colour stays
            case Alpha:
                GetComponent<Graphic>()?.CrossFadeAlpha(v, 0, ignoreTimeScale: true);
                break;
            case Light:
                if (m is null && GetComponent<Image>() is { } image)
                    image.Material = m = new Material(LightShader);
                m?.SetFloat(LightProperty, v);
                break;
            case AddLight:
                if (m is null)
                {
                    m = new Material(AddShader);
                    if (GetComponent<Graphic>() is { } target)
                        target.Material = m;
                }
                m.Color = ColorOf(vec);
                m.SetFloat(LightProperty, v);
                break;
            case RendererColor:
                if (GetComponent<Renderer>()?.Material is { } material)
                    material.Color = ColorOf(vec);
                break;
        }
        oldCurverValue = vec;
    }

    private static Color ColorOf(Vector3 v) => new(v.X, v.Y, v.Z, 1);
}
