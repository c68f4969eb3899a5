using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>
/// The persistent player-data object: the player's profile and balance on the backend.
/// No scene creates it until the game is connected to the backend; callers find it by kind and skip it when absent.
/// </summary>
public sealed class UserData : Behaviour
{
    public static UserData? instance;

    public void SpendCoins(int amount, string reason) { }
    public void AddCoinsToUser(int amount) { }
    public void UpdatePlayerHighscore() { }
    public void UpdateTournamentScoreFunction(string tournamentId) { }
    public void GetCurrentUserProfileData() { }
}
