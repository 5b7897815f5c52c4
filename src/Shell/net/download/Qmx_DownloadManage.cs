using Qmx.Engine;
using Qmx.Engine.Web;
using Qmx.Scripting;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Net;

/// <summary>
/// Downloads files into the persistent data directory for the scripts. Each download is a named
/// task; while tasks run the scripts get a progress report every half second of game time, and
/// each ended task's result word ("Success", "Fail", "Cancel") is delivered one per fixed step.
/// At most <see cref="MaxRunningTasks"/> transfers run at once; further tasks wait in order and
/// start the moment a transfer ends (not when its result reaches the scripts), so a script may
/// hand over every file of an update at once and the link stays busy.
/// </summary>
/// <remarks>
/// Counts reach the scripts as unsigned 32-bit numbers (the low 32 bits of the 64-bit
/// counters), so an unknown total (-1) arrives as 4294967295. Targets are confined to the data
/// directory: an absolute name or one that climbs out with "../" ends at once with "Fail".
/// A download is written beside its target and moved into place only when complete.
/// </remarks>
public sealed partial class Qmx_DownloadManage : Component
{
    public const string LogTag = "DownloadManager";
    public const string OptionProgressFunc = "PROGRESS_FUNC";
    public const string OptionCompleteFunc = "COMPLETE_FUNC";
    public const float ProgressInterval = 0.5f;

    public const string ResultSuccess = "Success";
    public const string ResultFail = "Fail";
    public const string ResultCancel = "Cancel";

    /// <summary>The registered manager, or null when none exists.</summary>
    public static Qmx_DownloadManage? Instance => WorldServices.Current.Get<Qmx_DownloadManage>();

    /// <summary>The latest task of each name; entries are replaced, never removed.</summary>
    public readonly Dictionary<string, Qmx_TaskData> m_TasksTable = new(StringComparer.Ordinal);
    public string m_strProgressFunc = "";
    public string m_strCompletedFunc = "";

    /// <summary>Seconds of fixed steps since the last progress pass.</summary>
    public float m_fTimeTick;
    public Queue<Qmx_QueueData> m_PackageQueue = new();

    /// <summary>For each target written, the first host not of this machine that answered for it (null: all were this machine's).</summary>
    private readonly Dictionary<string, string?> m_Origins = new(StringComparer.Ordinal);

    /// <summary>Transfers running at once; tasks beyond it wait their turn.</summary>
    public int MaxRunningTasks { get; set; } = DefaultMaxRunningTasks;

    public const int DefaultMaxRunningTasks = 4;

    private readonly Queue<Qmx_TaskData> _waitingTasks = new();
    private int _runningTasks;

    /// <summary>Where targets are resolved; the persistent data directory unless set.</summary>
    public string? DataDirectory { get; set; }

