using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// The prices and rewards the client takes from "getSettings". A value set in the database (admin set-economy)
/// wins over the "Economy" configuration section, which wins over the game's own defaults.
/// </summary>
public sealed class Economy(IGameStore store, IConfiguration configuration)
{
    public const string HostedGameFee = EconomyKeys.HostedGameFee;
    public const string TowerClearedAmount = EconomyKeys.TowerClearedAmount;
    public const string RoundCompleteAmount = EconomyKeys.RoundCompleteAmount;
    public const string RoundScoreAmount = EconomyKeys.RoundScoreAmount;

    public static readonly IReadOnlyDictionary<string, long> Defaults =
        EconomyDefaults.ByKey.ToDictionary(entry => entry.Key, entry => (long)entry.Value);

    public const long MaxValue = 1_000_000;

    private IReadOnlyDictionary<string, long>? _configured;
    private RoundCoinTerms? _roundCoins;

    /// <summary>The largest balance a client can show (it reads balances as 32-bit integers).</summary>
    public const long MaxPayment = int.MaxValue;

    /// <summary>
    /// Why a set of values holds a payment the server could never make in one piece, or null when all can be paid:
    /// a round's coins and a hosted game's pot of four fees are each paid in one credit.
    /// </summary>
    public static string? Unpayable(IReadOnlyDictionary<string, long> values)
    {
        foreach (var (key, value) in values)
            if (value < 0)
                return $"{key} is negative";
        if (RoundCoinRule.MostPerRound(values) > MaxPayment)
            return $"a round could earn more than {MaxPayment} coins";
        if (values[HostedGameFee] > MaxPayment / 4)
            return $"the pot of four fees would pass {MaxPayment} coins";
        return null;
    }

    public async Task<IReadOnlyDictionary<string, long>> CurrentAsync(CancellationToken ct)
    {
        var stored = await store.GetEconomyAsync(ct);
        // The configured layer is read once: walking every configuration source per call cost getSettings a good share.
        var values = new Dictionary<string, long>(_configured ??= Configured(configuration));
        foreach (var (key, value) in stored)
            if (values.ContainsKey(key))
                values[key] = value;
        return values;
    }

    /// <summary>The round-coin bound: the configured values here, the studio's stored ones as the store reads the payer.</summary>
    public RoundCoinTerms RoundCoins => _roundCoins ??= new RoundCoinTerms(_configured ??= Configured(configuration), RoundCoinRule.Allowance);

    /// <summary>The game's defaults with the "Economy" configuration section laid over them.</summary>
    public static IReadOnlyDictionary<string, long> Configured(IConfiguration configuration)
    {
        var values = new Dictionary<string, long>();
        foreach (var (key, fallback) in Defaults)
            values[key] = long.TryParse(configuration[$"Economy:{key}"], System.Globalization.CultureInfo.InvariantCulture, out var c) ? c : fallback;
        return values;
    }
}
