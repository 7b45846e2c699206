/*
 * Supplies what SqlDocumentStore leaves open, the PostgreSQL table definitions and opened
 * connections, while the base class holds the queries and version rules. WriteGate stays unset
 * here, so writers are not queued in the process and the database settles their conflicts.
 */
using System.Data.Common;
using Npgsql;

namespace OrbitPop.CloudServer.Storage;

/// <summary>The store for a service that outgrows one machine: PostgreSQL through a pooled data source.</summary>
public sealed class PostgresDocumentStore : SqlDocumentStore
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresDocumentStore(string connectionString) => _dataSource = NpgsqlDataSource.Create(connectionString);

    protected override IEnumerable<string> SchemaStatements =>
    [
        """
        CREATE TABLE IF NOT EXISTS documents (
            collection TEXT NOT NULL, id TEXT NOT NULL, json TEXT NOT NULL,
            version BIGINT NOT NULL, updated_ms BIGINT NOT NULL,
            PRIMARY KEY (collection, id))
        """,
        """
        CREATE TABLE IF NOT EXISTS analytics_events (
            seq BIGSERIAL PRIMARY KEY, uid TEXT NOT NULL, received_ms BIGINT NOT NULL, json TEXT NOT NULL)
        """,
    ];

    /// <summary>
    /// The caller owns the connection; disposing it hands it back to the data source's pool.
    /// </summary>
    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await _dataSource.OpenConnectionAsync(cancel);

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
