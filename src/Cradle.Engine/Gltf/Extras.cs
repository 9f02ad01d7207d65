/*
 * Reads single values out of a glTF extras object without throwing on absent or wrongly typed
 * data. A null object, a missing key and a JSON null all fail the JsonValue pattern and lead to
 * the fallback. Numbers are read as double and checked before they are narrowed, and both vector
 * readers share Floats.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Cradle.Engine.Gltf;

/// <summary>Typed reads of glTF extras; a missing or mistyped value gives the fallback.</summary>
internal static class Extras
{
    /// <summary>
    /// True even when the key holds a JSON null, for which the typed readers still give their
    /// fallback.
    /// </summary>
    public static bool Has(JsonObject? o, string key) => o != null && o.ContainsKey(key);

    public static float Float(JsonObject? o, string key, float fallback) =>
        o?[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? (float)d : fallback;

    /// <summary>
    /// The range test comes before the cast, which drops the fraction: 2.9 gives 2, while
    /// 3000000000 gives the fallback.
    /// </summary>
    public static int Int(JsonObject? o, string key, int fallback) =>
        o?[key] is JsonValue v && v.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : fallback;

    public static uint UInt(JsonObject? o, string key, uint fallback) =>
        o?[key] is JsonValue v && v.TryGetValue(out double d) && d >= 0 && d <= uint.MaxValue ? (uint)d : fallback;

    public static bool Bool(JsonObject? o, string key, bool fallback) =>
        o?[key] is JsonValue v && v.TryGetValue(out bool b) ? b : fallback;

    public static string? String(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public static Vector3 Vector3(JsonObject? o, string key, Vector3 fallback)
    {
        Span<float> f = stackalloc float[3];
        return Floats(o?[key], f) ? new Vector3(f[0], f[1], f[2]) : fallback;
    }

    public static Vector4 Vector4(JsonObject? o, string key, Vector4 fallback)
    {
        Span<float> f = stackalloc float[4];
        return Floats(o?[key], f) ? new Vector4(f[0], f[1], f[2], f[3]) : fallback;
    }

    /// <summary>
    /// All or nothing: the array length must match exactly. On false the span may already be partly
    /// written, so callers use it only after true.
    /// </summary>
    private static bool Floats(JsonNode? node, Span<float> into)
    {
        if (node is not JsonArray a || a.Count != into.Length)
        {
            return false;
        }
        for (int i = 0; i < into.Length; i++)
        {
            if (a[i] is not JsonValue v || !v.TryGetValue(out double d) || !double.IsFinite(d))
            {
                return false;
            }
            into[i] = (float)d;
        }
        return true;
    }
}
