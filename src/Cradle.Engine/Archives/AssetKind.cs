namespace Cradle.Engine.Archives;

/// <summary>The kinds of object an archive holds; the index names them by <see cref="AssetKinds.Name"/>.</summary>
public enum AssetKind
{
    /// <summary>A scene node template from a glTF scene.</summary>
    NodeTemplate,

    /// <summary>A <see cref="SkinMesh"/> record from a glTF skinned mesh.</summary>
    SkinMesh,

    /// <summary>An animation clip from a glTF animation.</summary>
    AnimationClip,

    Texture,

    Audio,

    DependencyManifest,

    Shader,
}
