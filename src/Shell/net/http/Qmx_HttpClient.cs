using Qmx.Engine;
using Qmx.Engine.Web;
using Qmx.Scripting;
using WebRequest = Qmx.Engine.Web.WebRequest;

namespace Qmx.Shell.Net;

/// <summary>
/// HTTP requests for the scripts. A request is a task: unnamed tasks report as soon as they
/// finish; named tasks refuse a second start while busy and report through a queue drained one
/// item per fixed step. A header post reports to the delegate passed with it, and the crash
/// report posts a prepared form without waiting for the answer. Everything here runs on the
/// main thread: requests hand their outcome to it.
/// </summary>
public sealed partial class Qmx_HttpClient : Component
{
    public const string LogTag = "HttpClient:";
    public const string OptionCompleteFunc = "COMPLETE_FUNC";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The registered client, or null when none exists.</summary>
    public static Qmx_HttpClient? Instance => WorldServices.Current.Get<Qmx_HttpClient>();

    /// <summary>The latest task of each name; entries are replaced, never removed.</summary>
    public readonly Dictionary<string, Qmx_TaskData> m_TasksTable = new(StringComparer.Ordinal);

    /// <summary>The global script function that receives task results; empty drops them.</summary>
    public string m_strCompletedFunc = "";

    /// <summary>Finished named tasks, oldest first.</summary>
    public Queue<Qmx_QueueData> m_PackageQueue = new();

    // Requests still on the wire, aborted when the client goes away.
    private readonly HashSet<WebRequest> _inFlight = [];

