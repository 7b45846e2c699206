/*
 * Runs the shared store contract against SQLite, with a database file in a temporary folder of its
 * own for each test, and adds a check that data survives reopening the file.
 */
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Tests.Storage;

public sealed class SqliteStoreTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private SqliteDocumentStore _store = null!;

    public Task InitializeAsync()
    {
        _store = new SqliteDocumentStore(_folder.File("nested/cloud.db"));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The store lets go of its file before the folder is disposed.
        await _store.DisposeAsync();
        _folder.Dispose();
    }

    [Fact] public Task VersionsAndConditions() => StoreContract.VersionsAndConditions(_store);
    [Fact] public Task RacingWritersNeverOverwriteEachOther() => StoreContract.RacingWritersNeverOverwriteEachOther(_store);
    [Fact] public Task NewStoreHasConfigDefaultsAndKeepsOperatorValues() => StoreContract.NewStoreHasConfigDefaultsAndKeepsOperatorValues(_store);
    [Fact] public Task AnalyticsAreAppended() => StoreContract.AnalyticsAreAppended(_store);

    [Fact]
    public async Task DocumentsOutliveTheProcessThatWroteThem()
    {
        await _store.InitializeAsync();
        await _store.PutAsync("players", "u", """{"stringValue":"kept"}""", WriteCondition.MustNotExist);
        // Closes the first store so the second reads from the file. DisposeAsync closes it again
        // after the test, so a second dispose must be harmless.
        await _store.DisposeAsync();
        await using var reopened = new SqliteDocumentStore(_store.Path);
        await reopened.InitializeAsync();
        // Version 1 shows that the version is stored along with the text.
        Assert.Equal(new StoredDocument("""{"stringValue":"kept"}""", 1), await reopened.GetAsync("players", "u"));
    }
}
