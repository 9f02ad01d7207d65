namespace Cradle.Engine.Rendering;

/// <summary>Shaders found by name. Later registrations of a name replace earlier ones until removed.</summary>
public static class ShaderRegistry
{
    private static readonly Dictionary<string, List<Shader>> s_ByName = new(StringComparer.Ordinal);

    public static void Register(Shader shader)
    {
        if (!s_ByName.TryGetValue(shader.Name, out var list))
        {
            s_ByName[shader.Name] = list = [];
        }
        list.Add(shader);
    }

    /// <summary>Removes this registration; an earlier one of the same name comes back into force.</summary>
    public static void Unregister(Shader shader)
    {
        if (s_ByName.TryGetValue(shader.Name, out var list) && list.Remove(shader) && list.Count == 0)
        {
            s_ByName.Remove(shader.Name);
        }
    }

    public static Shader? Find(string name) =>
        s_ByName.TryGetValue(name, out var list) && list.Count > 0 ? list[^1] : null;
}
