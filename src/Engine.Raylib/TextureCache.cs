using Raylib_cs;
using static Raylib_cs.Raylib;
using ETexture = Engine.Texture;
using ETexture2D = Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>GPU copies of engine textures, uploaded on first use and freed when the texture is released.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<ETexture, RlTexture> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GL texture id for an engine texture (0 when it cannot be drawn).</summary>
    public unsafe uint Get(ETexture texture)
    {
        if (_map.TryGetValue(texture, out var known)) return known.Id;
        if (texture is not ETexture2D t2 || !t2.IsAlive) return 0;
        RlTexture uploaded;
        fixed (byte* p = t2.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = t2.Width,
                Height = t2.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = LoadTextureFromImage(image);
        }
        if (uploaded.Id != 0)
        {
            GenTextureMipmaps(ref uploaded);
            SetTextureFilter(uploaded, TextureFilter.Trilinear);
            SetTextureWrap(uploaded, TextureWrap.Clamp);
        }
        _map[texture] = uploaded;
        texture.DeviceHandle = uploaded;
        texture.Released += OnReleased;
        return uploaded.Id;
    }

    private void OnReleased(Asset asset)
    {
        if (asset is ETexture t && _map.Remove(t, out var tex) && tex.Id != 0) UnloadTexture(tex);
    }

    public void Dispose()
    {
        foreach (var (key, tex) in _map)
        {
            key.Released -= OnReleased;
            key.DeviceHandle = null;
            if (tex.Id != 0) UnloadTexture(tex);
        }
        _map.Clear();
    }
}
