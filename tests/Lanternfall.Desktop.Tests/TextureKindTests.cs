using Lanternfall.Desktop.Art;
using Lanternfall.Desktop.Host;
using Lanternfall.Game;
using Raylib_cs;
using static Lanternfall.Desktop.Tests.HeadlessScreen;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// A software renderer compiles its drawing code once for every kind of texture in the first frame of a first start
/// (each side a power of two or not, mipmapped or not), about a tenth of a second each: the first screens' pictures
/// come in as few kinds as the art allows.
/// </summary>
[Collection(GameStateInTurn.Name)]
public sealed class TextureKindTests
{
    public static readonly TheoryData<string> Scenes = new() { SceneNames.GameScene, SceneNames.MainMenu };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_first_screen_shows_the_table_and_pictures_of_one_other_kind(string scene)
    {
        var (game, _) = Start(scene);
        Step(game, 30);
        var kinds = TextureCache.ShownBy(game.Scene).Where(k => ArtCatalog.TryGetSize(k, out _, out _))
            .GroupBy(Kind).ToDictionary(g => g.Key, g => string.Join(", ", g.Order()));

        Assert.True(kinds.Count <= 2, $"{scene} shows {kinds.Count} kinds of texture: {string.Join("; ", kinds.Select(k => $"{k.Key}: {k.Value}"))}");
    }

    [Fact]
    public void A_picture_painted_at_a_common_kind_keeps_its_shape_as_drawn()
    {
        // The combo frame's art is 96 wide and the icons' 128 square; each is painted to a texture of the common kind.
        Assert.True(ArtCatalog.TryGetSize("ui/combo_frame", out var w, out var h));
        Assert.Equal((128, 640), (w, h));
        Assert.True(ArtCatalog.TryGetSize("ui/icon_settings", out w, out h));
        Assert.Equal((128, 160), (w, h));
        // Screen-sized pictures get no mipmaps and stay as painted.
        Assert.True(ArtCatalog.TryGetSize("backgrounds/0", out w, out h));
        Assert.Equal((1920, 1080), (w, h));
    }

    [Fact]
    public void The_font_atlas_is_a_texture_of_the_same_kind_as_the_game_scenes_pictures()
    {
        var (game, _) = Start(SceneNames.GameScene);
        Step(game, 30);
        var atlas = new FontBuilder(Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf"), 96).AtlasShape;
        var pictures = TextureCache.ShownBy(game.Scene).Where(k => ArtCatalog.TryGetSize(k, out var w, out _) && w < 1600).Select(Kind).Distinct().ToList();

        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, atlas.Format);
        Assert.Equal([Kind(atlas.Width, atlas.Height, atlas.Mipmaps > 1)], pictures);
    }

    private static string Kind(string key)
    {
        ArtCatalog.TryGetSize(key, out var w, out var h);
        return Kind(w, h, w < 1600);
    }

    private static string Kind(int w, int h, bool mipmapped)
    {
        static bool Pow2(int n) => (n & (n - 1)) == 0;
        return $"{(Pow2(w) ? "pow2" : "other")} x {(Pow2(h) ? "pow2" : "other")}{(mipmapped ? ", mipmapped" : "")}";
    }
}
