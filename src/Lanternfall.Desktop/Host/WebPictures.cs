using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Textures of the pictures the game downloaded (players' photos), uploaded from the game's picture store the first
/// time they are drawn and again when the store holds a newer version. Owned by the texture cache.
/// </summary>
internal sealed class WebPictures : IDisposable
{
    private readonly Dictionary<string, (Texture2D Texture, int Version)> _uploaded = new();

    public PictureStore? Store;

    public unsafe bool TryGet(string key, out Texture2D texture)
    {
        texture = default;
        if (Store == null || !Store.TryGet(key, out var picture, out var version)) return false;
        if (_uploaded.TryGetValue(key, out var known) && known.Version == version)
        {
            texture = known.Texture;
            return true;
        }
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Image
            {
                Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (known.Texture.Id != 0) Raylib.UnloadTexture(known.Texture);
        _uploaded[key] = (texture, version);
        return true;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _uploaded.Values) Raylib.UnloadTexture(texture);
        _uploaded.Clear();
    }
}
