using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Social.Challenges;

/// <summary>
/// The challenges list: received ones with "Play", sent ones waiting, decided ones with both scores and who won.
/// It asks the client for the list when it opens, shows the loading indicator while a call is out, and the
/// refusal in words when one comes. The wheel and the arrow keys scroll it; Enter plays the first one that can be.
/// </summary>
public sealed class ChallengesPanelControl : Behaviour
{
    public const int RowsShown = 7;
    public const float RowSpacing = 2.1f;

    public ChallengeClient? Client;
    public SceneObject? Blocker, LoadingBar, RowSpawn;
    public Template? RowTemplate;
    public TextLabel? MessageText, EmptyText;
    public readonly List<SceneObject> Rows = new();
    public int FirstShown;

    private string _shownError = "";

    public void Open()
    {
        Client ??= ChallengeClient.Of(Scene);
        Blocker?.SetActive(true);
        Object.SetActive(true);
        FirstShown = 0;
        Say("");
        _shownError = "";
        Client.ErrorText = "";
        Client.Refresh();
        LoadingBar?.SetActive(true);
        Rebuild();
    }

    public void Close()
    {
        Object.SetActive(false);
        Blocker?.SetActive(false);
    }

    public void Play(ChallengeEntry entry)
    {
        if (Client == null || !entry.CanPlay) return;
        Say("Dealing the challenge...");
        LoadingBar?.SetActive(true);
        Client.Play(entry);
    }

    public override void Update()
    {
        var client = Client;
        if (client == null) return;
        if (client.ListUpdated)
        {
            client.ListUpdated = false;
            Rebuild();
        }
        LoadingBar?.SetActive(client.RequestsPending > 0);
        if (client.ErrorText != _shownError)
        {
            _shownError = client.ErrorText;
            Say(_shownError);
        }
        if (Game.Input.Wheel > 0 || Game.Input.WasCommand(Key.Up)) Scroll(-1);
        else if (Game.Input.Wheel < 0 || Game.Input.WasCommand(Key.Down)) Scroll(1);
        if (Game.Input.WasCommand(Key.Enter))
        {
            // As a click on the button would: whatever covers it takes the key too.
            var first = Rows.Select(r => r.GetComponent<ChallengeRowControl>()?.PlayButton).FirstOrDefault(b => b is { ActiveInHierarchy: true });
            if (first != null) Game.Tap(first);
        }
    }

    public void Scroll(int by)
    {
        if (Client == null) return;
        FirstShown = Math.Clamp(FirstShown + by, 0, Math.Max(0, Client.Entries.Count - RowsShown));
        Rebuild();
    }

    public void Rebuild()
    {
        foreach (var row in Rows) Scene.Destroy(row);
        Rows.Clear();
        if (Client == null || RowTemplate == null || RowSpawn == null) return;
        var entries = Client.Entries;
        for (var i = FirstShown; i < Math.Min(entries.Count, FirstShown + RowsShown); i++)
        {
            var at = RowSpawn.Position - new Vector2(0, RowSpacing * (i - FirstShown));
            // Under the panel, which sits at the origin: the template's positions are the row's own.
            var row = Scene.Instantiate(RowTemplate, at, Object);
            row.GetComponent<ChallengeRowControl>()?.Show(entries[i], this);
            Rows.Add(row);
        }
        if (EmptyText != null)
        {
            EmptyText.Text = entries.Count > 0 || Client.RequestsPending > 0 ? ""
                : "No challenges yet. After a round, challenge a friend to beat your score on the same deal.";
        }
    }

    public void Say(string words)
    {
        if (MessageText != null) MessageText.Text = words;
    }
}
