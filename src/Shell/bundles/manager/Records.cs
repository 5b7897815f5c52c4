using Qmx.Engine;

namespace Qmx.Shell.Bundles;

public enum Qmx_BundleStatus
{
    UNLOAD = 0,
    LOADING = 1,
    LOADED = 2,
}

public enum Qmx_Check
{
    UNCHECK = -1,
    FAIL = 1,
    PASS = 2,
}

/// <summary>One bundle key ever requested; never removed.</summary>
public sealed class Qmx_AssetBundleNode
{
    public string file = "";
    public string key = "";
    public AssetBundle? assetbundle;
    public Qmx_BundleStatus status;

    /// <summary>The handle, or null when there is none or its bundle was unloaded.</summary>
    public AssetBundle? LiveBundle => AssetBundle.IsAlive(assetbundle) ? assetbundle : null;
}

/// <summary>One bundle of a task, before and after its check.</summary>
public sealed class Qmx_LoadRequest
{
    public string file = "";
    public string key = "";
    public Qmx_Check check = Qmx_Check.UNCHECK;
    public string result = "";
}

/// <summary>The loading state of one request of a running task.</summary>
public sealed class Qmx_LoadingStatus
{
    public string key = "";

    /// <summary>The request did not pass its check, or its read failed.</summary>
    public bool exception;

    /// <summary>Pending bundle creation of the stream loader, or null.</summary>
    public AssetBundleCreateRequest? loader;

    public bool loaded;
    public string result = "";

    /// <summary>True until the read fails.</summary>
    public bool wwwstatues = true;

    /// <summary>The deciphering stream behind <see cref="loader"/>, closed when the creation is done.</summary>
    public Stream? fs;

    /// <summary>The bundle the resumable loader delivered, or null.</summary>
    public AssetBundle? ab;

    public float progress;

    /// <summary>Counted as loaded or failed by its task (each entry is counted once).</summary>
    internal bool accounted;
}

/// <summary>A running load task.</summary>
public sealed class Qmx_TaskData
{
    public int nTaskID;
    public List<Qmx_LoadingStatus> status = [];
    public Qmx_CompleteFunc? completeCSFunc;
    public object? completeParam;
    public Qmx_ProgressFunc? progressCSFunc;
    public object? progressParam;
    public float fProgressFreq;
    public Qmx_CancelFunc? cancelCSFunc;
    public object? cancelParam;
    public DateTime btime;
    public DateTime etime;
    public float fFreqCounter;
    public bool bCanceled;
    public bool bTaskIdle;
    public float isFinished;
}

public sealed class Qmx_Progress
{
    public string key = "";
    public bool exception;
    public float percent;
}

public sealed class Qmx_Exception
{
    public string key = "";
    public string message = "";
}

public delegate void Qmx_CompleteFunc(int taskId, object? param);
public delegate void Qmx_ProgressFunc(int taskId, List<Qmx_Progress> progress, object? param);
public delegate void Qmx_ExceptionFunc(int taskId, List<Qmx_Exception> exceptions, object? param);
public delegate void Qmx_CancelFunc(int taskId, object? param);
