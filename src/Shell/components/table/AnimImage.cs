using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// A frame animation of a 2D die: the sprites of the list on its first child, in groups of
/// <see cref="count"/> frames per face value. Started with a count c and an id k it shows frame
/// c − 1 + c k, then every <see cref="inval"/> seconds one frame less, and stops on frame c k.
/// </summary>
public sealed class AnimImage : Component
{
    public int id, count, index;

    /// <summary>Seconds per frame.</summary>
    public float inval = 0.08f;

    public float time;

    public ImageList? list;
    public Image? img;

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        img ??= SceneObject.GetComponent<Image>();
        if (list is null && Transform.ChildCount > 0)
            list = Transform.GetChild(0).SceneObject.GetComponent<ImageList>();
    }

    /// <summary>Starts the animation of face id <paramref name="k"/> with <paramref name="c"/> frames a face.</summary>
    public void Play(int c, int k)
    {
        count = c;
        id = k;
        index = c - 1;
        time = 0;
        IsPlaying = index > 0;
        Show(index + c * k);
    }

    protected override void Update()
    {
        if (!IsPlaying)
            return;
        time += (float)World.Time.DeltaTime;
        if (time <= inval)
            return;
        time = 0;
        index--;
        Show(id * count + index);
        if (index <= 0)
            IsPlaying = false;
    }

    /// <summary>The frame shown now.</summary>
    public int Frame { get; private set; } = -1;

    private void Show(int frame)
    {
        Frame = frame;
        if (img is null || list is null)
            return;
        if ((uint)frame < (uint)list.items.Length && list.items[frame] is { } sprite)
            img.Sprite = sprite;
    }
}
