namespace Qmx.Engine.Assets;

/// <summary>One key of a curve: a time in seconds and a value.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>Values of one property of one node ("Panel/Icon" "localScale.x") over time, linear between keys.</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, string property, IEnumerable<Keyframe> keys)
    {
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public string Property { get; }
    public IReadOnlyList<Keyframe> Keys { get; }

    public float Evaluate(float time)
    {
        if (Keys.Count == 0) return 0;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return Keys[^1].Value;
    }
}

public enum AnimationWrapMode
{
    Once,
    Loop,
    PingPong,
    ClampForever,
}

/// <summary>A named set of curves with a length; played by the animation components of the game layer.</summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string name, float length, IEnumerable<AnimationCurve>? curves = null)
    {
        Name = name;
        Length = length;
        Curves = curves?.ToArray() ?? [];
    }

    public float Length { get; }
    public AnimationWrapMode WrapMode { get; set; } = AnimationWrapMode.Once;
    public IReadOnlyList<AnimationCurve> Curves { get; }
}
