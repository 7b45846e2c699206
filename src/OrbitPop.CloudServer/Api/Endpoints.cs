/*
 * Registers the server's routes and turns each request into calls on the accounts and the document
 * store. CloudServerApp calls Map once, after it has added authentication and authorization.
 * Sign-in and health routes are open, while the player routes first need a valid bearer token and
 * then pass RequireLiveAccount, which leaves the account in HttpContext.Items. The document
 * handlers share one path: Refuse checks names and access, the conditional headers become a
 * WriteCondition, and the store's answer becomes a status code and an entity tag.
 */
using System.Security.Claims;
using System.Text.Json;
using Microsoft.AspNetCore.Mvc;
using Microsoft.IdentityModel.JsonWebTokens;
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Api;

/// <summary>The HTTP surface. Every answer that is not a document is a small JSON object; errors are <c>{"error": text}</c>.</summary>
public static class Endpoints
{
    /// <summary>
    /// Inclusive: a batch of 100 is accepted, one of 101 is refused whole.
    /// </summary>
    public const int MaxEventsPerBatch = 100;

    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/health", () => Results.Ok(new { status = "ok" }));

        var auth = app.MapGroup("/v1/auth");
        auth.MapPost("/anonymous", async (Accounts accounts, CancellationToken cancel) =>
            Results.Ok(await accounts.CreateAnonymousAsync(cancel)));
        // A missing uid, a missing token and a refused pair all end in the same 401, so the answer
        // does not tell which part was wrong. The null tests come first, so RefreshAsync only gets
        // real strings.
        auth.MapPost("/refresh", async ([FromBody] RefreshRequest request, Accounts accounts, CancellationToken cancel) =>
            request.Uid is { } uid && request.RefreshToken is { } secret && await accounts.RefreshAsync(uid, secret, cancel) is { } reply
                ? Results.Ok(reply)
                : Error(StatusCodes.Status401Unauthorized, "unknown account or refresh token"));
        ProviderEndpoints.Map(auth);

        // Routes mapped on this group inherit both the token check and the account check. A route
        // mapped on app directly would have neither, and Uid and Refuse would then have no subject
        // claim to rely on.
        var player = app.MapGroup("/v1").RequireAuthorization().AddEndpointFilter(RequireLiveAccount);
        player.MapGet("/auth/me", async (HttpContext http, Accounts accounts, CancellationToken cancel) =>
        {
            // Present because RequireLiveAccount ran first and stored it under this same key,
            // which saves a second lookup.
            var account = (Account)http.Items[nameof(Account)]!;
            return Results.Ok(new { uid = Uid(http), displayName = account.DisplayName, providers = account.Providers });
        });
        player.MapDelete("/auth/me", async (HttpContext http, Accounts accounts, CancellationToken cancel) =>
        {
            await accounts.DeleteAsync(Uid(http), cancel);
            return Results.NoContent();
        });

        player.MapGet("/documents/{collection}/{id}", GetDocument);
        player.MapPut("/documents/{collection}/{id}", PutDocument);
        player.MapDelete("/documents/{collection}/{id}", DeleteDocument);

