using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// Turns the state of the nodes a button names into script arguments: a stepper's value, a text,
/// the chosen tab of a toggle group, a toggle's state, a node's name or the mask of toggled children.
/// </summary>
internal static class ClickArguments
{
    /// <summary>Arguments as the plain click handler gives them (toggle group position counted among toggles).</summary>
    public static object?[] ForClick(Transform?[]? nodes)
    {
        if (nodes is null || nodes.Length == 0)
            return [];
        var args = new object?[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
            args[i] = nodes[i] is { } p && SceneObject.IsAlive(p.SceneObject) ? ForClick(p) : null;
        return args;
    }

    /// <summary>Arguments as the module click handler gives them (toggle group position as a child index).</summary>
    public static void AppendForModule(List<object?> args, Transform?[]? nodes)
    {
        if (nodes is null)
            return;
        foreach (var node in nodes)
            args.Add(node is { } p && SceneObject.IsAlive(p.SceneObject) ? ForModule(p) : null);
    }

    private static object? ForClick(Transform p)
    {
        var obj = p.SceneObject;
        if (obj.GetComponent<ValueList>() is { } stepper)
            return stepper.GetValue();
        if (obj.GetComponent<Text>() is { } text)
            return text.Content;
        if (obj.GetComponent<ToggleGroup>() is not null)
            return ToggledPosition(p);
        if (obj.GetComponent<Toggle>() is { } toggle)
            return toggle.IsOn ? 1 : 0;
        if (p is RectTransform)
            return obj.Name;
        return ToggledMask(p);
    }

    private static object? ForModule(Transform p)
    {
        var obj = p.SceneObject;
        if (obj.GetComponent<ValueList>() is { } stepper)
            return stepper.GetValue();
        if (obj.GetComponent<Text>() is { } text)
            return text.Content;
        if (obj.GetComponent<ToggleGroup>() is not null)
        {
            for (int i = 0; i < p.ChildCount; i++)
                if (p.GetChild(i).SceneObject.GetComponent<Toggle>() is { IsOn: true })
                    return i;
            return -1;
        }
        if (p is RectTransform)
            return obj.Name;
        return ToggledMask(p);
    }

    /// <summary>
    /// The position, among the children that carry a toggle, of the first one that is on; the last
    /// such position when none is on; -1 when no child has a toggle.
    /// </summary>
    private static int ToggledPosition(Transform p)
    {
        int position = -1;
        for (int i = 0; i < p.ChildCount; i++)
        {
            if (p.GetChild(i).SceneObject.GetComponent<Toggle>() is not { } toggle)
                continue;
            position++;
            if (toggle.IsOn)
                return position;
        }
        return position;
    }

    /// <summary>Bit i set for child i whose toggle is on (shifts wrap at 32, as integer shifts do).</summary>
    private static int ToggledMask(Transform p)
    {
        int mask = 0;
        for (int i = 0; i < p.ChildCount; i++)
            if (p.GetChild(i).SceneObject.GetComponent<Toggle>() is { IsOn: true })
                mask |= 1 << (i & 31);
        return mask;
    }
}
