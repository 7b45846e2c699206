/*
 * Checks the operator's side of the server: the config and maps commands, and the splitting of the
 * command line. The first test runs a table of commands in order against one SQLite store in a
 * temporary folder, so later rows read what earlier rows wrote. The second only parses arguments
 * and opens no store.
 */
using System.Text.Json;
using OrbitPop.CloudServer.Admin;
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Tests.Server;

public sealed class AdminCommandTests
{
    /// <summary>
    /// Row order matters. The read of AlternativeLevels comes after two refused sets and must still
    /// give the first value, so a refused command leaves the stored one alone. Exit code 0 is
    /// success and 2 a refusal.
    /// </summary>
    [Fact]
    public async Task OperatorSetsConfigurationAndMaps()
    {
        using var folder = new TempFolder();
        // The file mixes both kinds of line ending on purpose, CRLF after the first line and LF
        // after the others; the stored text must come out the same for both.
        var mapFile = folder.File("winter_12.txt");
        await File.WriteAllTextAsync(mapFile, "<map>\r\nrow 1\nrow 2\n");
        await using var store = new SqliteDocumentStore(folder.File("cloud.db"));

        // Each row: the command, its exit code, and text its output or error must hold.
        var steps = new (string[] Command, int Exit, string Says)[]
        {
            (["config", "get"], 0, "InterstitialAdFrequency = 5"),
            (["config", "set", "AlternativeLevels", """{"levelSpot12":"winter_12"}"""], 0, "AlternativeLevels = "),
            (["config", "set", "AlternativeLevels", """{"levelSpot12":12}"""], 2, "must be a JSON object of texts"),
            (["config", "set", "AlternativeLevels", "not json"], 2, "must be a JSON object of texts"),
            (["config", "get", "AlternativeLevels"], 0, """{"levelSpot12":"winter_12"}"""),
            (["config", "get", "Missing"], 2, "no configuration key"),
            (["maps", "put", "winter_12", mapFile], 0, "map winter_12 stored (version 1"),
            (["maps", "put", "../escape", mapFile], 2, "not a valid map id"),
            (["maps", "put", "spring_1", folder.File("absent.txt")], 2, "cannot read"),
            (["maps", "list"], 0, "winter_12\tversion 1"),
            (["maps", "remove", "x"], 2, "usage:"),
        };
        foreach (var (command, exit, says) in steps)
        {
            // New writers for each row, so text from an earlier command cannot satisfy a later
            // check.
            using var output = new StringWriter();
            using var error = new StringWriter();
            var code = await AdminCommands.RunAsync(command, store, output, error);
            Assert.True(exit == code, $"{string.Join(' ', command)} exited {code}");
            Assert.Contains(says, output.ToString() + error.ToString(), StringComparison.Ordinal);
        }

        // The map is kept with each line break written as backslash and n, as the game reads it.
        var map = JsonDocument.Parse((await store.GetAsync("maps", "winter_12"))!.Json).RootElement.GetProperty("mapData").GetString();
        Assert.Equal("<map>\\nrow 1\\nrow 2\\n", map);
    }

    /// <summary>
    /// A host option given as two words must take its value along, or the address after --urls
    /// would be read as the first word of the command.
    /// </summary>
    [Fact]
    public void OptionsSplitStoreOptionsCommandsAndHostOptions()
    {
        var options = ServerOptions.Parse(["--db", "x.db", "--urls", "http://127.0.0.1:9", "--environment=Test", "maps", "list"]);
        Assert.Equal(("x.db", null as string), (options.DbPath, options.Postgres));
        Assert.Equal(["maps", "list"], options.Command);
        Assert.Equal(["--urls", "http://127.0.0.1:9", "--environment=Test"], options.HostArgs);
        // An option without its value and a token lifetime of zero are both refused at parsing,
        // before any server starts.
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--db"]));
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--token-minutes", "0"]));
    }
}
