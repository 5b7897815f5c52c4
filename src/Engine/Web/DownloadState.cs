namespace Qmx.Engine.Web;

/// <summary>Where a file download stands.</summary>
public enum DownloadState
{
    NotStarted,
    Running,
    Succeeded,
    Failed,
    Cancelled,
}
