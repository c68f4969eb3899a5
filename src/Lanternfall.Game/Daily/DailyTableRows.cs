using Lanternfall.Engine;
using Lanternfall.Game.Account;

namespace Lanternfall.Game.Daily;

/// <summary>The rows of the day's table on a screen: place, picture, name and verified score; the player's own row lit.</summary>
public sealed class DailyTableRows : Behaviour
{
    public TextLabel?[] Rank = [];
    public TextLabel?[] Name = [];
    public TextLabel?[] Score = [];
    public LoadImageFromUrl?[] Avatar = [];
    public SpriteRenderer?[] Band = [];
    public Color BandColour = Color.Black.WithAlpha(0.16f);
    /// <summary>The player's own row: a gold bar under it (the band's own picture is black, which no colour lights).</summary>
    public string MineSprite = "ui/button_gold";
    public Color MineColour = Color.White.WithAlpha(0.5f);
    private const string BandSprite = "ui/dim";

    public override void Start() => Show(null);

    public void Show(DailyDealPlay? deal)
    {
        for (var i = 0; i < Rank.Length; i++)
        {
            var name = deal?.Names[i] ?? "";
            var filled = name.Length > 0;
            if (Rank[i] != null) Rank[i]!.Text = filled ? DailyDealWords.Place(i + 1) : "";
            if (Name[i] != null) Name[i]!.Text = name;
            if (Score[i] != null) Score[i]!.Text = filled && long.TryParse(deal!.Scores[i], out var s) ? DailyDealWords.Score(s) : "";
            if (i < Band.Length && Band[i] != null)
            {
                var mine = filled && deal!.Mine[i];
                Band[i]!.Sprite = mine ? MineSprite : BandSprite;
                Band[i]!.Color = mine ? MineColour : BandColour;
            }
            if (i >= Avatar.Length || Avatar[i] == null) continue;
            // Rows past the end of the table show no picture at all.
            Avatar[i]!.Object.SetActive(filled);
            if (!filled) continue;
            Avatar[i]!.url = deal!.Pictures[i];
            Avatar[i]!.GetImageFromURL();
        }
    }
}
