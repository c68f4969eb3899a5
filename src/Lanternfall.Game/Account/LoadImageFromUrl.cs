using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>
/// A picture downloaded from an address (a player's photo). A failed download or decode shows the default picture
/// and logs the error. Each call starts its own download; the one that finishes last decides the picture.
/// </summary>
public sealed class LoadImageFromUrl : Behaviour
{
    public string url = "";
    /// <summary>The downloaded picture, drawn under <see cref="DownloadedImage"/>.</summary>
    public Picture? image;
    public string DownloadedImage = "";
    public string DefaultSprite = "";
    public SpriteRenderer? Renderer;

    public override void Awake() => Renderer ??= GetComponent<SpriteRenderer>();

    public void GetImageFromURL()
    {
        var address = url;
        if (address.Length == 0)
        {
            // No photo on record: the default picture, and nothing to ask the network.
            AddDefaultSprite();
            return;
        }
        Services.Http.GetPictureAsync(address).ContinueOnFrame(Game.FrameQueue, t =>
        {
            if (Object.IsDestroyed) return;
            var reply = t.Value;
            if (!t.IsCompletedSuccessfully || !reply.Ok || reply.Value == null)
            {
                AddDefaultSprite();
                Services.Log.Log(reply.Error ?? t.Failure?.InnerException?.Message ?? "download canceled");
                return;
            }
            image = reply.Value;
            DownloadedImage = PictureStore.Prefix + address;
            AddSpriteToRenderer();
        });
    }

    public void AddSpriteToRenderer()
    {
        if (image == null || Renderer == null) return;
        Game.Pictures.Set(DownloadedImage, image);
        Renderer.Sprite = DownloadedImage;
    }

    public void AddDefaultSprite()
    {
        if (Renderer != null) Renderer.Sprite = DefaultSprite;
    }
}
