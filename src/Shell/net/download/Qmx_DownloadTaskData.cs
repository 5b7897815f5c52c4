using Qmx.Engine.Web;

namespace Qmx.Shell.Net;

public sealed partial class Qmx_DownloadManage
{
    /// <summary>One download: where from, where to, how far along, and how it ended.</summary>
    public sealed class Qmx_TaskData
    {
        public string name = "";

        /// <summary>The running transfer; null once it has ended.</summary>
        public FileDownload? client;
        public string url = "";

        /// <summary>The target as the script named it, relative to the data directory.</summary>
        public string file = "";

        /// <summary>The resolved target path.</summary>
        public string path = "";

        /// <summary>Total size from the first progress notice; 0 until then, -1 when the server did not say.</summary>
        public long lTotalBytes;
        public long lReceivedBytes;

        /// <summary>Bytes received at the last progress report.</summary>
        public long lRecordBytes;
        public string module = "";
        public bool bTaskIdle;

        /// <summary>Empty while running; then "Success", "Fail" or "Cancel".</summary>
        public string result = "";
        public object? param;
    }

    /// <summary>A finished task waiting for its fixed step.</summary>
    public readonly record struct Qmx_QueueData(string type, Qmx_TaskData data);
}
