using Lanternfall.Engine;

namespace Lanternfall.Game.Board;

/// <summary>The picture tables of the scene: three card designs, the one in use, the joker and the backgrounds.</summary>
public sealed class CardSprites : Behaviour
{
    public string[] cards_Skin1 = new string[53];
    public string[] cards_Skin2 = new string[53];
    public string[] cards_Skin3 = new string[53];
    public string[] cards_currentSkin = new string[53];
    public bool defaultSkin_selected;
    public string JokerCard_sprite = "";
    public SpriteRenderer? BackgroundRenderer;
    public string[] BackgroundSprites = new string[2];

    public override void Start()
    {
        SetBackground();
        if (!defaultSkin_selected) SetDefaultSkin();
    }

    public void SetBackground()
    {
        var id = Services.Settings.GetInt(SettingsKeys.BackgroundSkinId, 0);
        if (id is 0 or 1 && BackgroundRenderer != null) BackgroundRenderer.Sprite = BackgroundSprites[id];
    }

    public void SetDefaultSkin()
    {
        if (defaultSkin_selected) return;
        var source = Services.Settings.GetInt(SettingsKeys.SkinId, 0) switch
        {
            0 => cards_Skin1,
            1 => cards_Skin2,
            2 => cards_Skin3,
            _ => null,
        };
        if (source != null) Array.Copy(source, cards_currentSkin, source.Length);
        defaultSkin_selected = true;
    }

    /// <summary>A new design chosen in the settings: every card on the table and in the slots shows it at once.</summary>
    public void ApplyStoredSkin()
    {
        defaultSkin_selected = false;
        SetDefaultSkin();
        _cards.Clear();
        Scene.FindObjectsOfType(_cards);
        foreach (var card in _cards) card.GetCardSprite();
    }

    private readonly List<CardValue> _cards = new();

    /// <summary>The picture keys of one design: back first, then ace to king of hearts, spades, diamonds, clubs.</summary>
    public static string[] DesignKeys(int design)
    {
        // Every game scene (and every round the server checks) asks for the same keys: made once, handed out as copies.
        if (design is >= 0 and < 3) return (string[])(KnownDesigns[design] ??= MakeKeys(design)).Clone();
        return MakeKeys(design);
    }

    private static readonly string[]?[] KnownDesigns = new string[]?[3];

    private static string[] MakeKeys(int design)
    {
        var keys = new string[53];
        for (var i = 0; i < keys.Length; i++) keys[i] = $"cards/{design}/{i}";
        return keys;
    }
}
