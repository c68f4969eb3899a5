namespace Lanternfall.Game;

/// <summary>The scenes by the name a load asks for; each builder registers under its own.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GameScene = "GameScene";
    public const string Highscores = "Highscores";
    public const string Tournaments = "Tournaments";
    public const string DailyDeal = "DailyDeal";
    public const string MyRounds = "MyRounds";
    public const string WatchRound = "WatchRound";
}
