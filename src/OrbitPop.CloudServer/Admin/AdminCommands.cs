/*
 * Runs one operator command against the document store and turns the outcome into an exit code: 0
 * for success, 2 for a refused or unknown command. RunAsync prepares the store, then picks a case
 * by the exact shape of the argument list. Input is checked before anything is written, and
 * refusals go through Fail to the error writer. Results go to the output writer.
 */
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Admin;

/// <summary>
/// Operator commands on the store: remote configuration and maps are set here, never by players.
/// Returns a process exit code; messages go to <paramref name="output"/> and <paramref name="error"/>.
/// </summary>
public static class AdminCommands
{
    public const string Usage = """
        usage: OrbitPop.CloudServer [--db PATH | --postgres CONNECTION] [--urls URL]   run the server
               OrbitPop.CloudServer [store options] config set KEY VALUE
               OrbitPop.CloudServer [store options] config get [KEY]
               OrbitPop.CloudServer [store options] maps put ID FILE
               OrbitPop.CloudServer [store options] maps list
               OrbitPop.CloudServer [store options] loadtest [--players 200] [--writes 50] [--max-delay-ms 20] [--time-limit 120]
        """;

    /// <summary>
    /// List patterns match on length as well as words, so "config set KEY" without a value falls to
    /// the default case and prints the usage. A value containing spaces must arrive as one
    /// argument.
    /// </summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> command, IDocumentStore store, TextWriter output, TextWriter error)
    {
        await store.InitializeAsync();
        switch (command)
        {
            case ["config", "set", var key, var value]:
                if (!Collections.IsValidName(key)) return Fail(error, $"'{key}' is not a valid configuration key");
                // Only this key, matched case-sensitively, has its value's shape checked; other
                // keys take any text.
                if (key == "AlternativeLevels" && !IsStringObject(value))
                    return Fail(error, "AlternativeLevels must be a JSON object of texts, for example {\"levelSpot12\":\"winter_12\"}");
                // WriteCondition.Any makes this an unconditional write, with no version compared
                // first.
                await store.PutAsync(Collections.Config, key, Collections.ConfigDocument(value), WriteCondition.Any);
                output.WriteLine($"{key} = {value}");
                return 0;
            case ["config", "get"]:
                foreach (var (key, doc) in await store.ListAsync(Collections.Config))
                    output.WriteLine($"{key} = {Collections.ConfigValue(doc.Json)}");
                return 0;
            case ["config", "get", var key]:
                var one = await store.GetAsync(Collections.Config, key);
                if (one is null) return Fail(error, $"no configuration key '{key}'");
                output.WriteLine(Collections.ConfigValue(one.Json));
                return 0;
            case ["maps", "put", var id, var file]:
                if (!Collections.IsValidName(id)) return Fail(error, $"'{id}' is not a valid map id (letters, digits, '_', '-', '.')");
                string text;
                // Reading comes before the write, so an unreadable file leaves the stored map
                // untouched. Exceptions of other kinds pass to the caller.
                try { text = await File.ReadAllTextAsync(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(error, $"cannot read '{file}': {e.Message}"); }
                var written = await store.PutAsync(Collections.Maps, id, Collections.MapDocument(text), WriteCondition.Any);
                output.WriteLine($"map {id} stored (version {written.Version}, {text.Length} characters)");
                return 0;
            case ["maps", "list"]:
                foreach (var (id, doc) in await store.ListAsync(Collections.Maps))
                    output.WriteLine($"{id}\tversion {doc.Version}\t{doc.Json.Length} bytes");
                return 0;
            default:
                return Fail(error, Usage);
        }
    }

    /// <summary>
    /// True for a JSON object whose values are all strings: {"a":"b"} passes, {"a":1} and ["b"] do
    /// not. An empty object {} also passes, since All is true for no elements.
    /// </summary>
    private static bool IsStringObject(string json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.EnumerateObject().All(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.String);
        }
        catch (System.Text.Json.JsonException) { return false; }
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        return 2;
    }
}
