using Cradle.Engine.Platform;

namespace Cradle.Engine.Animation;

/// <summary>
/// Advances every live animation component and animator once a frame, after the frame step. Components
/// register themselves when added; the system joins the game loop with the first of them.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private static readonly List<AnimationComponent> s_Animations = [];
    private static readonly List<Animator> s_Animators = [];
    private static bool s_InLoop;

    public static AnimationSystem Instance { get; } = new();

    private AnimationSystem()
    {
    }

    public static int Count => s_Animations.Count + s_Animators.Count;

    public void Advance(float deltaTime)
    {
        // A component may be destroyed while another one samples (never today); walk from the end.
        for (int i = s_Animations.Count - 1; i >= 0; i--)
        {
            if (i < s_Animations.Count && s_Animations[i].IsActive)
            {
                s_Animations[i].Advance(deltaTime);
            }
        }
        for (int i = s_Animators.Count - 1; i >= 0; i--)
        {
            if (i < s_Animators.Count && s_Animators[i].IsActive)
            {
                s_Animators[i].Advance(deltaTime);
            }
        }
    }

    internal static void Register(AnimationComponent a)
    {
        JoinLoop();
        s_Animations.Add(a);
    }

    internal static void Register(Animator a)
    {
        JoinLoop();
        s_Animators.Add(a);
    }

    internal static void Unregister(AnimationComponent a) => s_Animations.Remove(a);

    internal static void Unregister(Animator a) => s_Animators.Remove(a);

    private static void JoinLoop()
    {
        if (!s_InLoop)
        {
            s_InLoop = true;
            GameLoop.AddSystem(Instance);
        }
    }
}
