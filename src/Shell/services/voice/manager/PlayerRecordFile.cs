namespace Qmx.Shell.Services;

public enum EnumPlayerRecordFileType
{
    MYRECORD = 0,
    OTHERRECORD = 1,
}

/// <summary>One voice message waiting in the play queue.</summary>
public sealed class PlayerRecordFile
{
    public EnumPlayerRecordFileType type;
    public int userid;
    public string filepath = "";

    public override string ToString() => $"{type} {userid} {filepath}";
}
