using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>
/// The persistent player-data object: the player's profile and balance on the backend.
/// No scene creates it until the game is connected to the backend; callers find it by kind and skip it when absent.
/// </summary>
public class UserData : Behaviour
{
    public static UserData? instance;

    public virtual void SpendCoins(int amount, string reason) { }
    public virtual void AddCoinsToUser(int amount) { }
    public virtual void UpdatePlayerHighscore() { }
    public virtual void UpdateTournamentScoreFunction(string tournamentId) { }
    public virtual void GetCurrentUserProfileData() { }
}
