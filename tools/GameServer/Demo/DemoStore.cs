using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Qmx.GameServer.Demo;

/// <summary>
/// What the demo hall remembers of its guests across restarts, by device: the guest's number and
/// name, their gold and the day of their last free spin. Kept in one SQLite file, or in memory when
/// there is no file to keep (a test, or a data folder that is not this process's to write).
/// </summary>
public sealed class DemoStore : IDisposable
{
    /// <summary>The file's name in the client's data folder, when the client runs the demo hall.</summary>
    public const string FileName = "demo-server.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly object _gate = new();

    private DemoStore(SqliteConnection connection, string? path)
    {
        _connection = connection;
        Path = path;
    }

    /// <summary>The database file, or null for a store in memory.</summary>
    public string? Path { get; }

    /// <summary>A store that lives as long as this process.</summary>
    public static DemoStore InMemory() => Create(null);

    /// <summary>
    /// Opens (or makes) the store in the file. A file that is not a sound database is moved aside,
    /// with a warning, and a new one made; a file that cannot be written gives a store in memory,
    /// with a warning, so the file is never half written.
    /// </summary>
    public static DemoStore Open(string path, Action<string> warn)
    {
        try
        {
            return Create(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            SqliteConnection.ClearAllPools();
            File.Move(path, aside, overwrite: true);
            warn($"Demo: the demo server's database {path} is damaged ({e.Message}); moved it to {aside} and started a new one");
            return Create(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            warn($"Demo: cannot keep the demo server's players in {path} ({e.Message}); this run keeps them in memory");
            return InMemory();
        }
    }

    private static DemoStore Create(string? path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = path is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        };
        if (path is not null && System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) is { } folder)
            Directory.CreateDirectory(folder);
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // The schema's statement also proves the file is a database and can be written.
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS guests (
                    device TEXT PRIMARY KEY NOT NULL,
                    number INTEGER NOT NULL,
                    name TEXT NOT NULL,
                    gold INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS spins (
                    device TEXT PRIMARY KEY NOT NULL,
                    day TEXT NOT NULL);
                """);
            Execute(connection, "PRAGMA user_version = 1;");
            return new DemoStore(connection, path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A remembered guest: their number, name and gold.</summary>
    public sealed record GuestRow(int Number, string Name, long Gold);

    /// <summary>The guest who played on the device, or null for a device never seen.</summary>
    public GuestRow? FindGuest(string device)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT number, name, gold FROM guests WHERE device = $device";
            command.Parameters.AddWithValue("$device", device);
            using var reader = command.ExecuteReader();
            return reader.Read() ? new GuestRow(reader.GetInt32(0), reader.GetString(1), reader.GetInt64(2)) : null;
        }
    }

    /// <summary>Remembers a new guest of the device.</summary>
    public void AddGuest(string device, GuestRow guest)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "INSERT OR REPLACE INTO guests (device, number, name, gold) VALUES ($device, $number, $name, $gold)";
            command.Parameters.AddWithValue("$device", device);
            command.Parameters.AddWithValue("$number", guest.Number);
            command.Parameters.AddWithValue("$name", guest.Name);
            command.Parameters.AddWithValue("$gold", guest.Gold);
            command.ExecuteNonQuery();
        }
    }

    /// <summary>Keeps the gold of the device's guest (nothing once the store is closed: a session ending with the hall).</summary>
    public void SaveGold(string device, long gold)
    {
        lock (_gate)
        {
            if (_closed)
                return;
            using var command = _connection.CreateCommand();
            command.CommandText = "UPDATE guests SET gold = $gold WHERE device = $device";
            command.Parameters.AddWithValue("$device", device);
            command.Parameters.AddWithValue("$gold", gold);
            command.ExecuteNonQuery();
        }
    }

    /// <summary>How many guests are remembered.</summary>
    public int GuestCount => (int)Scalar("SELECT COUNT(*) FROM guests");

    /// <summary>The highest guest number given out so far, or 0.</summary>
    public int HighestNumber => (int)Scalar("SELECT COALESCE(MAX(number), 0) FROM guests");

    private long Scalar(string sql)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The day the device last spun the wheel, or null.</summary>
    public DateOnly? LastSpin(string device)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT day FROM spins WHERE device = $device";
            command.Parameters.AddWithValue("$device", device);
            return command.ExecuteScalar() is string day ? DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture) : null;
        }
    }

    /// <summary>Takes the device's spin of the day: false when it already spun that day.</summary>
    public bool TryTakeSpin(string device, DateOnly day)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            // One statement decides, so two spins at once never both win.
            command.CommandText = """
                INSERT INTO spins (device, day) VALUES ($device, $day)
                ON CONFLICT (device) DO UPDATE SET day = excluded.day WHERE spins.day <> excluded.day
                """;
            command.Parameters.AddWithValue("$device", device);
            command.Parameters.AddWithValue("$day", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            return command.ExecuteNonQuery() == 1;
        }
    }

    private bool _closed;

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            _connection.Dispose();
        }
    }
}
