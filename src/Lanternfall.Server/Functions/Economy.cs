using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// The prices and rewards the client takes from "getSettings". A value set in the database (admin set-economy)
/// wins over the "Economy" configuration section, which wins over the game's own defaults.
/// </summary>
public sealed class Economy(IGameStore store, IConfiguration configuration)
{
    public const string HostedGameFee = EconomyKeys.HostedGameFee;

    public static readonly IReadOnlyDictionary<string, long> Defaults =
        EconomyDefaults.ByKey.ToDictionary(entry => entry.Key, entry => (long)entry.Value);

    public const long MaxValue = 1_000_000;

    public async Task<IReadOnlyDictionary<string, long>> CurrentAsync(CancellationToken ct)
    {
        var stored = await store.GetEconomyAsync(ct);
        var values = new Dictionary<string, long>();
        foreach (var (key, fallback) in Defaults)
            values[key] = stored.TryGetValue(key, out var v) ? v
                : long.TryParse(configuration[$"Economy:{key}"], out var c) ? c
                : fallback;
        return values;
    }
}
