/*
 * Runs the shared store contract against PostgreSQL, with a freshly opened store for each test.
 * Without a connection string nothing is opened and _store stays null.
 */
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Tests.Storage;

public sealed class PostgresStoreTests : IAsyncLifetime
{
    private PostgresDocumentStore? _store;
    private IAsyncDisposable? _cleanup;

    /// <summary>
    /// Fails with a clear message, not a null reference, if a test runs without a database.
    /// </summary>
    private PostgresDocumentStore Store => _store ?? throw new InvalidOperationException("no PostgreSQL");

    public async Task InitializeAsync()
    {
        if (TestPostgres.ConnectionString is null) return;
        (_store, _, _cleanup) = await TestPostgres.OpenFreshAsync();
    }

    public async Task DisposeAsync()
    {
        // Both fields may be null when nothing was opened; the store is closed before the cleanup
        // runs.
        if (_store is not null) await _store.DisposeAsync();
        if (_cleanup is not null) await _cleanup.DisposeAsync();
    }

    [PostgresFact] public Task VersionsAndConditions() => StoreContract.VersionsAndConditions(Store);
    [PostgresFact] public Task RacingWritersNeverOverwriteEachOther() => StoreContract.RacingWritersNeverOverwriteEachOther(Store);
    [PostgresFact] public Task NewStoreHasConfigDefaultsAndKeepsOperatorValues() => StoreContract.NewStoreHasConfigDefaultsAndKeepsOperatorValues(Store);
    [PostgresFact] public Task AnalyticsAreAppended() => StoreContract.AnalyticsAreAppended(Store);
}
