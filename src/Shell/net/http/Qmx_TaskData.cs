using Qmx.Engine.Web;

namespace Qmx.Shell.Net;

public sealed partial class Qmx_HttpClient
{
    /// <summary>One HTTP task: what the script passed in and, once finished, what came back.</summary>
    public sealed class Qmx_TaskData
    {
        /// <summary>The task name; null for unnamed tasks.</summary>
        public string? name;
        public string module = "";
        public string url = "";

        /// <summary>False while the request runs, true once it has finished.</summary>
        public bool bTaskIdle;

        /// <summary>Null on success, otherwise the error text.</summary>
        public string? error;
        public string responseData = "";
        public object? param;

        /// <summary>The running request; null once it has finished and been released.</summary>
        public WebRequest? request;
    }

    /// <summary>A finished named task waiting for its fixed step.</summary>
    public readonly record struct Qmx_QueueData(string type, Qmx_TaskData data);
}
