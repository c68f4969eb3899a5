using Lanternfall.Desktop.Art;
using Raylib_cs;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// Pictures painted on the processor, as a first start paints them on workers: no window here, so any drawing that
/// reached the GPU would fail. A picture painted in bands on many cores is the one painted whole on one, every time.
/// </summary>
public sealed class ProcessorPaintingTests
{
    public static readonly TheoryData<string> Pictures = new()
    {
        // The table (shapes, noise and a vignette stretched over it), a panel, a card back (thin outlines), an icon
        // with a hole cut in it, a small table under a scale, a button, the combo bar's frame.
        "backgrounds/0", "backgrounds/1", "ui/panel", "cards/0/0", "cards/2/0", "ui/icon_lock", "previews/backgrounds/0", "ui/button_blue",
        "ui/combo_frame",
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_painted_in_bands_is_the_picture_painted_whole(string key)
    {
        var whole = Paint(key, cores: 1);
        var banded = Paint(key, cores: 7);
        var again = Paint(key, cores: 16);

        Assert.True(whole.Length > 0 && whole.Any(b => b != 0), $"{key} painted nothing.");
        Assert.True(whole.AsSpan().SequenceEqual(banded), $"{key} painted in 7 bands differs from {key} painted whole.");
        Assert.True(whole.AsSpan().SequenceEqual(again), $"{key} painted in 16 bands differs from {key} painted whole.");
    }

    [Theory]
    [InlineData("ui/logo")]
    [InlineData("cards/0/5")]
    [InlineData("cards/joker")]
    [InlineData("ui/icon_help")]
    [InlineData("ui/promo_1")]
    public void Art_with_text_is_left_to_the_gpu(string key)
    {
        Assert.False(ArtCatalog.PaintsOnProcessor(key));
        Assert.Null(ArtCatalog.PaintOnProcessor(key, cores: 2));
    }

    [Fact]
    public void Every_other_picture_paints_on_the_processor()
    {
        var keys = ArtCatalog.Keys.Where(ArtCatalog.PaintsOnProcessor).ToList();
        Assert.Contains("backgrounds/0", keys);
        foreach (var key in keys)
        {
            Assert.True(ArtCatalog.TryGetSize(key, out var w, out var h));
            var image = ArtCatalog.PaintOnProcessor(key, cores: 4);
            Assert.True(image.HasValue, $"{key} is said to paint on the processor but asked for the GPU.");
            var picture = image!.Value;
            Assert.Equal((w, h, PixelFormat.UncompressedR8G8B8A8), (picture.Width, picture.Height, picture.Format));
            Raylib.UnloadImage(picture);
        }
    }

    private static unsafe byte[] Paint(string key, int cores)
    {
        var image = ArtCatalog.PaintOnProcessor(key, cores);
        Assert.True(image.HasValue, $"{key} did not paint on the processor.");
        var picture = image!.Value;
        try
        {
            return new ReadOnlySpan<byte>(picture.Data, picture.Width * picture.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(picture);
        }
    }
}
