namespace OrbitPop.Game.Online;

/// <summary>
/// The cloud services the game relies on: dependency check, accounts, the document database,
/// remote configuration and analytics. Every callback runs on the game thread (through the
/// <see cref="CloudDispatcher"/> the backend was made with), never inside the call that started
/// it, so callers may touch game state freely. No call blocks a frame.
/// </summary>
public interface ICloudBackend
{
    /// <summary>The signed-in user, or null; kept across runs by backends that can.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Whether a user is signed in; asked at saves made in play, so it should make nothing.</summary>
    bool IsSignedIn => CurrentUser is not null;

    /// <summary>Raised on the game thread when a user signs in, signs out or is deleted.</summary>
    event Action<CloudUser?>? StateChanged;

    void CheckDependencies(Action<DependencyStatus> done);

    void SignInAnonymously(Action<CloudResult<CloudUser>> done);

    void SignInWithCredential(CloudCredential credential, Action<CloudResult<CloudUser>> done);

    /// <summary>The providers the server offers for sign-in; none when it offers none (or is not there).</summary>
    void FetchSignInProviders(Action<CloudResult<IReadOnlyList<SignInProviderInfo>>> done);

    /// <summary>
    /// Trades a browser sign-in's authorization code for the provider's token (Apple's identity
    /// token, Facebook's access token). The server does the trade, since it holds the client secret.
    /// </summary>
    void ExchangeAuthorizationCode(AuthorizationCodeGrant grant, Action<CloudResult<string>> done);

    void SignOut();

    /// <summary>Deletes the signed-in account (its documents are the caller's to delete first).</summary>
    void DeleteUser(Action<CloudResult> done);

    /// <summary><see cref="CloudStatus.NotFound"/> when the document does not exist.</summary>
    void GetDocument(string collection, string id, Action<CloudResult<CloudDocument>> done);

    void DocumentExists(string collection, string id, Action<CloudResult<bool>> done);

    /// <summary>
    /// Replaces the whole document. Refused as <see cref="CloudStatus.Stale"/> when the cloud copy
    /// is not the one this device last read or wrote (or exists while this device saw none).
    /// </summary>
    void SetDocument(string collection, string id, IReadOnlyDictionary<string, string> fields, Action<CloudResult> done);

    void DeleteDocument(string collection, string id, Action<CloudResult> done);

    /// <summary>The remote configuration as raw texts by key; the reader applies types and defaults.</summary>
    void FetchRemoteConfig(Action<CloudResult<IReadOnlyDictionary<string, string>>> done);

    /// <summary>
    /// Fire and forget: queued and sent in batches when the backend can. The parameters may be
    /// kept, not copied, until they are sent: a caller does not change them afterwards (the
    /// analytics events' are made once and never changed).
    /// </summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
