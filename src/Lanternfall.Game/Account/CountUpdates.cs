using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>
/// A one-time report to the makers' update count: the first start on a device posts one form and remembers that
/// it did, whatever the outcome. It carries no player data.
/// </summary>
public sealed class CountUpdates : Behaviour
{
    public const string SettingsKey = "gameUpdated";
    public const string DefaultLink = "/GamesTest/UpdateEntry.php";
    /// <summary>The setting that names another endpoint than the backend in use.</summary>
    public const string LinkSetting = "UpdateCountUrl";

    public string gameUpdated = "false";
    /// <summary>Where the form goes; an address without a host means the backend in use.</summary>
    public string database_link = DefaultLink;

    public override void Start()
    {
        database_link = Services.Settings.GetString(LinkSetting, DefaultLink);
        gameUpdated = Services.Settings.GetString(SettingsKey, "false");
        if (gameUpdated != "false") return;
        UploadData();
        Services.Settings.SetString(SettingsKey, "true");
    }

    public void UploadData()
    {
        var fields = new List<KeyValuePair<string, string>> { new("SurveyData", "GameUpdated") };
        Services.Http.PostFormAsync(database_link, fields).ContinueOnFrame(Game.FrameQueue, t =>
        {
            var reply = t.Value;
            if (t.IsCompletedSuccessfully && reply.Ok) Services.Log.Log(reply.Value ?? "");
            else Services.Log.Log(reply.Error ?? t.Failure?.InnerException?.Message ?? "the report was canceled");
        });
    }
}
