/*
 * Holds the help text that Program.cs prints when --help or -h appears anywhere among the
 * arguments, before it looks at a mode or opens a database; the options themselves are parsed by
 * hand there, so a changed option or limit has to be changed in both places.
 */
namespace Lanternfall.Server.Bench;

internal static class Usage
{
    /// <summary>
    /// The range given for --seconds repeats Program.cs's clamp: 500 runs 120 s per row, 0 runs 1
    /// s. The closing quotes' indentation is cut from every line, so text lines must start at least
    /// that far in or the build fails.
    /// </summary>
    public const string Text = """
        dotnet run -c Release --project bench/Lanternfall.Server.Bench [-- OPTIONS]

        With no mode, every row: the bare endpoints (the yardsticks), then the callables on SQLite, and on PostgreSQL
        when LANTERNFALL_BENCH_POSTGRES (or LANTERNFALL_TEST_POSTGRES) holds a connection string (a fresh schema, dropped
        afterwards), then sign-up and sign-in with the real password hash; a summary says per callable whether it meets
        the target against the bare one-row read.
          --seconds N        seconds per row (default 10, 1 to 120)
          --only A,B         only the callable rows whose names hold one of these (the bare rows always run; "PBKDF2"
                             for the password rows); e.g. --only addCoins --seconds 5 takes about a minute on SQLite
        Other modes:
          --probe [profile|user|coins|top|paid] [--threads N] [--seconds S] [--postgres]
                             the store alone, without HTTP
          --hostile N        N requests of random hostile shape, the answers counted by status
          --crowd [--clients 400] [--seconds 20] [--pool N]
                             many players at once on PostgreSQL, failures by status
          --mint             how many coins a client asking addCoins for everything as fast as it can is paid
          --help             this text
        """;
}
