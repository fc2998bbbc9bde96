/*
 * Turns the command line of a load run into one immutable record, or into null when the run must
 * not start. Parse begins with defaults, replaces one setting per name and value pair, and checks
 * the combined result at the end. The caller prints USAGE on null.
 */
namespace Ludo.Backend.Load;

/// <summary>Command-line settings of a load run.</summary>
internal sealed record LoadOptions(int Guests, int Concurrency, TimeSpan Warmup, TimeSpan Duration, string Database, string? Postgres, Uri? Url)
{
    public const string USAGE = """
        usage: Ludo.Backend.Load [--guests N] [--concurrency N] [--seconds N] [--warmup N]
                                 [--database sqlite|postgres] [--postgres CONNECTION] [--url http://127.0.0.1:PORT]
          Without --url a server is started in this process on loopback over a fresh database
          (PostgreSQL: --postgres or LUDO_TEST_POSTGRES names a server where a database may be created).
        """;

    public static LoadOptions? Parse(string[] args)
    {
        // The connection string defaults to the environment variable, so a later --postgres pair
        // overrides it.
        var options = new LoadOptions(200, 32, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(15), "sqlite",
            Environment.GetEnvironmentVariable("LUDO_TEST_POSTGRES"), null);
        // Steps over whole pairs. With three arguments only the first pair is read here, and the
        // odd count is rejected below.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            options = args[i] switch
            {
                "--guests" => options with { Guests = int.Parse(value) },
                "--concurrency" => options with { Concurrency = int.Parse(value) },
                "--seconds" => options with { Duration = TimeSpan.FromSeconds(double.Parse(value)) },
                "--warmup" => options with { Warmup = TimeSpan.FromSeconds(double.Parse(value)) },
                "--database" => options with { Database = value },
                "--postgres" => options with { Postgres = value },
                "--url" => options with { Url = new Uri(value) },
                _ => null,
            };
            // An unknown name ends parsing at once, before a later pair could use the null record.
            if (options is null)
                return null;
        }
        if (args.Length % 2 != 0 || options.Guests < 1 || options.Concurrency < 1 || options.Database is not ("sqlite" or "postgres"))
            return null;
        if (options.Url is { } url && !url.IsLoopback)
            return null; // load goes to this machine only
        return options;
    }
}
