using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace OrbitPop.CloudServer.Storage;

/// <summary>The default store: one SQLite file beside the server, in write-ahead-log mode so readers never wait for a writer.</summary>
public sealed class SqliteDocumentStore : SqlDocumentStore
{
    private readonly string _connectionString;

    public SqliteDocumentStore(string path)
    {
        WriteGate = new SemaphoreSlim(1, 1);
        Path = System.IO.Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers queue on the file lock; this is how long one may wait for its turn.
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    protected override IEnumerable<string> SchemaStatements =>
    [
        "PRAGMA journal_mode = WAL",
        """
        CREATE TABLE IF NOT EXISTS documents (
            collection TEXT NOT NULL, id TEXT NOT NULL, json TEXT NOT NULL,
            version INTEGER NOT NULL, updated_ms INTEGER NOT NULL,
            PRIMARY KEY (collection, id))
        """,
        """
        CREATE TABLE IF NOT EXISTS analytics_events (
            seq INTEGER PRIMARY KEY AUTOINCREMENT, uid TEXT NOT NULL, received_ms INTEGER NOT NULL, json TEXT NOT NULL)
        """,
    ];

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections hold the file open; let it go so a test can delete its folder.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
