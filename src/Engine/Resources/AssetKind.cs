namespace Engine;

/// <summary>What a stored resource is; the value is written into resource packs, so never renumber.</summary>
public enum AssetKind : byte
{
    /// <summary>Bytes and UTF-8 text (<see cref="TextAsset"/>).</summary>
    Text = 0,

    /// <summary>An object template (a detached <see cref="SceneObject"/> tree).</summary>
    Template = 1,

    /// <summary>A picture (<see cref="Texture2D"/>).</summary>
    Texture = 2,

    /// <summary>A named engine shader (<see cref="Shader"/>).</summary>
    Shader = 3,

    /// <summary>A sound (<see cref="AudioClip"/>).</summary>
    Audio = 4,

    /// <summary>A scene; never taken out by name.</summary>
    Scene = 5,
}