        player.MapGet("/config", async (IDocumentStore store, CancellationToken cancel) =>
        {
            // Ordinal sorting gives the keys the same order whatever order the store lists them in
            // and whatever the server's culture. Documents for which ConfigValue gives null are
            // left out instead of failing the whole answer.
            var config = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, doc) in await store.ListAsync(Collections.Config, cancel))
                if (Collections.ConfigValue(doc.Json) is { } value) config[key] = value;
            return Results.Ok(config);
        });

        player.MapPost("/analytics", PostAnalytics);
    }

    private static async ValueTask<object?> RequireLiveAccount(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        // A token outlives nothing: once its account is deleted it opens no door.
        var http = context.HttpContext;
        // Found under the plain "sub" name only because the bearer setup turns MapInboundClaims
        // off. With mapping on, the claim would be renamed and every player would get 401 here.
        var uid = http.User.FindFirstValue(JwtRegisteredClaimNames.Sub);
        var account = uid is null ? null : await http.RequestServices.GetRequiredService<Accounts>().FindAsync(uid, http.RequestAborted);
        if (account is null) return Error(StatusCodes.Status401Unauthorized, "the account does not exist");
        http.Items[nameof(Account)] = account;
        return await next(context);
    }

    /// <summary>
    /// The null-forgiving mark holds only behind RequireLiveAccount, which has already turned away
    /// requests without this claim.
    /// </summary>
    private static string Uid(HttpContext http) => http.User.FindFirstValue(JwtRegisteredClaimNames.Sub)!;

    private static async Task<IResult> GetDocument(string collection, string id, HttpContext http, IDocumentStore store, CancellationToken cancel)
    {
        // Access is settled before the store is read, so a forbidden document gives 403 whether it
        // exists or not.
        if (Refuse(http, collection, id, write: false) is { } refused) return refused;
        var doc = await store.GetAsync(collection, id, cancel);
        if (doc is null) return Error(StatusCodes.Status404NotFound, "no such document");
        // The client sends this tag back in If-Match when it next writes. Without it, a PUT to an
        // existing document has no version to name.
        http.Response.Headers.ETag = DocumentRules.ETag(doc.Version);
        return Results.Text(doc.Json, "application/json");
    }

    private static async Task<IResult> PutDocument(string collection, string id, HttpContext http, IDocumentStore store, CancellationToken cancel)
    {
        if (Refuse(http, collection, id, write: true) is { } refused) return refused;
        var headers = http.Request.Headers;
        WriteCondition condition;
        // The order decides which header wins. If-None-Match: * means create only, even if
        // If-Match is sent too; otherwise If-Match: "7" means replace version 7 only. An If-Match
        // that does not parse gets 400, and neither header gets 428.
        if (headers.IfNoneMatch.ToString().Trim() == "*") condition = WriteCondition.MustNotExist;
        else if (DocumentRules.ParseETag(headers.IfMatch.ToString()) is { } expected) condition = WriteCondition.At(expected);
        else if (headers.IfMatch.Count > 0) return Error(StatusCodes.Status400BadRequest, "If-Match must be an entity tag this server gave");
        // A blind write could replace a newer copy the writer never saw.
        else return Error(StatusCodes.Status428PreconditionRequired, "send If-Match with the document's entity tag, or If-None-Match: * to create it");

        JsonElement body;
        // Reached only once the condition is known, so a request without one is refused before its
        // body is read. An empty body also throws JsonException and gets 400.
        try { body = await JsonSerializer.DeserializeAsync<JsonElement>(http.Request.Body, cancellationToken: cancel); }
        catch (JsonException) { return Error(StatusCodes.Status400BadRequest, "the body is not JSON"); }
        if (DocumentRules.CheckBody(collection, body) is { } problem) return Error(StatusCodes.Status400BadRequest, problem);

        // The store receives the condition along with the text, and the outcome it returns decides
        // between 200 and 412. GetRawText keeps the client's JSON as it was written, spacing
        // included.
        var result = await store.PutAsync(collection, id, body.GetRawText(), condition, cancel);
        // Set before the outcome is looked at, so a 412 carries a version in its tag as well as in
        // its body.
        http.Response.Headers.ETag = DocumentRules.ETag(result.Version);
        return result.Outcome == WriteOutcome.Written
            ? Results.Ok(new { version = result.Version })
            : Results.Json(new { error = "the document has changed since it was read", version = result.Version }, statusCode: StatusCodes.Status412PreconditionFailed);
    }

    private static async Task<IResult> DeleteDocument(string collection, string id, HttpContext http, IDocumentStore store, CancellationToken cancel)
    {
        if (Refuse(http, collection, id, write: true) is { } refused) return refused;
        var ifMatch = http.Request.Headers.IfMatch;
        // Unlike PUT, a delete without If-Match is allowed and applies to whatever version is
        // stored. An If-Match that is present but unreadable is refused, not treated as absent.
        var condition = WriteCondition.Any;
        if (ifMatch.Count > 0)
        {
            if (DocumentRules.ParseETag(ifMatch.ToString()) is not { } expected) return Error(StatusCodes.Status400BadRequest, "If-Match must be an entity tag this server gave");
            condition = WriteCondition.At(expected);
        }
        if (await store.DeleteAsync(collection, id, condition, cancel)) return Results.NoContent();
        // A false from DeleteAsync does not say why, so a fresh read tells a missing document
        // (404) from one whose version did not match (412).
        return await store.GetAsync(collection, id, cancel) is null
            ? Error(StatusCodes.Status404NotFound, "no such document")
            : Error(StatusCodes.Status412PreconditionFailed, "the document has changed since it was read");
    }

    private static async Task<IResult> PostAnalytics(HttpContext http, IDocumentStore store, CancellationToken cancel)
    {
        JsonElement body;
        try { body = await JsonSerializer.DeserializeAsync<JsonElement>(http.Request.Body, cancellationToken: cancel); }
        catch (JsonException) { return Error(StatusCodes.Status400BadRequest, "the body is not JSON"); }
        // The kind is tested before TryGetProperty because that call throws on anything but an
        // object; a body such as [] must end in 400, not in an exception.
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            return Error(StatusCodes.Status400BadRequest, "expected {\"events\": [...]}");
        if (events.GetArrayLength() > MaxEventsPerBatch) return Error(StatusCodes.Status400BadRequest, $"at most {MaxEventsPerBatch} events per batch");
        // Events are collected first and stored only after the whole batch has passed, so one bad
        // event means nothing is appended. An empty array passes and is answered with accepted =
        // 0.
        var kept = new List<string>();
        foreach (var e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || name.GetString() is not { Length: > 0 and <= 64 })
                return Error(StatusCodes.Status400BadRequest, "every event needs a \"name\" of 1 to 64 characters");
            // Only the name is checked; the event's other properties are kept in the raw text as
            // sent.
            kept.Add(e.GetRawText());
        }
        await store.AppendEventsAsync(Uid(http), kept, cancel);
        return Results.Accepted(value: new { accepted = kept.Count });
    }

    /// <summary>
    /// Null means go ahead; anything else is the finished answer for the caller to return. Names
    /// are checked before access, so a malformed one gives 400 and not 403. With Access.Read a GET
    /// passes and a PUT or DELETE gets 403; a value that is neither Read nor ReadWrite refuses
    /// both.
    /// </summary>
    private static IResult? Refuse(HttpContext http, string collection, string id, bool write)
    {
        if (!Collections.IsValidName(collection) || !Collections.IsValidName(id)) return Error(StatusCodes.Status400BadRequest, "bad collection or document id");
        var access = DocumentRules.For(Uid(http), collection, id);
        return access == Access.ReadWrite || (access == Access.Read && !write)
            ? null
            : Error(StatusCodes.Status403Forbidden, write ? "this document cannot be written by this player" : "this document cannot be read by this player");
    }

    private static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);
}
