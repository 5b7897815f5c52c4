namespace Qmx.Scripting;

/// <summary>The bytes of an object userdata: which host made it, and the object's slot.</summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Size = 16)]
internal struct ObjectUserdata
{
    public long Cookie;
    public int Slot;
}
