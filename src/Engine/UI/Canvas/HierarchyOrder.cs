namespace Qmx.Engine.UI;

/// <summary>Compares transforms by where they come in a depth-first walk of the scene (draw order).</summary>
public static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        var pa = PathOf(a);
        var pb = PathOf(b);
        int n = Math.Min(pa.Count, pb.Count);
        for (int i = 0; i < n; i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count); // an ancestor comes before its descendants
    }

    private static List<int> PathOf(Transform t)
    {
        var path = new List<int>();
        for (; t is not null; t = t.Parent!) path.Add(t.SiblingIndex);
        path.Reverse();
        return path;
    }
}
