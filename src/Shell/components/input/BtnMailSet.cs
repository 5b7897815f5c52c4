using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>A notice tab: pressing it makes <see cref="myType"/> the tab the mail screen opens on.</summary>
public sealed class BtnMailSet : Component, IPointerDownHandler
{
    public string myType = "0";

    public void OnPointerDown(PointerEventData eventData) => BaseInfo.Of(World).mailType = myType;
}
