using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Engine.UI;
using Qmx.Engine.Web;
using Qmx.Scripting;
using WebRequest = Qmx.Engine.Web.WebRequest;

namespace Qmx.Shell.Net;

/// <summary>
/// Shows pictures from web addresses on image widgets. Addresses are fetched one at a time in
/// the order they were asked for, and the last few pictures are kept so that the same address
/// on several widgets is fetched once.
/// </summary>
/// <remarks>
/// The cache is emptied when it holds more than <see cref="CacheLimit"/> pictures at the time
/// of a new request. An address that fails is tried again when its unit comes round, at most
/// <see cref="MaxAttempts"/> times in a row; then every unit waiting for it is dropped, so one
/// bad address never blocks the queue behind it (asking for it again later starts afresh).
/// Also schedules the repeating "auto_location" script call.
/// </remarks>
public sealed class NetImage : Component
{
    public const int CacheLimit = 10;
    public const int MaxAttempts = 3;
    public const string AutoLocationFunc = "auto_location";

    /// <summary>A request to show <see cref="addr"/> on <see cref="t"/>.</summary>
    public sealed record DownloadUnit(string addr, Transform t);

    /// <summary>Downloaded pictures by address.</summary>
    public readonly Dictionary<string, Texture> table = new(StringComparer.Ordinal);

    /// <summary>Waiting requests; the head is the one being fetched.</summary>
    public readonly List<DownloadUnit> downloadList = [];

    /// <summary>True while no download runs.</summary>
    public bool canDownload = true;

    /// <summary>Cleared by <see cref="CanelInv"/>; each world has its own.</summary>
    public static string callMethodName
    {
        get => WorldServices.Current.Get<CallMethod>()?.Name ?? "";
        set => WorldServices.Current.Set(new CallMethod(value));
    }

    private sealed record CallMethod(string Name);

    private readonly Dictionary<string, int> _failures = new(StringComparer.Ordinal);
    private readonly Action _autoLocation = static () => ScriptCallbacks.Call(AutoLocationFunc);
    private WebRequest? _current;

    /// <summary>How many downloads have been started (for diagnostics).</summary>
    public int DownloadsStarted { get; private set; }

    /// <summary>Shows the picture at <paramref name="addr"/> on t's image widget (or its circle image).</summary>
    public void SetImage(Transform? t, string? addr)
    {
        if (t is null || string.IsNullOrEmpty(addr))
            return;
        TrimCache();
        if (table.TryGetValue(addr, out var texture))
        {
            Apply(t, texture);
            return;
        }
        downloadList.Add(new DownloadUnit(addr, t));
    }

    /// <summary>The same for t's circle image; a cached picture goes to the circle image only.</summary>
    public void SetCircleImage(Transform? t, string? addr)
    {
        if (t is null || string.IsNullOrEmpty(addr))
            return;
        TrimCache();
        if (table.TryGetValue(addr, out var texture))
        {
            if (SceneObject.IsAlive(t))
                CircleImageTarget.TryShow(t.SceneObject, WholeSprite(texture, addr));
            return;
        }
        downloadList.Add(new DownloadUnit(addr, t));
    }

    /// <summary>Calls "auto_location" after <paramref name="time"/> seconds, then every <paramref name="repeatTime"/> seconds.</summary>
    public void Inv(float time, float repeatTime)
    {
        CancelInvoke(_autoLocation);
        if (repeatTime > 0)
            InvokeRepeating(_autoLocation, Math.Max(0, time), repeatTime);
        else
            Invoke(_autoLocation, Math.Max(0, time));
    }

    /// <summary>Cancels the "auto_location" schedule.</summary>
    public void CancleInv() => CancelInvoke(_autoLocation);

    /// <summary>Clears <see cref="callMethodName"/> and cancels every scheduled call of this component.</summary>
    public void CanelInv()
    {
        callMethodName = "";
        CancelInvoke();
    }

    protected override void Update()
    {
        while (canDownload && downloadList.Count > 0)
        {
            var head = downloadList[0];
            if (table.TryGetValue(head.addr, out var texture))
            {
                downloadList.RemoveAt(0);
                Apply(head.t, texture);
                continue;
            }
            if (!SceneObject.IsAlive(head.t))
            {
                // Nobody is waiting for this one any more.
                downloadList.RemoveAt(0);
                continue;
            }
            StartDownload(head.addr);
            return;
        }
    }

    protected override void OnDestroy()
    {
        _current?.Dispose();
        _current = null;
    }

    private void TrimCache()
    {
        if (table.Count > CacheLimit)
            table.Clear();
    }

    private void StartDownload(string addr)
    {
        canDownload = false;
        DownloadsStarted++;
        var request = WebRequest.Get(addr);
        _current = request;
        request.Completed += r =>
        {
            _current = null;
            Texture? texture = r.Result == WebRequestResult.Success ? Decode(r.Bytes, addr) : null;
            r.Dispose();
            if (texture is not null)
            {
                _failures.Remove(addr);
                table[addr] = texture;
            }
            else
            {
                CountFailure(addr);
            }
            canDownload = true;
        };
        request.Send();
    }

    private void CountFailure(string addr)
    {
        int failures = _failures.GetValueOrDefault(addr) + 1;
        if (failures < MaxAttempts)
        {
            _failures[addr] = failures;
            return;
        }
        _failures.Remove(addr);
        int dropped = downloadList.RemoveAll(u => u.addr == addr);
        Log.Warning($"NetImage: gave up on {LogRedaction.Url(addr)} after {MaxAttempts} attempts; {dropped} waiting image(s) dropped.");
    }

    private static Texture? Decode(byte[] bytes, string addr)
    {
        try
        {
            var picture = ImageCodec.Decode(bytes, addr);
            return Texture.FromRgba(picture.Width, picture.Height, picture.Rgba, addr);
        }
        catch (ImageDecodeException)
        {
            return null;
        }
    }

    private static Sprite WholeSprite(Texture texture, string name) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero) { Name = name };

    /// <summary>Puts the picture on t's image widget, else on its circle image; nothing once t is gone.</summary>
    private static void Apply(Transform t, Texture texture)
    {
        if (!SceneObject.IsAlive(t))
            return;
        var sprite = WholeSprite(texture, texture.Name);
        var image = t.SceneObject.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = sprite;
            return;
        }
        CircleImageTarget.TryShow(t.SceneObject, sprite);
    }
}
