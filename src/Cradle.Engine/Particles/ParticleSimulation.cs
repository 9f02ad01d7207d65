using Cradle.Engine.Platform;

namespace Cradle.Engine.Particles;

/// <summary>Advances every live particle system once a frame; joins the game loop with the first system made.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private static readonly List<ParticleSystem> s_Systems = [];
    private static bool s_InLoop;

    public static ParticleSimulation Instance { get; } = new();

    private ParticleSimulation()
    {
    }

    /// <summary>Live systems (the renderer draws the active ones).</summary>
    public static IReadOnlyList<ParticleSystem> Systems => s_Systems;

    public void Advance(float deltaTime)
    {
        for (int i = s_Systems.Count - 1; i >= 0; i--)
        {
            if (i < s_Systems.Count && s_Systems[i].IsActive)
            {
                s_Systems[i].Advance(deltaTime);
            }
        }
    }

    internal static void Register(ParticleSystem p)
    {
        if (!s_InLoop)
        {
            s_InLoop = true;
            GameLoop.AddSystem(Instance);
        }
        s_Systems.Add(p);
    }

    internal static void Unregister(ParticleSystem p) => s_Systems.Remove(p);
}
