using Raylib_cs;
using static Raylib_cs.Raylib;
using ETexture = Engine.Texture;
using ETexture2D = Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>GPU copies of engine textures, uploaded on first use and freed when the texture is released.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Key, RlTexture> _map = new();

    // Widgets clamp at the edges; renderers repeat (scrolling or tiled textures).
    private readonly record struct Key(ETexture Texture, bool Repeat)
    {
        public bool Equals(Key other) => ReferenceEquals(Texture, other.Texture) && Repeat == other.Repeat;
        public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Texture) * 2 + (Repeat ? 1 : 0);
    }

    /// <summary>The GL texture id for an engine texture (0 when it cannot be drawn).</summary>
    public unsafe uint Get(ETexture texture, bool repeat)
    {
        var key = new Key(texture, repeat);
        if (_map.TryGetValue(key, out var known)) return known.Id;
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
            // A copy that raylib owns, so it may grow it by the mipmap levels (made on the CPU: a software
            // GL driver spends tens of milliseconds on its first GPU mipmap).
            var copy = ImageCopy(image);
            ImageMipmaps(ref copy);
            uploaded = LoadTextureFromImage(copy);
            UnloadImage(copy);
        }
        if (uploaded.Id != 0)
        {
            SetTextureFilter(uploaded, TextureFilter.Trilinear);
            SetTextureWrap(uploaded, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        if (!_map.ContainsKey(new Key(texture, !repeat))) texture.Released += OnReleased;
        _map[key] = uploaded;
        texture.DeviceHandle = uploaded;
        return uploaded.Id;
    }

    private void OnReleased(Asset asset)
    {
        if (asset is not ETexture t) return;
        foreach (var repeat in new[] { false, true })
            if (_map.Remove(new Key(t, repeat), out var tex) && tex.Id != 0) UnloadTexture(tex);
    }

    public void Dispose()
    {
        foreach (var (key, tex) in _map)
        {
            key.Texture.Released -= OnReleased;
            key.Texture.DeviceHandle = null;
            if (tex.Id != 0) UnloadTexture(tex);
        }
        _map.Clear();
    }
}
