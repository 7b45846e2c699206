/*
 * Reads and writes versioned documents and analytics events through ADO.NET, leaving the
 * connections and table definitions to the subclass. An operation opens its own connection, builds
 * its SQL through Command and disposes both when done. Writes to documents and events first pass
 * EnterWriteAsync and hold the gate, if there is one, to the end; reads skip it. On a new database
 * InitializeAsync has to finish first, because the other operations expect the tables to exist.
 */
using System.Data.Common;

namespace OrbitPop.CloudServer.Storage;

/// <summary>
/// The document store over any SQL database that has <c>INSERT ... ON CONFLICT</c> and
/// <c>RETURNING</c> (SQLite 3.35+, PostgreSQL 9.5+). Each write is a single statement, so its
/// atomicity and the version check are the database's own.
/// </summary>
public abstract class SqlDocumentStore : IDocumentStore
{
    /// <summary>
    /// Must return a connection that is already open; the calling operation disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>The CREATE TABLE statements, in this database's dialect.</summary>
    protected abstract IEnumerable<string> SchemaStatements { get; }

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Set by a database that takes one writer at a time (SQLite): writers then queue here instead
    /// of polling the file lock, which keeps the slowest writes short under load.
    /// </summary>
    protected SemaphoreSlim? WriteGate { get; init; }

    /// <summary>
    /// Waits for the writer's turn and returns a handle whose disposal ends it. Without a WriteGate
    /// the handle does nothing, so callers use the same code either way. A cancelled wait throws
    /// before a Gate exists, so no release happens for a turn that was not taken.
    /// </summary>
    private async Task<IDisposable> EnterWriteAsync(CancellationToken cancel)
    {
        if (WriteGate is null) return NoGate.Instance;
        await WriteGate.WaitAsync(cancel);
        return new Gate(WriteGate);
    }

    private sealed class NoGate : IDisposable
    {
        public static readonly NoGate Instance = new();
        public void Dispose() { }
    }

    private sealed class Gate(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }

    /// <summary>
    /// Can run again on a filled database: a default that already exists gives a VersionMismatch,
    /// which is ignored here.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancel = default)
    {
        // Scoped so that this connection is closed before PutAsync opens its own for each default.
        await using (var connection = await OpenAsync(cancel))
        {
            foreach (var statement in SchemaStatements)
            {
                await using var command = Command(connection, statement);
                await command.ExecuteNonQueryAsync(cancel);
            }
        }
        // A key an operator already set keeps its value.
        foreach (var (key, value) in Collections.ConfigDefaults)
            await PutAsync(Collections.Config, key, Collections.ConfigDocument(value), WriteCondition.MustNotExist, cancel);
    }

    public async Task<StoredDocument?> GetAsync(string collection, string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "SELECT json, version FROM documents WHERE collection = @c AND id = @i", ("c", collection), ("i", id));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        // The primary key allows one row at most, so a single read decides between the document
        // and null.
        return await reader.ReadAsync(cancel) ? new StoredDocument(reader.GetString(0), reader.GetInt64(1)) : null;
    }

    public async Task<WriteResult> PutAsync(string collection, string id, string json, WriteCondition condition, CancellationToken cancel = default)
    {
        // Each variant returns the new version only if it wrote a row. With version 3 stored,
        // At(3) updates and returns 4, while At(2) matches no row and returns nothing. In the
        // upsert, excluded is the row that was offered and documents the stored one, so the count
        // continues from the stored version.
        var sql = condition.Version switch
        {
            null => """
                INSERT INTO documents (collection, id, json, version, updated_ms) VALUES (@c, @i, @j, 1, @t)
                ON CONFLICT (collection, id) DO UPDATE SET json = excluded.json, version = documents.version + 1, updated_ms = excluded.updated_ms
                RETURNING version
                """,
            0 => """
                INSERT INTO documents (collection, id, json, version, updated_ms) VALUES (@c, @i, @j, 1, @t)
                ON CONFLICT (collection, id) DO NOTHING
                RETURNING version
                """,
            _ => """
                UPDATE documents SET json = @j, version = version + 1, updated_ms = @t
                WHERE collection = @c AND id = @i AND version = @v
                RETURNING version
                """,
        };
        // Taken before the connection and therefore released after it, as disposal runs in reverse
        // order: the next writer starts once this connection is closed.
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using (var command = Command(connection, sql,
            ("c", collection), ("i", id), ("j", json), ("t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), ("v", condition.Version ?? 0)))
        {
            var written = await command.ExecuteScalarAsync(cancel);
            if (written is not null and not DBNull) return new WriteResult(WriteOutcome.Written, Convert.ToInt64(written, System.Globalization.CultureInfo.InvariantCulture));
        }
        // No row came back, so the condition failed. The version comes from a second query on the
        // same connection and is 0 if the document is missing.
        return new WriteResult(WriteOutcome.VersionMismatch, await CurrentVersionAsync(connection, collection, id, cancel));
    }

    public async Task<bool> DeleteAsync(string collection, string id, WriteCondition condition, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        // MustNotExist becomes version = 0 here, which matches nothing because stored versions
        // start at 1; the result is then false.
        var sql = condition.Version is long
            ? "DELETE FROM documents WHERE collection = @c AND id = @i AND version = @v"
            : "DELETE FROM documents WHERE collection = @c AND id = @i";
        await using var command = Command(connection, sql, ("c", collection), ("i", id), ("v", condition.Version ?? 0));
        return await command.ExecuteNonQueryAsync(cancel) > 0;
    }

    public async Task<IReadOnlyList<KeyValuePair<string, StoredDocument>>> ListAsync(string collection, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "SELECT id, json, version FROM documents WHERE collection = @c ORDER BY id", ("c", collection));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        // Rows are copied into memory before the connection closes; a collection without documents
        // gives an empty list.
        var list = new List<KeyValuePair<string, StoredDocument>>();
        while (await reader.ReadAsync(cancel))
            list.Add(new(reader.GetString(0), new StoredDocument(reader.GetString(1), reader.GetInt64(2))));
        return list;
    }

    public async Task AppendEventsAsync(string uid, IReadOnlyList<string> eventsJson, CancellationToken cancel = default)
    {
        // An empty batch returns before it takes the gate or opens a connection.
        if (eventsJson.Count == 0) return;
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        // Makes the batch all or nothing: if an insert throws or is cancelled, the transaction is
        // disposed without a commit and rolls back.
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // Read once, so all events of a batch share one receive time.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        foreach (var json in eventsJson)
        {
            await using var command = Command(connection,
                "INSERT INTO analytics_events (uid, received_ms, json) VALUES (@u, @t, @j)", ("u", uid), ("t", now), ("j", json));
            command.Transaction = transaction;
            await command.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
    }

    public async Task<long> CountEventsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, "SELECT COUNT(*) FROM analytics_events");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task<long> CurrentVersionAsync(DbConnection connection, string collection, string id, CancellationToken cancel)
    {
        await using var command = Command(connection,
            "SELECT version FROM documents WHERE collection = @c AND id = @i", ("c", collection), ("i", id));
        var version = await command.ExecuteScalarAsync(cancel);
        // Zero can mean "no document" because an insert stores version 1 and updates only raise
        // it.
        return version is null or DBNull ? 0 : Convert.ToInt64(version, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds a command that the caller must dispose.
    /// </summary>
    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
#pragma warning disable CA2100 // the SQL is one of this class's constants; values always go in as parameters
        command.CommandText = sql;
#pragma warning restore CA2100
        foreach (var (name, value) in parameters)
        {
            if (!sql.Contains("@" + name, StringComparison.Ordinal)) continue;
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
