/*
 * Turns backend calls into HTTP requests and hands the answers back as results. Request work runs
 * on a pool thread through Guarded, which maps the exceptions it catches to a failed result; the
 * callback is then posted to the dispatcher and waits there until it is pumped. Requests that need
 * an account go through SendAsync, which takes its bearer token from TokenAsync, so a sign-in or a
 * stored session has to come first. The session, token, document versions and analytics queue are
 * shared between threads under one lock, which is released before anything is awaited.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using OrbitPop.Engine;

namespace OrbitPop.Game.Online;

/// <summary>
/// The backend over HTTP to the OrbitPop cloud server. Requests run on pool threads; their
/// answers are posted to the dispatcher, so callbacks run on the game thread.
/// <para>
/// The account is kept in <see cref="SessionFileName"/> in the data folder (the uid and the
/// refresh secret; readable by its owner only), so a player stays signed in across runs. The
/// short-lived bearer token is kept in memory and renewed when it runs out.
/// </para>
/// <para>
/// For each document it read or wrote, the backend remembers the version the server gave it and
/// sends it with the next write; a document it has not seen is written as "create only". So a
/// write made from an older copy is refused (<see cref="CloudStatus.Stale"/>) and the version is
/// forgotten until the document is read again.
/// </para>
/// </summary>
public sealed class HttpCloudBackend : ICloudBackend, IDisposable
{
    public const string SessionFileName = "cloud-session.json";
    /// <summary>
    /// The number of waiting events at which LogEvent asks for a flush. A flush takes up to five
    /// times as many, 100, so a backlog can drain faster than it built up.
    /// </summary>
    private const int AnalyticsBatchSize = 20;
    private const int AnalyticsQueueLimit = 1000;
    /// <summary>
    /// A token is reused only while more than this is left: one granted for 3600 seconds serves for
    /// 3540. A token granted for a minute or less would be renewed at every request.
    /// </summary>
    private static readonly TimeSpan _renewBefore = TimeSpan.FromMinutes(1);

    private readonly HttpClient _http;
    private readonly CloudDispatcher _dispatcher;
    private readonly string? _sessionFile;
    /// <summary>
    /// Guards the session, token and expiry, _versions, _analytics, _anonymousSignIn and the two
    /// bool flags. Callbacks are posted, not run, while it is held.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// A positive version goes out as If-Match. Zero (known to be absent) and a missing entry both
    /// lead to a create-only write.
    /// </summary>
    private readonly Dictionary<(string Collection, string Id), long> _versions = new();
    // An event waits as the caller's own record and is written as JSON only when its batch goes,
    // on a pool thread: written at the call, on the game thread, it was garbage at every shot.
    private readonly List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> _analytics = new(AnalyticsQueueLimit);
    /// <summary>
    /// One object reused for each request to flush, so queueing it from the game thread allocates
    /// no closure.
    /// </summary>
    private readonly FlushWork _flushWork;
    /// <summary>
    /// 1 from the moment LogEvent asks for a flush until the pool thread begins it. It is handled
    /// with Interlocked and Volatile, outside _gate.
    /// </summary>
    private int _flushQueued;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Null means signed out. A sign-in puts a new object here instead of changing the old one, and
    /// TokenAsync relies on that when it compares references.
    /// </summary>
    private StoredSession? _session;
    private string? _token;
    private DateTime _tokenExpires;
    private bool _sendingAnalytics;
    private bool _disposed;
    /// <summary>
    /// The anonymous sign-in on its way, shared by its callers. It is cleared when it ends, so a
    /// failed one can be tried again.
    /// </summary>
    private Task<CloudResult<CloudUser>>? _anonymousSignIn;

    /// <summary>
    /// The session file is read here, so CurrentUser can answer before any request is made. With a
    /// null path the account lives in memory only; a handler, when given, replaces the default HTTP
    /// transport.
    /// </summary>
    public HttpCloudBackend(Uri server, CloudDispatcher dispatcher, string? sessionFile, HttpMessageHandler? handler = null)
    {
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = server;
        // A slower request ends in a TaskCanceledException, which Guarded turns into a failed
        // result.
        _http.Timeout = TimeSpan.FromSeconds(20);
        _dispatcher = dispatcher;
        _sessionFile = sessionFile;
        _session = LoadSession();
        _flushWork = new FlushWork(this);
    }

    public CloudUser? CurrentUser
    {
        get { lock (_gate) return _session?.ToUser(); }
    }

    // Without the user record CurrentUser makes afresh at every call.
    public bool IsSignedIn
    {
        get { lock (_gate) return _session is not null; }
    }

    /// <summary>
    /// Raised through the dispatcher, with the user after a sign-in and null after a sign-out or
    /// deletion. A session restored from the file raises nothing, so listeners should also look at
    /// CurrentUser.
    /// </summary>
    public event Action<CloudUser?>? StateChanged;

    /// <summary>Completed analytics uploads (events accepted by the server).</summary>
    public int AnalyticsSent { get; private set; }

    /// <summary>
    /// Goes straight to the HTTP client because the check has to work before anyone is signed in.
    /// An unreachable server and an error status both come out as Unavailable.
    /// </summary>
    public void CheckDependencies(Action<DependencyStatus> done) => Run(async cancel =>
    {
        using var response = await _http.GetAsync(new Uri("/v1/health", UriKind.Relative), cancel);
        return response.IsSuccessStatusCode ? DependencyStatus.Available : DependencyStatus.Unavailable;
    }, _ => DependencyStatus.Unavailable, done);

    /// <summary>
    /// Already signed in anonymously: that user. A sign-in still on its way: its answer. So two
    /// components that both find no user at start make one account, not two.
    /// </summary>
    public void SignInAnonymously(Action<CloudResult<CloudUser>> done)
    {
        Task<CloudResult<CloudUser>> signIn;
        lock (_gate)
        {
            // No linked providers means the account is anonymous. A session with a provider does
            // not match, so the call goes on to request an anonymous account.
            if (_session is { providers.Count: 0 } current)
            {
                var user = current.ToUser();
                // Posted even though the answer is known, so the callback runs outside the lock
                // and in the same way as one that waited for the server.
                _dispatcher.Post(() => done(CloudResult<CloudUser>.Ok(user)));
                return;
            }
            // Starting the task under the lock is what makes two callers share it. The work itself
            // runs on a pool thread and takes the lock later, so it does not wait on this block.
            signIn = _anonymousSignIn ??= Guarded(cancel => SignInAsync(new Uri("/v1/auth/anonymous", UriKind.Relative), null, cancel), Failure<CloudUser>);
        }
        // Each caller adds its own continuation: two calls during one sign-in give one request and
        // two callbacks.
        signIn.ContinueWith(finished =>
        {
            // Another caller's continuation may have cleared the field already and a new sign-in
            // may have begun; the comparison keeps that newer task in place.
            lock (_gate) { if (ReferenceEquals(_anonymousSignIn, finished)) _anonymousSignIn = null; }
            _dispatcher.Post(() => done(finished.Result));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// The body is built before the work starts. Values the provider does not use, such as Apple's
    /// nonce for a Facebook token, go out as JSON null.
    /// </summary>
    public void SignInWithCredential(CloudCredential credential, Action<CloudResult<CloudUser>> done)
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, string?>
        {
            ["providerId"] = credential.ProviderId,
            ["token"] = credential.Token,
            ["rawNonce"] = credential.RawNonce,
            ["authorizationCode"] = credential.AuthorizationCode,
        });
        Run(cancel => SignInAsync(new Uri("/v1/auth/provider", UriKind.Relative), body, cancel), Failure<CloudUser>, done);
    }

    /// <summary>
    /// Sent without a bearer token, since the sign-in choices are needed before there is an
    /// account.
    /// </summary>
    public void FetchSignInProviders(Action<CloudResult<IReadOnlyList<SignInProviderInfo>>> done) => Run(async cancel =>
    {
        using var response = await _http.GetAsync(new Uri("/v1/auth/providers", UriKind.Relative), cancel);
        // A server from before provider sign-in: it offers none.
        if (response.StatusCode == HttpStatusCode.NotFound) return CloudResult<IReadOnlyList<SignInProviderInfo>>.Ok([]);
        if (!response.IsSuccessStatusCode)
        {
            var failed = await Failure(response);
            return CloudResult<IReadOnlyList<SignInProviderInfo>>.Fail(failed.Status, failed.Message);
        }
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancel));
        var list = new List<SignInProviderInfo>();
        // An answer without a "providers" array counts as a server that offers none: an empty list
        // with status Ok, not a failure.
        if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("providers", out var providers) && providers.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in providers.EnumerateArray())
            {
                // TryGetProperty throws on anything but an object, which would lose the whole list
                // for one odd entry.
                if (p.ValueKind != JsonValueKind.Object) continue;
                // A property of another JSON type is treated as missing, so a wrong type leaves
                // out the entry or falls back to the default below.
                string? Text(string name) => p.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                // Only a web address the browser can be sent to; anything else is left out, not opened.
                if (Text("providerId") is { Length: > 0 } id && Text("clientId") is { Length: > 0 } client
                    && CloudServices.ParseServer(Text("authorizeUrl")) is { } authorize
                    && SignIn.DesktopOAuthFlow.ParseRelay(Text("relayRedirectUri"), out var relay))
                    list.Add(new SignInProviderInfo(id, authorize, client, Text("scopes") ?? "", relay));
            }
        }
        return CloudResult<IReadOnlyList<SignInProviderInfo>>.Ok(list);
    }, Failure<IReadOnlyList<SignInProviderInfo>>, done);

    /// <summary>
    /// Needs no session, so it can run while signed out. The string handed back is the provider's
    /// token from the server's answer; no account changes here.
    /// </summary>
    public void ExchangeAuthorizationCode(AuthorizationCodeGrant grant, Action<CloudResult<string>> done)
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["providerId"] = grant.ProviderId,
            ["code"] = grant.Code,
            ["codeVerifier"] = grant.CodeVerifier,
            ["redirectUri"] = grant.RedirectUri,
        });
        Run(async cancel =>
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await _http.PostAsync(new Uri("/v1/auth/provider/exchange", UriKind.Relative), content, cancel);
            if (!response.IsSuccessStatusCode)
            {
                var failed = await Failure(response);
                return CloudResult<string>.Fail(failed.Status, failed.Message);
            }
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancel));
            return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String
                ? CloudResult<string>.Ok(token.GetString()!)
                : CloudResult<string>.Fail(CloudStatus.Failed, "the cloud server's answer to the code exchange has no token");
        }, Failure<string>, done);
    }

    /// <summary>
    /// Works on this device only and sends no request. The flag is taken before the session is
    /// forgotten, so signing out twice raises StateChanged once.
    /// </summary>
    public void SignOut()
    {
        bool wasSignedIn;
        lock (_gate)
        {
            wasSignedIn = _session is not null;
            ForgetSession();
        }
        if (wasSignedIn) _dispatcher.Post(() => StateChanged?.Invoke(null));
    }

    public void DeleteUser(Action<CloudResult> done) => Run(async cancel =>
    {
        using var response = await SendAsync(HttpMethod.Delete, "/v1/auth/me", null, null, cancel);
        // The session is forgotten only after the server confirms with 204. Any other answer
        // leaves the player signed in, able to try again.
        if (response.StatusCode != HttpStatusCode.NoContent) return await Failure(response);
        lock (_gate) ForgetSession();
        _dispatcher.Post(() => StateChanged?.Invoke(null));
        return CloudResult.Ok();
    }, e => new CloudResult(CloudStatus.Unavailable, e.Message), done);

    /// <summary>
    /// Reading also records the document's version, which a later SetDocument needs to replace an
    /// existing copy.
    /// </summary>
    public void GetDocument(string collection, string id, Action<CloudResult<CloudDocument>> done) =>
        Run(cancel => ReadAsync(collection, id, cancel), Failure<CloudDocument>, done);

    /// <summary>
    /// Does a full read, so it has the same side effect as GetDocument: after "false" the next
    /// write is create-only, after "true" it replaces the version just seen.
    /// </summary>
    public void DocumentExists(string collection, string id, Action<CloudResult<bool>> done) => Run(async cancel =>
    {
        var read = await ReadAsync(collection, id, cancel);
        return read.Status switch
        {
            CloudStatus.Ok => CloudResult<bool>.Ok(true),
            CloudStatus.NotFound => CloudResult<bool>.Ok(false),
            _ => CloudResult<bool>.Fail(read.Status, read.Message),
        };
    }, Failure<bool>, done);

    public void SetDocument(string collection, string id, IReadOnlyDictionary<string, string> fields, Action<CloudResult> done)
    {
        // Serialised here, on the calling thread, so later changes to the record do not leak into this write.
        var body = JsonSerializer.Serialize(fields);
        Run(async cancel =>
        {
            long known;
            // Read once, before sending, so a repeat after a 401 carries the same condition as the
            // first attempt.
            lock (_gate) known = _versions.GetValueOrDefault((collection, id));
            using var response = await SendAsync(HttpMethod.Put, DocumentPath(collection, id), body,
                r =>
                {
                    // With version 7 known the header is If-Match: "7", and the write succeeds
                    // only if the server still holds 7. With 0 it is If-None-Match: *, which
                    // succeeds only if there is no document.
                    if (known > 0) r.Headers.TryAddWithoutValidation("If-Match", $"\"{known}\"");
                    else r.Headers.TryAddWithoutValidation("If-None-Match", "*");
                }, cancel);
            if (response.StatusCode == HttpStatusCode.PreconditionFailed)
            {
                // Without an entry the next write is create-only and is refused again while a
                // cloud copy exists, so a fresh read has to come first.
                lock (_gate) _versions.Remove((collection, id));
                return new CloudResult(CloudStatus.Stale, "the cloud copy changed since this device last read it");
            }
            if (!response.IsSuccessStatusCode) return await Failure(response);
            // Keeps the version this write produced, so the next write from this device passes
            // without a read in between.
            Remember(collection, id, response);
            return CloudResult.Ok();
        }, e => new CloudResult(CloudStatus.Unavailable, e.Message), done);
    }

    public void DeleteDocument(string collection, string id, Action<CloudResult> done) => Run(async cancel =>
    {
        using var response = await SendAsync(HttpMethod.Delete, DocumentPath(collection, id), null, null, cancel);
        // A 404 counts as success because the document is gone either way. No version is sent, so
        // the delete applies to whatever copy the server holds.
        if (response.StatusCode is HttpStatusCode.NoContent or HttpStatusCode.NotFound)
        {
            lock (_gate) _versions[(collection, id)] = 0;
            return CloudResult.Ok();
        }
        return await Failure(response);
    }, e => new CloudResult(CloudStatus.Unavailable, e.Message), done);

    /// <summary>
    /// Needs a signed-in user; otherwise the result is Unauthorized. A value that is not text makes
    /// the whole answer fail to parse and gives Failed.
    /// </summary>
    public void FetchRemoteConfig(Action<CloudResult<IReadOnlyDictionary<string, string>>> done) => Run(async cancel =>
    {
        using var response = await SendAsync(HttpMethod.Get, "/v1/config", null, null, cancel);
        if (!response.IsSuccessStatusCode)
        {
            var failed = await Failure(response);
            return CloudResult<IReadOnlyDictionary<string, string>>.Fail(failed.Status, failed.Message);
        }
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(await response.Content.ReadAsStringAsync(cancel)) ?? new();
        return CloudResult<IReadOnlyDictionary<string, string>>.Ok(values);
    }, Failure<IReadOnlyDictionary<string, string>>, done);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (_gate)
        {
            // Past the limit the oldest go: analytics must never grow without bound while offline.
            if (_analytics.Count >= AnalyticsQueueLimit) _analytics.RemoveAt(0);
            // The parameter list is stored by reference and read later on a pool thread, so the
            // caller must not change it after this call.
            _analytics.Add((name, parameters));
            // The first 19 events wait here until FlushAnalytics is called directly; from the
            // twentieth on, each one asks for a flush unless one is already queued.
            if (_analytics.Count < AnalyticsBatchSize) return;
        }
        // A full batch is gathered and sent from a pool thread, asked for once until it runs.
        if (Interlocked.Exchange(ref _flushQueued, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(_flushWork, preferLocal: false);
    }

    private sealed class FlushWork(HttpCloudBackend backend) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            // Cleared before the flush, not after: an event logged while it runs can then queue
            // another, where a later clear would swallow that request.
            Volatile.Write(ref backend._flushQueued, 0);
            backend.FlushAnalytics();
        }
    }

    private static string EventJson((string Name, IReadOnlyList<AnalyticsParameter> Parameters) e)
    {
        var values = new Dictionary<string, object>();
        // An int stays a JSON number, so 3 is sent as 3. Other values become culture-independent
        // text, so 2.5 is "2.5" on every device, and null becomes empty text. A repeated name
        // keeps its last value.
        foreach (var p in e.Parameters) values[p.Name] = p.Value is int i ? i : Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "";
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["name"] = e.Name, ["params"] = values });
    }

    /// <summary>Sends the queued analytics events now (one batch in flight at a time); kept queued while signed out.</summary>
    public void FlushAnalytics(Action? done = null)
    {
        List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> batch;
        lock (_gate)
        {
            // With nothing to do, done is still posted, so a caller waiting for it is not left
            // hanging.
            if (_sendingAnalytics || _analytics.Count == 0 || _session is null || _disposed)
            {
                if (done is not null) _dispatcher.Post(done);
                return;
            }
            // Set under the same lock as the check above, so two flushes cannot both pick up the
            // queue's first events.
            _sendingAnalytics = true;
            // Copied, not removed, so a failed send leaves the events queued for a later flush.
            // With 250 waiting, 100 go in this batch.
            batch = _analytics.GetRange(0, Math.Min(_analytics.Count, AnalyticsBatchSize * 5));
        }
        _ = Task.Run(async () =>
        {
            var sent = false;
            try
            {
                var body = "{\"events\":[" + string.Join(',', batch.Select(EventJson)) + "]}";
                using var response = await SendAsync(HttpMethod.Post, "/v1/analytics", body, null, _stopping.Token);
                // Statuses such as 401 or 503 leave this false, so the events are tried again at a
                // later flush.
                sent = response.IsSuccessStatusCode;
                if (!sent && response.StatusCode == HttpStatusCode.BadRequest)
                {
                    // The server will never take this batch; drop it rather than retry it forever.
                    string why = await ErrorText(response);
                    Log.Warning($"The cloud server refused {batch.Count} analytics events: {why}");
                    sent = true;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { }
            // A network error or time-out also arrives here, with sent still false: the events
            // stay and the next flush may start.
            lock (_gate)
            {
                if (sent)
                {
                    _analytics.RemoveRange(0, Math.Min(batch.Count, _analytics.Count));
                    AnalyticsSent += batch.Count;
                }
                _sendingAnalytics = false;
            }
            // Posted whether or not the server took the batch; done tells only that this attempt
            // is over.
            if (done is not null) _dispatcher.Post(done);
        });
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // Set under the lock before anything is closed, so a sign-in answer that arrives late
            // sees it and stores no session.
            _disposed = true;
        }
        // Cancelling comes first, so requests on their way end as cancelled and their callbacks
        // are still posted with a failure. Start no new request afterwards: a disposed source
        // throws when asked for its token.
        _stopping.Cancel();
        _http.Dispose();
        _stopping.Dispose();
    }

    /// <summary>
    /// Shared by both kinds of sign-in; a null body marks the anonymous one. It bypasses SendAsync
    /// because there is no token yet.
    /// </summary>
    private async Task<CloudResult<CloudUser>> SignInAsync(Uri path, string? body, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await _http.SendAsync(request, cancel);
        if (response.StatusCode == HttpStatusCode.NotFound && body is not null)
            return CloudResult<CloudUser>.Fail(CloudStatus.Failed, "this cloud server does not offer provider sign-in");
        if (!response.IsSuccessStatusCode)
        {
            var failed = await Failure(response);
            return CloudResult<CloudUser>.Fail(failed.Status, failed.Message);
        }
        var reply = JsonSerializer.Deserialize<SessionReply>(await response.Content.ReadAsStringAsync(cancel))
            ?? throw new JsonException("empty sign-in answer");
        // Name and providers have defaults, but without these three values the account could not
        // be identified, used or renewed. The exception comes out as Failed.
        if (reply.uid is null || reply.idToken is null || reply.refreshToken is null) throw new JsonException("incomplete sign-in answer");
        var session = new StoredSession { uid = reply.uid, displayName = reply.displayName ?? "", providers = reply.providers ?? [], refreshToken = reply.refreshToken };
        CloudUser user;
        lock (_gate)
        {
            // A run that has ended must not sign the next one's device in behind its back.
            if (_disposed) return CloudResult<CloudUser>.Fail(CloudStatus.Unavailable, "the cloud backend was closed");
            _session = session;
            // The versions were learned under the previous session. After this, documents have to
            // be read again before they can be replaced.
            _versions.Clear();
            _token = reply.idToken;
            _tokenExpires = DateTime.UtcNow.AddSeconds(reply.expiresIn);
            // Written while the lock is held, so a sign-out cannot delete the file between the
            // change in memory and the save.
            SaveSession(session);
            user = session.ToUser();
        }
        // Posted before the task ends, so StateChanged listeners run ahead of the callback of the
        // sign-in that caused it.
        _dispatcher.Post(() => StateChanged?.Invoke(user));
        return CloudResult<CloudUser>.Ok(user);
    }

    private async Task<CloudResult<CloudDocument>> ReadAsync(string collection, string id, CancellationToken cancel)
    {
        using var response = await SendAsync(HttpMethod.Get, DocumentPath(collection, id), null, null, cancel);
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            // Records the document as absent, which makes the next write create-only.
            lock (_gate) _versions[(collection, id)] = 0;
            return CloudResult<CloudDocument>.Fail(CloudStatus.NotFound, "Document does not exist.");
        }
        if (!response.IsSuccessStatusCode)
        {
            var failed = await Failure(response);
            return CloudResult<CloudDocument>.Fail(failed.Status, failed.Message);
        }
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancel));
        var fields = new Dictionary<string, string>();
        foreach (var p in json.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) fields[p.Name] = p.Value.GetString()!;
        // Comes after the parsing, so an answer that could not be read does not give this device
        // the version it needs to overwrite the copy.
        Remember(collection, id, response);
        return CloudResult<CloudDocument>.Ok(new CloudDocument(collection, id, fields));
    }

    /// <summary>An authorised request; renews the bearer token first when it is missing or about to run out, and once more on a 401.</summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? body, Action<HttpRequestMessage>? tweak, CancellationToken cancel)
    {
        for (var attempt = 0; ; attempt++)
        {
            var token = await TokenAsync(forceRenew: attempt > 0, cancel);
            // With no token nothing is sent. This local 401 passes through Failure like a server's
            // and reaches the caller as "401 not signed in".
            if (token is null) return new HttpResponseMessage(HttpStatusCode.Unauthorized) { ReasonPhrase = "not signed in" };
            // A request message can be sent only once, so each attempt builds its own and applies
            // the tweak again.
            var request = new HttpRequestMessage(method, new Uri(path, UriKind.Relative));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            tweak?.Invoke(request);
            var response = await _http.SendAsync(request, cancel);
            request.Dispose();
            // The first 401 leads to a second round with a forced renewal; a second one is
            // returned as it is, so there are at most two attempts. The caller disposes the
            // response it gets.
            if (response.StatusCode != HttpStatusCode.Unauthorized || attempt > 0) return response;
            response.Dispose();
        }
    }

    private async Task<string?> TokenAsync(bool forceRenew, CancellationToken cancel)
    {
        StoredSession? session;
        lock (_gate)
        {
            if (!forceRenew && _token is not null && DateTime.UtcNow < _tokenExpires - _renewBefore) return _token;
            // Kept for the request made outside the lock, and to tell afterwards whether the same
            // session is still in place.
            session = _session;
        }
        if (session is null) return null;
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["uid"] = session.uid, ["refreshToken"] = session.refreshToken });
        using var response = await _http.PostAsync(new Uri("/v1/auth/refresh", UriKind.Relative), new StringContent(body, Encoding.UTF8, "application/json"), cancel);
        if (response.StatusCode == HttpStatusCode.Unauthorized)
        {
            // The account is gone (deleted elsewhere, or a new server): this device is signed out.
            Log.Warning("The cloud server no longer knows this device's account; signed out.");
            // If the player signed in again while the renewal was on its way, the newer session
            // must survive this older refusal.
            lock (_gate) { if (ReferenceEquals(_session, session)) ForgetSession(); }
            _dispatcher.Post(() => StateChanged?.Invoke(null));
            return null;
        }
        // Other errors throw HttpRequestException and leave the session alone, so a server that is
        // down for a while does not sign the player out.
        response.EnsureSuccessStatusCode();
        var reply = JsonSerializer.Deserialize<SessionReply>(await response.Content.ReadAsStringAsync(cancel));
        lock (_gate)
        {
            _token = reply?.idToken;
            // An answer without a lifetime counts as expiring now, so the next request renews
            // again.
            _tokenExpires = DateTime.UtcNow.AddSeconds(reply?.expiresIn ?? 0);
            return _token;
        }
    }

    private void Remember(string collection, string id, HttpResponseMessage response)
    {
        // The server's ETag "12" becomes version 12. With no tag, or one that is not plain digits,
        // the version known before stays.
        if (response.Headers.ETag?.Tag is { } tag && long.TryParse(tag.Trim('"'), NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            lock (_gate) _versions[(collection, id)] = version;
    }

    /// <summary>Runs the work on a pool thread and posts its result, or the mapped failure, to the game thread.</summary>
    private void Run<T>(Func<CancellationToken, Task<T>> work, Func<Exception, T> onError, Action<T> done)
    {
        var running = Guarded(work, onError);
        // The continuation starts only once the task has ended, so reading Result does not block a
        // thread.
        running.ContinueWith(finished => _dispatcher.Post(() => done(finished.Result)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The work on a pool thread, its failures turned into results: the task never faults.</summary>
    private Task<T> Guarded<T>(Func<CancellationToken, Task<T>> work, Func<Exception, T> onError)
    {
        var cancel = _stopping.Token;
        // Task.Run gets no token of its own: cancelled before it started, the task would have no
        // result and the caller's callback would not be posted.
        return Task.Run(async () =>
        {
            // The await has to be inside the try; returning the inner task directly would let its
            // exceptions pass the catch.
            try { return await work(cancel); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException or InvalidOperationException)
            {
                return onError(e);
            }
        }, CancellationToken.None);
    }

    /// <summary>
    /// A JsonException means the server did answer, so it gives Failed; the other exceptions count
    /// as not having reached it.
    /// </summary>
    private static CloudResult<T> Failure<T>(Exception e) => CloudResult<T>.Fail(
        e is JsonException ? CloudStatus.Failed : CloudStatus.Unavailable,
        e is JsonException ? $"the cloud server's answer was not understood: {e.Message}" : $"the cloud server could not be reached: {e.Message}");

    /// <summary>
    /// For statuses other than the ones a caller treats specially, such as 500, the result is
    /// Failed. A 503 with the error text "busy" becomes Unavailable with the message "503 busy".
    /// </summary>
    private static async Task<CloudResult> Failure(HttpResponseMessage response)
    {
        var status = response.StatusCode switch
        {
            HttpStatusCode.NotFound => CloudStatus.NotFound,
            HttpStatusCode.PreconditionFailed => CloudStatus.Stale,
            HttpStatusCode.Unauthorized => CloudStatus.Unauthorized,
            HttpStatusCode.Forbidden => CloudStatus.Forbidden,
            HttpStatusCode.ServiceUnavailable or HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout => CloudStatus.Unavailable,
            _ => CloudStatus.Failed,
        };
        return new CloudResult(status, $"{(int)response.StatusCode} {await ErrorText(response)}");
    }

    /// <summary>
    /// Prefers the "error" text of a JSON body. A body that is missing or not JSON falls back to
    /// the reason phrase.
    /// </summary>
    private static async Task<string> ErrorText(HttpResponseMessage response)
    {
        try
        {
            var text = await response.Content.ReadAsStringAsync();
            using var json = JsonDocument.Parse(text);
            if (json.RootElement.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String) return error.GetString()!;
        }
        catch (JsonException) { }
        return response.ReasonPhrase ?? "";
    }

    /// <summary>
    /// Escaping keeps each part a single path segment: an id "a/b" becomes "a%2Fb".
    /// </summary>
    private static string DocumentPath(string collection, string id) =>
        $"/v1/documents/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}";

    /// <summary>
    /// Call with _gate held. Memory is cleared before the file is touched, so this run is signed
    /// out even when the delete fails.
    /// </summary>
    private void ForgetSession()
    {
        _session = null;
        _token = null;
        _versions.Clear();
        if (_sessionFile is null) return;
        try { File.Delete(_sessionFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Could not remove the cloud session file: {e.Message}"); }
    }

    /// <summary>
    /// Runs in the constructor only, before other threads can see the object, so it takes no lock.
    /// </summary>
    private StoredSession? LoadSession()
    {
        if (_sessionFile is null || !File.Exists(_sessionFile)) return null;
        try
        {
            var session = JsonSerializer.Deserialize<StoredSession>(File.ReadAllText(_sessionFile));
            // Both values are needed, since a renewal sends the uid together with the refresh
            // secret. A file without them is handled as unreadable through the throw below.
            if (session is { uid.Length: > 0, refreshToken.Length: > 0 }) return session;
            throw new JsonException("no account in it");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            AtomicFile.MoveAside(_sessionFile);
            Log.Warning($"The cloud session file is unreadable ({e.Message}); signed out.");
            return null;
        }
    }

    /// <summary>
    /// Call with _gate held. A failure is logged and not passed on, so the sign-in itself still
    /// succeeds.
    /// </summary>
    private void SaveSession(StoredSession session)
    {
        if (_sessionFile is null) return;
        try
        {
            AtomicFile.WriteAllBytes(_sessionFile, JsonSerializer.SerializeToUtf8Bytes(session));
            // SetUnixFileMode is not supported on Windows and throws there.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_sessionFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Signed in for this run; the next run signs in again.
            Log.Error($"Could not keep the cloud session: {e.Message}");
        }
    }

#pragma warning disable CA1812, IDE1006 // made by the JSON reader; names are the wire format's
    /// <summary>
    /// Read from both sign-in and renewal answers. A renewal uses only idToken and expiresIn, so
    /// the rest may be missing and each caller checks what it needs.
    /// </summary>
    private sealed class SessionReply
    {
        public string? uid { get; set; }
        public string? displayName { get; set; }
        public List<string>? providers { get; set; }
        public string? idToken { get; set; }
        public string? refreshToken { get; set; }
        public int expiresIn { get; set; }
    }

    /// <summary>
    /// The property names are also the keys in the session file. Renaming uid or refreshToken would
    /// make existing files fail the check in LoadSession and sign those players out.
    /// </summary>
    private sealed class StoredSession
    {
        public string uid { get; set; } = "";
        public string displayName { get; set; } = "";
        public List<string> providers { get; set; } = [];
        public string refreshToken { get; set; } = "";

        /// <summary>
        /// The array is a copy, so a user handed out does not share the session's own list.
        /// </summary>
        public CloudUser ToUser() => new(uid, displayName, providers.ToArray());
    }
#pragma warning restore CA1812, IDE1006
}
