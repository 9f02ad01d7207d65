using Cradle.Engine.Animation;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Templates;

/// <summary>
/// An animation component as a model declares it (node extras "animation": { "clips": [names], "clip": name,
/// "playAutomatically": bool }): the glTF file's clips, with paths below this node. Plain data: the animation
/// system turns it into its component.
/// </summary>
public sealed class AnimationSettings : Component
{
    public List<AnimationClip> Clips { get; } = [];

    /// <summary>The clip played first; null for the first of <see cref="Clips"/>.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;
}