    protected override void Awake()
    {
        World.Services.Set(this);
        m_PackageQueue = new Queue<Qmx_QueueData>();
    }

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
        foreach (var request in _inFlight.ToArray())
            request.Dispose();
        _inFlight.Clear();
    }

    /// <summary>Sets an option by text value: "COMPLETE_FUNC" names the completion callback; others are ignored.</summary>
    public void SetOption(string option, string? value)
    {
        if (option == OptionCompleteFunc)
            m_strCompletedFunc = value ?? "";
    }

    /// <summary>A GET with a 30 s time-out. A named task that is still busy is refused silently.</summary>
    public void AsyncSendGet(string? taskname, string url, string? module, object? param)
    {
        if (taskname is not null && IsBusy(taskname))
            return;
        var task = Register(taskname, url, module, param);
        var request = WebRequest.Get(url);
        request.Timeout = RequestTimeout;
        Run(task, request, FinishGet);
    }

    /// <summary>
    /// A form task: the entries ("name=value", split at the first "=") are posted URL-encoded;
    /// with no usable entry the task is a plain GET. No time-out.
    /// </summary>
    public void AsyncSendPost(string? taskname, string url, IEnumerable<string?>? form, string? module, object? param)
    {
        if (taskname is not null && IsBusy(taskname))
        {
            Log.Warning($"{LogTag} AsyncSendPost fail ,task {taskname} is not idle.");
            return;
        }
        var task = Register(taskname, url, module, param);
        var fields = FormEntries.SplitAtFirstEquals(form);
        var request = fields.IsEmpty ? WebRequest.Get(url) : WebRequest.Post(url, fields);
        Run(task, request, FinishFormTask);
    }

    /// <summary>
    /// Posts a form with request headers (names and values alternating) and hands the answer,
    /// or the error text, to <paramref name="action"/>. Does nothing while there is no script state.
    /// </summary>
    public void SendPostWithParam(string url, IEnumerable<string?>? form, IReadOnlyList<string?>? header, Action<string>? action)
    {
        if (ScriptCallbacks.Target is null)
            return;
        var request = WebRequest.Post(url, FormEntries.SplitOnEquals(form));
        request.Timeout = RequestTimeout;
        ApplyHeaders(request, header);
        _inFlight.Add(request);
        request.Completed += r =>
        {
            _inFlight.Remove(r);
            string text;
            if (r.Result == WebRequestResult.Success)
            {
                text = r.Text;
            }
            else
            {
                text = string.IsNullOrEmpty(r.Error) ? "Unknown error" : r.Error;
                if (ServerErrorText.IsEmptyReply(text))
                {
                    Log.Warning($"{LogTag} CoSendPost Curl error 52 (Empty reply from server). URL: {LogRedaction.Url(url)}");
                    text = ServerErrorText.NoResponse;
                }
            }
            r.Dispose();
            Guard(() => action?.Invoke(text));
        };
        request.Send();
    }

    /// <summary>Posts a prepared form and ignores the answer (the crash report's sender).</summary>
    public void Qmx_SendPost(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var request = WebRequest.Post(url, form);
        _inFlight.Add(request);
        request.Completed += r =>
        {
            _inFlight.Remove(r);
            r.Dispose();
        };
        request.Send();
    }

    /// <summary>Delivers at most one finished named task per fixed step.</summary>
    protected override void FixedUpdate()
    {
        if (m_PackageQueue.Count == 0)
            return;
        var item = m_PackageQueue.Dequeue();
        if (string.IsNullOrEmpty(m_strCompletedFunc))
            return;
        MakeCompletionCallback(item.data);
    }

    private bool IsBusy(string taskname) =>
        m_TasksTable.TryGetValue(taskname, out var running) && !running.bTaskIdle;

    private Qmx_TaskData Register(string? taskname, string url, string? module, object? param)
    {
        var task = new Qmx_TaskData { name = taskname, url = url, module = module ?? "", param = param, bTaskIdle = false };
        if (taskname is not null)
            m_TasksTable[taskname] = task;
        return task;
    }

    private void Run(Qmx_TaskData task, WebRequest request, Action<Qmx_TaskData, WebRequest> finish)
    {
        task.request = request;
        _inFlight.Add(request);
        request.Completed += r =>
        {
            _inFlight.Remove(r);
            finish(task, r);
            task.request = null;
            r.Dispose();
            task.bTaskIdle = true;
            Report(task);
        };
        request.Send();
    }

    private static void FinishGet(Qmx_TaskData task, WebRequest request)
    {
        string? error = null;
        if (request.Result != WebRequestResult.Success || !string.IsNullOrEmpty(request.Error))
        {
            error = string.IsNullOrEmpty(request.Error) ? "Unknown error" : request.Error;
            string who = task.name ?? "unknown";
            if (ServerErrorText.IsEmptyReply(error))
            {
                Log.Warning($"{LogTag} Task[{who}], Curl error 52 (Empty reply from server). URL: {LogRedaction.Url(task.url)}");
                error = ServerErrorText.NoResponse;
            }
            else
            {
                Log.Warning($"{LogTag} Task[{who}], error. {error}, URL: {LogRedaction.Url(task.url)}");
            }
        }
        task.error = error;
        task.responseData = request.Text;
    }

    private static void FinishFormTask(Qmx_TaskData task, WebRequest request)
    {
        task.error = request.Result == WebRequestResult.Success ? null : request.Error ?? "Unknown error";
        task.responseData = request.Text;
    }

    private void Report(Qmx_TaskData task)
    {
        if (task.name is not null)
        {
            m_PackageQueue.Enqueue(new Qmx_QueueData("COMPLETE", task));
            return;
        }
        // Unnamed tasks report at once; with no callback named there is no one to tell.
        if (!string.IsNullOrEmpty(m_strCompletedFunc))
            Guard(() => MakeCompletionCallback(task));
    }

    private void MakeCompletionCallback(Qmx_TaskData task) =>
        ScriptCallbacks.Call(m_strCompletedFunc, task.module, task.name, task.error, task.responseData, task.param);

    private static void ApplyHeaders(WebRequest request, IReadOnlyList<string?>? header)
    {
        if (header is null) return;
        int pairs = header.Count / 2;
        if (header.Count % 2 != 0)
            Log.Warning($"{LogTag} SendPostWithParam header list has an odd count ({header.Count}); '{header[^1]}' has no value and is ignored.");
        for (int i = 0; i < pairs; i++)
        {
            string? name = header[2 * i], value = header[2 * i + 1] ?? "";
            if (!HeaderRules.IsValidName(name) || !HeaderRules.IsValidValue(value))
            {
                Log.Warning($"{LogTag} SendPostWithParam skips malformed header '{name}'.");
                continue;
            }
            request.SetRequestHeader(name!, value);
        }
    }

    // Results reach the scripts from the main-thread queue; a failing callback is logged there
    // and must not keep the remaining work of this step from running.
    private static void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
