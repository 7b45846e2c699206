/*
 * Holds the checks both store test classes call with their own store. Each method initialises the
 * store itself and expects it to be empty apart from the config defaults, because versions and
 * counts are compared with exact numbers. A document's version starts at 1 and rises by one with
 * each successful write, and conditional writes rely on it.
 */
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Tests.Storage;

/// <summary>What every store must do, run against SQLite and PostgreSQL alike.</summary>
public static class StoreContract
{
    public static async Task VersionsAndConditions(IDocumentStore store)
    {
        await store.InitializeAsync();
        const string c = "players", id = "u1";

        // Each row: the write's condition, the outcome, the version after it, the text kept after it.
        var steps = new (WriteCondition Condition, string Json, WriteOutcome Outcome, long Version, string Kept)[]
        {
            (WriteCondition.At(1), """{"stringValue":"a"}""", WriteOutcome.VersionMismatch, 0, ""),       // nothing to update
            (WriteCondition.MustNotExist, """{"stringValue":"a"}""", WriteOutcome.Written, 1, "a"),
            (WriteCondition.MustNotExist, """{"stringValue":"b"}""", WriteOutcome.VersionMismatch, 1, "a"), // a second create is stale
            (WriteCondition.At(1), """{"stringValue":"b"}""", WriteOutcome.Written, 2, "b"),
            (WriteCondition.At(1), """{"stringValue":"late"}""", WriteOutcome.VersionMismatch, 2, "b"),     // a retry arriving late
            (WriteCondition.At(3), """{"stringValue":"ahead"}""", WriteOutcome.VersionMismatch, 2, "b"),
            (WriteCondition.Any, """{"stringValue":"c"}""", WriteOutcome.Written, 3, "c"),
        };
        // The rows build on each other, so their order matters: the writes that succeed take the
        // version from 0 to 1, 2 and 3, and a refused one leaves version and text alone.
        foreach (var (condition, json, outcome, version, kept) in steps)
        {
            var result = await store.PutAsync(c, id, json, condition);
            // A refused write reports the version now stored, or 0 when there is no document, so
            // the caller learns where it stands.
            Assert.Equal((outcome, version), (result.Outcome, result.Version));
            var doc = await store.GetAsync(c, id);
            // An empty kept text means the document must not exist.
            if (kept.Length == 0) Assert.Null(doc);
            else Assert.Equal(($$"""{"stringValue":"{{kept}}"}""", version), (doc!.Json, doc.Version));
        }

        // The steps end at version 3, so a delete at 2 is stale and must leave the document in
        // place.
        Assert.False(await store.DeleteAsync(c, id, WriteCondition.At(2)));
        Assert.NotNull(await store.GetAsync(c, id));
        Assert.True(await store.DeleteAsync(c, id, WriteCondition.At(3)));
        Assert.Null(await store.GetAsync(c, id));
        // Even without a condition, deleting what is not there reports false.
        Assert.False(await store.DeleteAsync(c, id, WriteCondition.Any));
        // Collections are apart: the same id elsewhere is another document.
        await store.PutAsync("maps", id, "{}", WriteCondition.Any);
        Assert.Null(await store.GetAsync(c, id));
    }

    /// <summary>Many writers racing from one version: exactly one of them wins each round, none is lost.</summary>
    public static async Task RacingWritersNeverOverwriteEachOther(IDocumentStore store)
    {
        await store.InitializeAsync();
        await store.PutAsync("players", "race", """{"stringValue":"0"}""", WriteCondition.MustNotExist);
        // The create leaves version 1 and each round adds one, so the round number is also the
        // version its writers start from.
        for (var round = 1; round <= 5; round++)
        {
            var from = round;
            // All 16 writers name the same version, so the store must check and write in one
            // atomic step; if it read first and wrote later, two could win.
            var results = await Task.WhenAll(Enumerable.Range(0, 16).Select(w =>
                Task.Run(() => store.PutAsync("players", "race", $$"""{"stringValue":"{{from}}-{{w}}"}""", WriteCondition.At(from)))));
            var winners = results.Select((r, w) => (r, w)).Where(x => x.r.Outcome == WriteOutcome.Written).ToList();
            Assert.Single(winners);
            // Losers also report the new version: in round 2 all 16 results say 3, whether written
            // or refused.
            Assert.All(results, r => Assert.Equal(from + 1, r.Version));
            var doc = await store.GetAsync("players", "race");
            // The text names its writer, so "2-7" left after round 2 must mean writer 7 was the
            // one told it had won.
            Assert.Equal($$"""{"stringValue":"{{from}}-{{winners[0].w}}"}""", doc!.Json);
        }
    }

    public static async Task NewStoreHasConfigDefaultsAndKeepsOperatorValues(IDocumentStore store)
    {
        await store.InitializeAsync();
        var defaults = (await store.ListAsync(Collections.Config)).ToDictionary(p => p.Key, p => Collections.ConfigValue(p.Value.Json));
        // Compares the whole set, so a default added to or dropped from the store must be changed
        // here too.
        Assert.Equal(new Dictionary<string, string?>
        {
            ["AlternativeLevels"] = "{}",
            ["DynamicZoomStartMagnitude"] = "0",
            ["InterstitialAdFrequency"] = "5",
        }, defaults);

        await store.PutAsync(Collections.Config, "InterstitialAdFrequency", Collections.ConfigDocument("9"), WriteCondition.Any);
        // Initialising again may add missing defaults but must not put 5 back over the operator's
        // 9.
        await store.InitializeAsync(); // a restart
        Assert.Equal("9", Collections.ConfigValue((await store.GetAsync(Collections.Config, "InterstitialAdFrequency"))!.Json));

        // Written as b then a, so a list in order of insertion would fail; ListAsync must sort by
        // id.
        await store.PutAsync("maps", "b", "{}", WriteCondition.Any);
        await store.PutAsync("maps", "a", "{}", WriteCondition.Any);
        Assert.Equal(["a", "b"], (await store.ListAsync("maps")).Select(p => p.Key));
    }

    public static async Task AnalyticsAreAppended(IDocumentStore store)
    {
        await store.InitializeAsync();
        await store.AppendEventsAsync("u1", ["""{"name":"BubbleShot"}""", """{"name":"Swap"}"""]);
        // An empty batch is allowed and adds nothing, so the total is 2 + 0 + 1 = 3 over both
        // users.
        await store.AppendEventsAsync("u2", []);
        await store.AppendEventsAsync("u2", ["""{"name":"ZoomOut"}"""]);
        Assert.Equal(3, await store.CountEventsAsync());
    }
}
