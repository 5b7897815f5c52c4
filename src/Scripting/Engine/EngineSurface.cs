// The engine types scripts see as userdata: scene objects, components, transforms, the common
// widgets and assets. Each also gets a global table of its name for its statics (SceneObject.Find,
// SceneObject.Destroy, SceneObject.New(name), ...). Members whose types have no Lua form are left out.
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Scripting;

[assembly: ScriptFacingType(typeof(SceneObject), Hidden = ["World", "Components"])]
[assembly: ScriptFacingType(typeof(Component), Hidden = ["World"])]
[assembly: ScriptFacingType(typeof(Transform), Hidden = ["Version"])]
[assembly: ScriptFacingType(typeof(RectTransform))]
[assembly: ScriptFacingType(typeof(Routine))]

[assembly: ScriptFacingType(typeof(Graphic), Hidden = ["Version"])]
[assembly: ScriptFacingType(typeof(Image))]
[assembly: ScriptFacingType(typeof(RawImage))]
[assembly: ScriptFacingType(typeof(Text), Hidden = ["Layout"])]
[assembly: ScriptFacingType(typeof(Selectable))]
[assembly: ScriptFacingType(typeof(Button))]
[assembly: ScriptFacingType(typeof(Toggle))]
[assembly: ScriptFacingType(typeof(ToggleGroup))]
[assembly: ScriptFacingType(typeof(Slider))]
[assembly: ScriptFacingType(typeof(InputField))]
[assembly: ScriptFacingType(typeof(Dropdown))]
[assembly: ScriptFacingType(typeof(ScrollRect))]
[assembly: ScriptFacingType(typeof(Canvas))]
[assembly: ScriptFacingType(typeof(CanvasGroup))]
[assembly: ScriptFacingType(typeof(UIEvent))]
[assembly: ScriptFacingType(typeof(UIEvent<bool>), Name = "BoolEvent")]
[assembly: ScriptFacingType(typeof(UIEvent<int>), Name = "IntEvent")]
[assembly: ScriptFacingType(typeof(UIEvent<float>), Name = "FloatEvent")]
[assembly: ScriptFacingType(typeof(UIEvent<string>), Name = "TextEvent")]
[assembly: ScriptFacingType(typeof(UIEvent<Vector2>), Name = "Vector2Event")]

[assembly: ScriptFacingType(typeof(Asset), Hidden = ["BackendData"])]
[assembly: ScriptFacingType(typeof(Sprite))]
[assembly: ScriptFacingType(typeof(Texture), Hidden = ["Pixels", "GetRawData"])]
[assembly: ScriptFacingType(typeof(AudioClip), Hidden = ["Samples", "EncodedData"])]
[assembly: ScriptFacingType(typeof(Font), Hidden = ["Data"])]
[assembly: ScriptFacingType(typeof(TextAsset))]
