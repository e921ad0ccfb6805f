using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Mahjong.Server;

/// <summary>What the server keeps: backups, reached only by their identifiers, and the reports.</summary>
internal interface IBackupStore
{
    /// <summary>Keeps a backup under a fresh identifier and returns it; a new backup never overwrites an old one.</summary>
    string Add(string gameData, string os, string method, int boards, DateTimeOffset now);

    /// <summary>The payload kept under <paramref name="id"/>, or null.</summary>
    string? Find(string id);

    void AddReport(string kind, string appVersion, string message, int boards, DateTimeOffset now);

    int CountReports(string kind);
}

/// <summary>
/// The backups, kept in one SQLite file so that they survive a restart. A backup is reached only by its
/// identifier, which is drawn at random and never reused; a new backup never overwrites an old one.
/// </summary>
internal sealed class BackupStore : IBackupStore
{
    public const int MinIdLength = 7;
    public const int MaxIdLength = 12;

    private const int IdLength = 10;
    private const string IdAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789";

    private readonly string _connectionString;

    public BackupStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS backups (
                id TEXT PRIMARY KEY,
                game_data TEXT NOT NULL,
                os TEXT NOT NULL,
                method TEXT NOT NULL,
                boards INTEGER NOT NULL,
                created TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS reports (
                kind TEXT NOT NULL,
                app_version TEXT NOT NULL,
                message TEXT NOT NULL,
                boards INTEGER NOT NULL,
                created TEXT NOT NULL);
            """);
    }

    /// <summary>Whether <paramref name="id"/> has the identifier's form: 7 to 12 letters and digits.</summary>
    public static bool IsIdentifier(string? id) =>
        id is { Length: >= MinIdLength and <= MaxIdLength } && id.All(char.IsAsciiLetterOrDigit);

    public string Add(string gameData, string os, string method, int boards, DateTimeOffset now)
    {
        using var connection = Open();
        while (true)
        {
            var id = RandomNumberGenerator.GetString(IdAlphabet, IdLength);
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT OR IGNORE INTO backups (id, game_data, os, method, boards, created) VALUES ($id, $data, $os, $method, $boards, $created);";
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$data", gameData);
            insert.Parameters.AddWithValue("$os", os);
            insert.Parameters.AddWithValue("$method", method);
            insert.Parameters.AddWithValue("$boards", boards);
            insert.Parameters.AddWithValue("$created", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            if (insert.ExecuteNonQuery() == 1)
            {
                return id;
            }
        }
    }

    public string? Find(string id)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT game_data FROM backups WHERE id = $id;";
        select.Parameters.AddWithValue("$id", id);
        return select.ExecuteScalar() as string;
    }

    public void AddReport(string kind, string appVersion, string message, int boards, DateTimeOffset now)
    {
        using var connection = Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO reports (kind, app_version, message, boards, created) VALUES ($kind, $version, $message, $boards, $created);";
        insert.Parameters.AddWithValue("$kind", kind);
        insert.Parameters.AddWithValue("$version", appVersion);
        insert.Parameters.AddWithValue("$message", message);
        insert.Parameters.AddWithValue("$boards", boards);
        insert.Parameters.AddWithValue("$created", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        insert.ExecuteNonQuery();
    }

    public int CountReports(string kind)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT COUNT(*) FROM reports WHERE kind = $kind;";
        select.Parameters.AddWithValue("$kind", kind);
        return Convert.ToInt32(select.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Concurrent writers wait for each other instead of failing at once.
        Execute(connection, "PRAGMA busy_timeout=10000;");
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
