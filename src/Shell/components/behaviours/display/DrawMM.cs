using Qmx.Engine;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Components;

/// <summary>An emoticon panel: shows emoticon i of the shared emoticon list ("commonres/emotions") on child i, from the first frame.</summary>
public sealed class DrawMM : Component
{
    public const string Folder = "commonres/";

    protected override void Start()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            // The first call loads the shared list; it ends the row when it holds fewer emoticons than there are children.
            if (i > 0 && (UIServices.Current.SpriteLists.Emotions is not { } list || i >= list.items.Length))
                break;
            UIServices.Current.Images.SetEmImage(Transform.GetChild(i), i, Folder);
        }
    }
}
