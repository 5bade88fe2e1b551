namespace Engine;

/// <summary>A sound resource, kept as its encoded file bytes; the audio side decodes it.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, byte[] bytes) : base(name) => Bytes = bytes;

    public byte[] Bytes { get; }
}
