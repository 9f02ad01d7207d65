using System.Text.Json.Nodes;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Templates;

/// <summary>The custom properties of a model node: its glTF extras, as given.</summary>
public sealed class NodeProperties : Component
{
    public JsonObject Values { get; set; } = [];
}
