namespace OrbitPop.Game.Online;

/// <summary>
/// The backend when no server is configured: the dependency check reports unavailable, so the
/// cloud features stay off and the game plays as it does without them. Every other call answers
/// <see cref="CloudStatus.Unavailable"/> on the next pump, like a real answer would.
/// </summary>
public sealed class OfflineCloudBackend(CloudDispatcher dispatcher) : ICloudBackend
{
    public const string NotSetUp =
        "Cloud saves are not set up: start the OrbitPop cloud server and pass --cloud URL (or set CloudUrl in prefs.json).";

    public CloudUser? CurrentUser => null;

    public event Action<CloudUser?>? StateChanged { add { } remove { } }

    public void CheckDependencies(Action<DependencyStatus> done) => dispatcher.Post(() => done(DependencyStatus.Unavailable));

    public void SignInAnonymously(Action<CloudResult<CloudUser>> done) => Fail(done);

    public void SignInWithCredential(CloudCredential credential, Action<CloudResult<CloudUser>> done) => Fail(done);

    public void FetchSignInProviders(Action<CloudResult<IReadOnlyList<SignInProviderInfo>>> done) => Fail(done);

    public void ExchangeAuthorizationCode(AuthorizationCodeGrant grant, Action<CloudResult<string>> done) => Fail(done);

    public void SignOut() { }

    public void DeleteUser(Action<CloudResult> done) => dispatcher.Post(() => done(new CloudResult(CloudStatus.Unavailable, NotSetUp)));

    public void GetDocument(string collection, string id, Action<CloudResult<CloudDocument>> done) => Fail(done);

    public void DocumentExists(string collection, string id, Action<CloudResult<bool>> done) => Fail(done);

    public void SetDocument(string collection, string id, IReadOnlyDictionary<string, string> fields, Action<CloudResult> done) =>
        dispatcher.Post(() => done(new CloudResult(CloudStatus.Unavailable, NotSetUp)));

    public void DeleteDocument(string collection, string id, Action<CloudResult> done) =>
        dispatcher.Post(() => done(new CloudResult(CloudStatus.Unavailable, NotSetUp)));

    public void FetchRemoteConfig(Action<CloudResult<IReadOnlyDictionary<string, string>>> done) => Fail(done);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }

    private void Fail<T>(Action<CloudResult<T>> done) => dispatcher.Post(() => done(CloudResult<T>.Fail(CloudStatus.Unavailable, NotSetUp)));
}
