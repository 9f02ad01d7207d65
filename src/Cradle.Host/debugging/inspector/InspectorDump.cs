using System.Text.Json;
using System.Text.Json.Serialization;
using Cradle.Engine;
using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Cradle.Host.Debugging.Inspector;

/// <summary>The inspector's model as JSON for tools and tests: camelCase names, absent values left out, NaN and infinities as strings.</summary>
public static class InspectorDump
{
    private static readonly ILogger s_Log = EngineLog.For("Inspector");

    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DictionaryKeyPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // A module may hand the host non-finite numbers; the dump must still be written.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string ToJson(InspectorModel model) => JsonSerializer.Serialize(model, Options);

    /// <summary>Writes the dump; a file that cannot be written is logged as an error, not thrown.</summary>
    public static bool Write(string path, InspectorModel model)
    {
        try
        {
            File.WriteAllText(path, ToJson(model));
            s_Log.LogInformation("Inspector model written to {Path}", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_Log.LogError("The inspector model could not be written to {Path}: {Message}", path, e.Message);
            return false;
        }
    }
}
