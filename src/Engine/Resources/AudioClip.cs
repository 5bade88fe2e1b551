namespace Engine;

/// <summary>A sound resource, kept as its encoded file bytes; the audio side decodes it.</summary>
public sealed class AudioClip : Asset
{
    /// <summary>A clip of those file bytes.</summary>
    public AudioClip(string name, byte[] bytes) : base(name) => Bytes = bytes;

    /// <summary>The encoded sound file, unchanged.</summary>
    public byte[] Bytes { get; }
}
