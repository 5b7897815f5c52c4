/*
 * Ties a clip's curves to scene nodes once, then writes their values as often as asked. The
 * constructor turns each curve's path and property text into a channel, and Sample evaluates the
 * channels and sets the nodes. ClipPlayer and StatePlayer keep a binding while clip and root stay
 * the same, and pass it times already wrapped or clamped to the clip. Nodes added or renamed below
 * the root later are not picked up until a new binding is built.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;

namespace Qmx.Engine.Animation;

/// <summary>
/// The curves of a clip tied to the nodes they drive below one root, so a frame samples without
/// looking anything up. Properties: "localPosition.x|y|z", "localScale.x|y|z",
/// "localEulerAngles.x|y|z", "anchoredPosition.x|y", "color.r|g|b|a" (the node's graphic),
/// "alpha" (the node's canvas group) and "active" (shown while the value is above 0.5).
/// Curves for missing nodes or unknown properties are left out, with one warning per clip.
/// </summary>
internal sealed class ClipBinding
{
    private enum Target : byte { Position, Scale, Euler, Anchored, Color, GroupAlpha, Active }

    /// <summary>
    /// Axis is 0 to 2 for x, y, z or 0 to 3 for r, g, b, a; it stays 0 for alpha and active, which
    /// have a single value.
    /// </summary>
    private readonly record struct Channel(Transform Node, Target Target, int Axis, AnimationCurve Curve);

    /// <summary>
    /// Kept in the order of the clip's curves, so of two curves driving the same value the later
    /// one wins.
    /// </summary>
    private readonly Channel[] _channels;

    public ClipBinding(AnimationClip clip, Transform root)
    {
        Clip = clip;
        Root = root;
        var channels = new List<Channel>();
        var skipped = new List<string>();
        foreach (var curve in clip.Curves)
        {
            // An empty path means the root itself.
            var node = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            if (node is null || !TryParse(curve.Property, out var target, out var axis))
            {
                skipped.Add($"{curve.Path}:{curve.Property}");
                continue;
            }
            channels.Add(new Channel(node, target, axis, curve));
        }
        _channels = channels.ToArray();
        if (skipped.Count > 0)
            Log.Warning($"Animation: clip \"{clip.Name}\" on \"{root.SceneObject.Name}\" drives nothing for {string.Join(", ", skipped)}");
    }

    public AnimationClip Clip { get; }
    public Transform Root { get; }

    /// <summary>Writes every curve's value at <paramref name="time"/> seconds into the clip.</summary>
    public void Sample(float time)
    {
        foreach (var c in _channels)
        {
            // A node can be destroyed after binding; its channel stays in the array and is passed
            // over.
            if (c.Node.IsDestroyed) continue;
            float v = c.Curve.Evaluate(time);
            switch (c.Target)
            {
                // Only one component is replaced, so separate x, y and z curves add up and an axis
                // without a curve keeps its value.
                case Target.Position: c.Node.LocalPosition = With(c.Node.LocalPosition, c.Axis, v); break;
                case Target.Scale: c.Node.LocalScale = With(c.Node.LocalScale, c.Axis, v); break;
                case Target.Euler: c.Node.LocalEulerAngles = With(c.Node.LocalEulerAngles, c.Axis, v); break;
                // Binding checks only path and property name, so a node of the wrong kind gets
                // this far and is left unchanged without a warning.
                case Target.Anchored when c.Node is RectTransform rect:
                    var a = rect.AnchoredPosition;
                    rect.AnchoredPosition = c.Axis == 0 ? a with { X = v } : a with { Y = v };
                    break;
                // Looked up at each sample, so a graphic added after binding is driven too.
                case Target.Color when c.Node.SceneObject.GetComponent<Graphic>() is { } g:
                    var col = g.Color;
                    g.Color = c.Axis switch { 0 => col with { R = v }, 1 => col with { G = v }, 2 => col with { B = v }, _ => col with { A = v } };
                    break;
                case Target.GroupAlpha when c.Node.SceneObject.GetComponent<CanvasGroup>() is { } group:
                    group.Alpha = v;
                    break;
                case Target.Active:
                    // Exactly 0.5 hides the node.
                    c.Node.SceneObject.SetActive(v > 0.5f);
                    break;
            }
        }
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static bool TryParse(string property, out Target target, out int axis)
    {
        axis = 0;
        target = default;
        if (property == "alpha") { target = Target.GroupAlpha; return true; }
        if (property == "active") { target = Target.Active; return true; }
        int dot = property.LastIndexOf('.');
        // Exactly one letter must follow the last dot: "color.r" has length 7 and its dot at 5, so
        // it passes; "color.rg" does not.
        if (dot < 0 || dot != property.Length - 2) return false;
        string head = property[..dot];
        char c = property[^1];
        switch (head)
        {
            case "localPosition": target = Target.Position; break;
            case "localScale": target = Target.Scale; break;
            case "localEulerAngles": target = Target.Euler; break;
            case "anchoredPosition": target = Target.Anchored; break;
            case "color": target = Target.Color; break;
            default: return false;
        }
        // The target decides which letters count, so "color.x" and "localScale.r" both give -1 and
        // are refused.
        axis = target == Target.Color
            ? c switch { 'r' => 0, 'g' => 1, 'b' => 2, 'a' => 3, _ => -1 }
            : c switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 };
        // Anchored positions have no z; let through, it would be written to Y by Sample.
        return axis >= 0 && !(target == Target.Anchored && axis == 2);
    }
}
