using Npgsql;
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Tests;

/// <summary>
/// The PostgreSQL server the CI script starts, named by <see cref="Variable"/>. Without it the
/// PostgreSQL tests are reported as skipped, with the reason, never passed.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "ORBITPOP_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>A store in a schema of its own, so tests never see each other's rows; dropped on dispose.</summary>
    public static async Task<(PostgresDocumentStore Store, string ConnectionString, IAsyncDisposable Cleanup)> OpenFreshAsync()
    {
        var baseConnection = ConnectionString ?? throw new InvalidOperationException($"{Variable} is not set");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(baseConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }
        var connection = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ToString();
        var store = new PostgresDocumentStore(connection);
        return (store, connection, new DropSchema(baseConnection, schema));
    }

    private sealed class DropSchema(string connection, string schema) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await using var admin = new NpgsqlConnection(connection);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>A fact that runs only where a PostgreSQL server is given, and says why it was skipped otherwise.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestPostgres.ConnectionString is null)
            Skip = $"PostgreSQL not available: set {TestPostgres.Variable} to a connection string (.ci/run starts a throwaway server).";
    }
}
