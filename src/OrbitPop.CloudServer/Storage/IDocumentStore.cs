namespace OrbitPop.CloudServer.Storage;

/// <summary>A stored document: its JSON text and the version the store gave its last write.</summary>
public sealed record StoredDocument(string Json, long Version);

public enum WriteOutcome
{
    Written,
    /// <summary>The document's version was not the one the writer expected; nothing changed.</summary>
    VersionMismatch,
}

/// <summary>Outcome of a write; <see cref="Version"/> is the new version, or the current one (0 = none) on a mismatch.</summary>
public readonly record struct WriteResult(WriteOutcome Outcome, long Version);

/// <summary>
/// Where a write may land. <see cref="Any"/> replaces whatever is there (operators only);
/// <see cref="MustNotExist"/> creates; otherwise the stored version must equal <see cref="Version"/>.
/// </summary>
public readonly record struct WriteCondition(long? Version)
{
    public static WriteCondition Any => new(null);
    public static WriteCondition MustNotExist => new(0);
    public static WriteCondition At(long version) => new(version);
}

/// <summary>
/// Documents as JSON text keyed by collection and id, each with a version that every write raises
/// by one. Every write is one statement: the whole document is replaced or nothing is, and a
/// conditional write that finds another version changes nothing, so two writers can never lose
/// each other's update silently. Analytics events are appended apart from documents.
/// </summary>
public interface IDocumentStore : IAsyncDisposable
{
    /// <summary>Creates the tables when missing and adds the configuration defaults a new store starts with.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    Task<StoredDocument?> GetAsync(string collection, string id, CancellationToken cancel = default);

    Task<WriteResult> PutAsync(string collection, string id, string json, WriteCondition condition, CancellationToken cancel = default);

    /// <summary>Removes a document; false when it was not there or had another version than the condition's.</summary>
    Task<bool> DeleteAsync(string collection, string id, WriteCondition condition, CancellationToken cancel = default);

    /// <summary>All documents of a collection, ordered by id.</summary>
    Task<IReadOnlyList<KeyValuePair<string, StoredDocument>>> ListAsync(string collection, CancellationToken cancel = default);

    Task AppendEventsAsync(string uid, IReadOnlyList<string> eventsJson, CancellationToken cancel = default);

    Task<long> CountEventsAsync(CancellationToken cancel = default);
}
