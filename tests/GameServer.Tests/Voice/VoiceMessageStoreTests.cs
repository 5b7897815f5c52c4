/*
 * Stores voice messages over HTTP in a service with small limits and compares three views of the
 * result: the HTTP answer, the store's own counters and the files on disk. The service reads the
 * time from the _now field, so a test ages messages by assigning to it. Store uploads as user 1001
 * and Fetch downloads as user 2002, each with a newly made ticket. Every test has its own data
 * folder, removed after the service has stopped.
 */
using System.Net;
using Qmx.GameServer.Voice;

namespace Qmx.GameServer.Tests.Voice;

/// <summary>
/// Voice messages kept on disk under the service's data folder, within a byte quota and an age
/// limit: the oldest go first, the newest stay, and a removed id answers 404.
/// </summary>
public sealed class VoiceMessageStoreTests : IAsyncLifetime
{
    private const int App = 777003;
    private const string Key = "Lk8jHg6fDs4aZx2C";
    private const int FileBytes = 3000;
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "qmx-voice-store-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly HttpClient _http = new();
    private DateTimeOffset _now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    private VoiceService _service = null!;

    /// <summary>
    /// The lambda reads the field at each call, so moving _now takes effect in the running service.
    /// The limits are chosen to be reached quickly: files of 3,000 bytes fit under the 4,096 limit,
    /// and a fourth would bring the total to 12,000, over the 10,000 quota.
    /// </summary>
    public async Task InitializeAsync() => _service = await VoiceService.StartAsync(new VoiceServiceOptions
    {
        AppId = App, AuthKey = Key, Now = () => _now, DataFolder = _dataFolder,
        MaxFileBytes = 4096, MaxStoreBytes = 10_000, MaxFileAge = TimeSpan.FromHours(1),
    });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _service.DisposeAsync();
        // Directory.Delete throws if the folder is missing, so this relies on the service having
        // created the folder and leaving it in place when it stops.
        Directory.Delete(_dataFolder, recursive: true);
    }

    /// <summary>
    /// Valid for 30 minutes from the test's clock, not the real one. It is made anew for each
    /// request, so moving the clock forward by 40 minutes does not leave a test with an expired
    /// ticket.
    /// </summary>
    private string Ticket(string user) => VoiceTicket.Create(App, "", user, Key, _now.AddMinutes(30));

    /// <summary>
    /// Every byte of the message is the fill value, so a later download shows which message it is.
    /// </summary>
    private Task<string> Store(byte fill) => VoiceRequests.StoreAsync(_http, _service, App, "1001", Ticket("1001"), Enumerable.Repeat(fill, FileBytes).ToArray());

    private async Task<HttpStatusCode> Fetch(string fileId)
    {
        using var response = await VoiceRequests.DownloadAsync(_http, _service, App, "2002", Ticket("2002"), fileId);
        return response.StatusCode;
    }

    private string MessageFolder => Path.Combine(_dataFolder, VoiceService.MessageFolderName);

    [Fact]
    public async Task Past_the_quota_the_oldest_messages_are_removed_and_the_newest_kept()
    {
        var ids = new List<string>();
        // From the fourth upload on, each one pushes out the oldest, so messages 1 to 3 go and 4
        // to 6 remain.
        for (byte n = 1; n <= 6; n++)
            ids.Add(await Store(n));

        // 10,000 bytes hold three files of 3,000.
        Assert.Equal(3, _service.Files.Count);
        Assert.Equal(3 * FileBytes, _service.Files.TotalBytes);
        foreach (var gone in ids.Take(3))
            Assert.Equal(HttpStatusCode.NotFound, await Fetch(gone));
        for (int i = 3; i < 6; i++)
        {
            using var kept = await VoiceRequests.DownloadAsync(_http, _service, App, "2002", Ticket("2002"), ids[i]);
            Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
            // Index i holds the message filled with i + 1, since the fill values began at 1.
            Assert.Equal(Enumerable.Repeat((byte)(i + 1), FileBytes), await kept.Content.ReadAsByteArrayAsync());
        }
        // What is kept is on disk, in the data folder, and nothing else is.
        var onDisk = Directory.GetFiles(MessageFolder).Select(Path.GetFileName).Order().ToArray();
        // A message's file is named by its id. Directory listings have no promised order, so both
        // sides are sorted before comparing.
        Assert.Equal(ids.Skip(3).Order(), onDisk);
        Assert.Equal(3 * FileBytes, Directory.GetFiles(MessageFolder).Sum(f => new FileInfo(f).Length));
    }

    [Fact]
    public async Task A_message_older_than_the_age_limit_is_gone_and_its_file_removed()
    {
        string old = await Store(1);
        _now = _now.AddMinutes(40);
        string young = await Store(2);
        _now = _now.AddMinutes(25); // the first is 65 minutes old, the second 25

        // The limit is 60 minutes, so the message of 65 is refused and the one of 25 is served.
        // The checks of the disk and the byte count come after the fetches.
        Assert.Equal(HttpStatusCode.NotFound, await Fetch(old));
        Assert.Equal(HttpStatusCode.OK, await Fetch(young));
        Assert.Equal([young], Directory.GetFiles(MessageFolder).Select(Path.GetFileName));
        Assert.Equal(FileBytes, _service.Files.TotalBytes);
    }

    [Fact]
    public async Task A_stopped_service_leaves_a_folder_of_its_own_behind_it_empty_and_a_new_one_starts_empty()
    {
        await Store(1);
        // No DataFolder is given, so the service makes a folder of its own and has to delete it on
        // stopping.
        await using (var own = await VoiceService.StartAsync(new VoiceServiceOptions { AppId = App, AuthKey = Key }))
        {
            own.Files.Add("1001", [1, 2, 3]);
            string folder = own.Files.Folder;
            Assert.Single(Directory.GetFiles(folder));
            // Stopped here so that the folder can be checked, and once more when the block ends;
            // DisposeAsync must therefore accept a second call.
            await own.DisposeAsync();
            Assert.False(Directory.Exists(folder));
        }

        // A service started again on the same data folder begins with no messages.
        await _service.DisposeAsync();
        // The field is reassigned so that the clean-up after the test stops this new service. It
        // runs on the real clock, as no Now is given.
        _service = await VoiceService.StartAsync(new VoiceServiceOptions { AppId = App, AuthKey = Key, DataFolder = _dataFolder });
        Assert.Equal(0, _service.Files.Count);
        Assert.Empty(Directory.GetFiles(MessageFolder));
    }

    [Fact]
    public async Task A_quota_smaller_than_one_file_is_refused_at_start()
    {
        // A single file of 4,096 bytes could never fit into 1,000, so the options are rejected
        // before a service exists.
        await Assert.ThrowsAsync<ArgumentException>(() => VoiceService.StartAsync(new VoiceServiceOptions
        {
            AppId = App, AuthKey = Key, MaxFileBytes = 4096, MaxStoreBytes = 1000,
        }));
    }
}
