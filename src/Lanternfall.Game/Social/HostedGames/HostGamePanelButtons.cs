using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Social.HostedGames;

/// <summary>A button of the hosted-games panel, named by the function it runs.</summary>
public sealed class HostGamePanelButtons : Behaviour
{
    public HostGamePanelControl? HostGame;
    public string ButtonFunction = "";
    /// <summary>Costs the entry fee: dimmed and untappable while the coins do not reach it.</summary>
    public bool isHostGameButton;

    public override void Start() => HostGame ??= FindObjectOfType<HostGamePanelControl>(includeInactive: true);

    public override void Update()
    {
        if (!isHostGameButton) return;
        var pay = StaticValues.TotalCoins >= BackendData.HouseGameEntryFee;
        if (Object.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = Color.White.WithAlpha(pay ? 1f : 0.5f);
    }

    public override void OnTap()
    {
        var panel = HostGame;
        if (panel == null) return;
        var row = GetComponentInParent<HostedGameRowControl>();
        var n = row?.GameID ?? 0;
        switch (ButtonFunction)
        {
            case "OpenPanel": panel.Open(); break;
            case "HostTab": panel.OpenInvitesPanel(); break;
            case "JoinTab": panel.OpenHostGameList(); break;
            case "DetailsTab": panel.OpenGameDetails(n); break;
            case "Close": panel.Close(); break;
            case "Launch": panel.LaunchHostedGame(); break;
            case "JoinGame" when row != null:
                if (row.ActiveStatus == "False")
                {
                    panel.ClaimHostGameReward(n);
                    panel.OpenGameDetails(n);
                }
                else panel.JoinHostedGame(n);
                break;
        }
    }
}

/// <summary>One row of the list of hosted games: whose game, its state, and join or claim.</summary>
public sealed class HostedGameRowControl : Behaviour
{
    public int GameID;
    public string ActiveStatus = "";
    public string HostName = "";
    /// <summary>Seconds left when the list came, as the server counted them; empty when it did not say.</summary>
    public string EndsIn = "";
    public TextLabel? HostName_text, JoinButton_text, State_text;

    public void UpdateRowData()
    {
        var over = ActiveStatus == "False";
        if (JoinButton_text != null) JoinButton_text.Text = over ? "Claim reward" : "join";
        if (HostName_text != null) HostName_text.Text = UserData.CutAtSign(HostName) + "'s game";
        if (State_text != null) State_text.Text = GameEndWords.For(over, EndsIn);
    }
}

/// <summary>One friend in the invitation list; tapping its button invites him to the next game.</summary>
public sealed class InviteFriendsRowControl : Behaviour
{
    public TextLabel? DisplayName, buttonText;
    public SpriteRenderer? ButtonBackground;
    public LoadImageFromUrl? Picture;
    public string UserID = "", UserDisplayName = "";
    public bool isInvited;

    public override void OnTap()
    {
        if (isInvited) return;
        var panel = FindObjectOfType<HostGamePanelControl>();
        if (panel == null) return;
        // A fourth friend finds no free place: the row stays open rather than claiming an invitation it did not get.
        if (panel.numberOfFriendsInvited >= 3)
        {
            panel.Say("A game takes at most three friends.");
            return;
        }
        panel.InviteFriendsToGame(UserID);
        MarkInvited();
    }

    public void MarkInvited()
    {
        isInvited = true;
        if (buttonText != null) buttonText.Text = "invited";
        if (ButtonBackground != null) ButtonBackground.Color = Color.White.WithAlpha(0f);
    }

    public void UpdateUserDisplayName()
    {
        if (DisplayName != null) DisplayName.Text = UserDisplayName;
    }
}

/// <summary>The entry fee, as the panel shows it.</summary>
public sealed class HostGamePrice : Behaviour
{
    public TextLabel? CoinText;

    public override void Update()
    {
        if (CoinText != null) CoinText.Text = "Entry fee: " + BackendData.HouseGameEntryFee;
    }
}

/// <summary>The explanation's button: on into the panel.</summary>
public sealed class HouseGameFirstOpen : Behaviour
{
    public override void OnTap() => FindObjectOfType<HostGamePanelControl>(includeInactive: true)?.OpenHostedGamesPanel();
}
