using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>
/// The most coins a round can earn under the economy values in force, and how often a player can finish one.
/// Round coins are the one credit the server cannot see happen, so this is all it can hold them to.
/// </summary>
public static class RoundCoinRule
{
    /// <summary>Play starts one second after the deal and the result panel opens one second after the end.</summary>
    public const long ShortestRoundMilliseconds = 2_000;

    /// <summary>Combo coins: at 10 and at 20 in a streak, and once more when an undo keeps a later streak alive.</summary>
    public const int MostComboAwards = 3;

    public static long MostPerRound(IReadOnlyDictionary<string, long> economy)
    {
        var score = economy[Economy.RoundScoreAmount];
        // Three towers pay 1 + 1 + 3 times the tower amount; a high score pays the score amount twice;
        // each combo award pays it doubled.
        return 5 * economy[Economy.TowerClearedAmount] + economy[Economy.RoundCompleteAmount] + 2 * score + MostComboAwards * 2 * score;
    }

    /// <summary>The allowance the economy values make. It reads only the three round amounts: the store reads just those with the payer.</summary>
    public static CoinAllowance Allowance(IReadOnlyDictionary<string, long> economy) =>
        new(MostPerRound(economy), ShortestRoundMilliseconds);

    /// <summary>No round coins: what is paid comes from the server's own records only.</summary>
    public static RoundCoinTerms CreditsOnly { get; } = RoundCoinTerms.Fixed(new CoinAllowance(0, ShortestRoundMilliseconds));
}
