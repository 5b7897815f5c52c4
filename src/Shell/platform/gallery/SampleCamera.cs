using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;

namespace Qmx.Shell.Platform;

/// <summary>
/// A small sample screen for the photo helpers: a button that takes a picture, one that picks one,
/// one that saves what is shown; a received picture is shown at its own size.
/// </summary>
public sealed class SampleCamera : Component
{
    public RawImage? image;
    public Button? cameraButton;
    public Button? photoButton;
    public Button? saveButton;

    protected override void Start()
    {
        cameraButton?.OnClick.AddListener(() => NativeCall.OpenCamera((Texture t) => Show(t), isShowToast: true));
        photoButton?.OnClick.AddListener(() => NativeCall.OpenPhoto((Texture t) => Show(t), isShowToast: true));
        saveButton?.OnClick.AddListener(() =>
        {
            if (image?.Texture is { } shown)
                NativeCall.SavePhoto(shown, null, isShowToast: true);
        });
    }

    /// <summary>Shows the picture, the widget sized to it.</summary>
    public void Show(Texture picture)
    {
        if (image is null)
            return;
        image.Texture = picture;
        if (image.Transform is RectTransform rt)
            rt.SizeDelta = new Vector2(picture.Width, picture.Height);
    }
}