    protected override void Awake()
    {
        World.Services.Set(this);
        m_PackageQueue = new Queue<Qmx_QueueData>();
    }

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
        _waitingTasks.Clear();
        foreach (var task in m_TasksTable.Values)
        {
            task.client?.Dispose();
            task.client = null;
        }
    }

    public void SetOption(string option, string? value)
    {
        if (option == OptionProgressFunc)
            m_strProgressFunc = value ?? "";
        else if (option == OptionCompleteFunc)
            m_strCompletedFunc = value ?? "";
    }

    /// <summary>
    /// Starts downloading <paramref name="url"/> to <paramref name="file"/> under the data directory;
    /// with <paramref name="maxBytes"/> (above 0) a transfer that passes that many bytes stops and fails.
    /// </summary>
    public void NewTask(string taskname, string url, string? file, string? module, object? param, long maxBytes = 0)
    {
        string root = DataDirectory ?? World.Device.PersistentDataPath;
        string? path = DownloadTarget.Resolve(root, file);
        Log.Info($"{LogTag}: NewTask {LogRedaction.Url(url)} {path ?? Path.Combine(root, file ?? "")}");

        if (m_TasksTable.TryGetValue(taskname, out var running) && !running.bTaskIdle)
        {
            Log.Warning($"{LogTag}: NewTask fail ,task {taskname} is not idle.");
            return;
        }

        var task = new Qmx_TaskData { name = taskname, url = url, file = file ?? "", path = path ?? "", module = module ?? "", param = param };
        m_TasksTable[taskname] = task;

        if (path is null)
        {
            Log.Error($"{LogTag}: NewTask fail ,target {file} of task {taskname} is outside the data directory.");
            End(task, ResultFail);
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{LogTag}: NewTask fail ,cannot create the folder of {path}: {e.Message}");
            End(task, ResultFail);
            return;
        }

        var settings = UpgradeSettings.Current;
        var download = new FileDownload(url, path)
        {
            StallTimeout = settings.StallTimeout,
            MaxAttempts = settings.Attempts,
            MinBytesPerSecond = settings.MinBytesPerSecond,
            MaxBytes = maxBytes > 0 ? maxBytes : null,
        };
        m_Origins.Remove(path);
        // A file of the analysed upgrade guide must arrive as the guide says, and a broken transfer of it
        // continues where it stopped instead of starting again.
        if (Qmx_HotUpgradeAPI.LastGuide?.ForDownload(path) is { } expected)
        {
            download.Resume = true;
            download.ExpectedSize = expected.Size;
            download.ExpectedSha1 = expected.Sha1;
        }
        task.client = download;
        download.ProgressChanged += d =>
        {
            task.lReceivedBytes = d.ReceivedBytes;
            if (task.lTotalBytes == 0)
                task.lTotalBytes = d.TotalBytes;
        };
        download.Completed += d => OnTransferEnd(task, d);
        _waitingTasks.Enqueue(task);
        StartWaitingTasks();
    }

    private void StartWaitingTasks()
    {
        while (_runningTasks < Math.Max(1, MaxRunningTasks) && _waitingTasks.TryDequeue(out var task))
        {
            if (task.client is not { } download)
                continue; // cancelled while it waited
            _runningTasks++;
            download.Start();
        }
    }

    /// <summary>Cancels a running task; it then ends with "Cancel".</summary>
    public void CancelTask(string taskname)
    {
        if (!m_TasksTable.TryGetValue(taskname, out var task) || task.bTaskIdle)
            return;
        if (_waitingTasks.Contains(task))
        {
            // Never started: nothing to stop, it ends here.
            Log.Info($"{LogTag} Task[{task.name}],文件被取消");
            task.client?.Dispose();
            task.client = null;
            End(task, ResultCancel);
            return;
        }
        task.client?.Cancel();
    }

    protected override void FixedUpdate()
    {
        m_fTimeTick += (float)World.Time.FixedDeltaTime;
        // Twenty-five steps of 0.02 s add up to a hair under 0.5 in single precision.
        if (m_fTimeTick >= ProgressInterval - 1e-4f)
        {
            m_fTimeTick = 0;
            ReportProgress();
        }

        if (m_PackageQueue.Count == 0)
            return;
        var item = m_PackageQueue.Dequeue();
        if (string.IsNullOrEmpty(m_strCompletedFunc))
            return;
        var done = item.data;
        ScriptCallbacks.Call(m_strCompletedFunc, done.module, done.name, Low32(done.lTotalBytes), done.result, done.param);
    }

    private void ReportProgress()
    {
        if (string.IsNullOrEmpty(m_strProgressFunc))
            return;
        // A callback may start new tasks: walk a snapshot.
        foreach (var task in m_TasksTable.Values.ToArray())
        {
            if (task.bTaskIdle)
                continue;
            ScriptCallbacks.Call(m_strProgressFunc, task.module, task.name, Low32(task.lTotalBytes),
                Low32(task.lReceivedBytes), Low32(task.lReceivedBytes - task.lRecordBytes), task.param);
            task.lRecordBytes = task.lReceivedBytes;
        }
    }

    /// <summary>
    /// The first host not of this machine that answered (redirects included) for the file last
    /// downloaded to <paramref name="path"/>; null when every answer came from this machine or no
    /// download of this manager wrote it.
    /// </summary>
    public string? ForeignSource(string path) => m_Origins.GetValueOrDefault(Path.GetFullPath(path));

    private void OnTransferEnd(Qmx_TaskData task, FileDownload download)
    {
        task.lReceivedBytes = download.ReceivedBytes;
        if (download.State == DownloadState.Succeeded && download.ForeignHost is { } host)
            m_Origins[task.path] = host;
        string result;
        switch (download.State)
        {
            case DownloadState.Cancelled:
                Log.Info($"{LogTag} Task[{task.name}],文件被取消");
                result = ResultCancel;
                break;
            case DownloadState.Failed when download.FailedWithResponse:
                Log.Warning($"{LogTag} Task[{task.name}],文件失败 rsp status = {StatusNames.Name(download.StatusCode)}");
                result = ResultFail;
                break;
            case DownloadState.Failed:
                Log.Warning($"{LogTag} Task[{task.name}],文件失败 we status = {download.TransferStatus}");
                if (download.TransferStatus is TransferStatus.VerificationFailure or TransferStatus.Timeout)
                    Log.Warning($"{LogTag} Task[{task.name}]: {download.Error} (after {download.Retries + 1} attempt(s))");
                result = ResultFail;
                break;
            default:
                Log.Info($"{LogTag} Task[{task.name}],文件下载完成");
                result = ResultSuccess;
                break;
        }
        download.Dispose();
        task.client = null;
        _runningTasks--;
        End(task, result);
        StartWaitingTasks();
    }

    private void End(Qmx_TaskData task, string result)
    {
        task.result = result;
        task.bTaskIdle = true;
        m_PackageQueue.Enqueue(new Qmx_QueueData("COMPLETE", task));
    }

    /// <summary>The low 32 bits of a counter, as the scripts receive it.</summary>
    internal static long Low32(long value) => (uint)(value & 0xFFFFFFFF);
}
