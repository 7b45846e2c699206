namespace OrbitPop.CloudServer;

/// <summary>
/// The server's own options; what is left (ASP.NET's <c>--urls</c> and the like) goes to the host.
/// The store options are shared by the server and the admin commands.
/// </summary>
public sealed class ServerOptions
{
    public const string PostgresEnvironmentVariable = "ORBITPOP_POSTGRES";

    /// <summary>The SQLite file; used when no PostgreSQL connection is given.</summary>
    public string DbPath { get; set; } = "cloud.db";

    /// <summary>Whether <c>--db</c> was given (the load test otherwise uses a file of its own).</summary>
    public bool DbPathGiven { get; private set; }

    /// <summary>A PostgreSQL connection string; may hold a password, so it is never logged.</summary>
    public string? Postgres { get; set; }

    /// <summary>The token signing key file; made on first start when missing. Default: beside the SQLite file.</summary>
    public string? KeyFile { get; set; }

    /// <summary>How long a token signed here stays valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);

    public List<string> Command { get; } = [];

    public List<string> HostArgs { get; } = [];

    public string ResolvedKeyFile => KeyFile ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(DbPath)) ?? ".", "cloud-signing.key");

    /// <summary>Throws <see cref="ArgumentException"/> with a message for the operator on a bad option.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions { Postgres = Environment.GetEnvironmentVariable(PostgresEnvironmentVariable) is { Length: > 0 } pg ? pg : null };
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--db": options.DbPath = Value(); options.DbPathGiven = true; break;
                case "--postgres": options.Postgres = Value(); break;
                case "--key-file": options.KeyFile = Value(); break;
                case "--token-minutes":
                    options.TokenLifetime = int.TryParse(Value(), out var minutes) && minutes > 0
                        ? TimeSpan.FromMinutes(minutes) : throw new ArgumentException("--token-minutes needs a positive whole number");
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        // Host options come as pairs (--urls URL) or --key=value.
                        options.HostArgs.Add(args[i]);
                        if (!args[i].Contains('=', StringComparison.Ordinal) && i + 1 < args.Count) options.HostArgs.Add(args[++i]);
                    }
                    else options.Command.Add(args[i]);
                    break;
            }
        }
        return options;
    }

    public Storage.IDocumentStore OpenStore() =>
        Postgres is { } connection ? new Storage.PostgresDocumentStore(connection) : new Storage.SqliteDocumentStore(DbPath);
}
