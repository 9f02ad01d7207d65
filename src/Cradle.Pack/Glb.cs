/*
 * Splits a binary glTF into an editable JSON tree and a raw byte array, and assembles the two
 * again after a caller has changed either. Parse copies the binary chunk out of its input, and
 * ToBytes recomputes the lengths from the current Json and Bin, so callers need not keep sizes in
 * step.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Cradle.Pack;

/// <summary>A binary glTF taken apart into its JSON and its binary chunk, and put back together.</summary>
internal sealed class Glb
{
    public Glb(JsonObject json, byte[] bin)
    {
        Json = json;
        Bin = bin;
    }

    public JsonObject Json { get; }

    public byte[] Bin { get; set; }

    /// <summary>
    /// Expects a complete file with the JSON chunk first: 12 header bytes, then the chunk's length
    /// and type, so the text starts at byte 20. Bin stays empty when no second chunk follows.
    /// </summary>
    public static Glb Parse(ReadOnlySpan<byte> b)
    {
        uint jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(b[12..]);
        var json = (JsonObject)JsonNode.Parse(b.Slice(20, (int)jsonLength))!;
        int pos = 20 + (int)jsonLength;
        byte[] bin = [];
        if (pos + 8 <= b.Length)
        {
            uint binLength = BinaryPrimitives.ReadUInt32LittleEndian(b[pos..]);
            bin = b.Slice(pos + 8, (int)binLength).ToArray();
        }
        return new Glb(json, bin);
    }

    public byte[] ToBytes()
    {
        if (Json["buffers"] is JsonArray buffers && buffers.Count > 0)
        {
            // The unpadded size goes here; the chunk itself may be up to three bytes longer.
            buffers[0]!["byteLength"] = Bin.Length;
        }
        byte[] json = Encoding.UTF8.GetBytes(Json.ToJsonString());
        // Rounds up to a multiple of four: 13 bytes of JSON take 16. The gap is filled with
        // spaces, which JSON ignores, while binary padding stays zero from the new array.
        int jsonPadded = (json.Length + 3) & ~3, binPadded = (Bin.Length + 3) & ~3;
        bool hasBin = Bin.Length > 0;
        int total = 12 + 8 + jsonPadded + (hasBin ? 8 + binPadded : 0);
        var o = new byte[total];
        Span<byte> s = o;
        "glTF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(s[12..], (uint)jsonPadded);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 0x4E4F534A);
        json.CopyTo(s[20..]);
        s.Slice(20 + json.Length, jsonPadded - json.Length).Fill((byte)' ');
        if (hasBin)
        {
            int at = 20 + jsonPadded;
            BinaryPrimitives.WriteUInt32LittleEndian(s[at..], (uint)binPadded);
            BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], 0x004E4942);
            Bin.CopyTo(s[(at + 8)..]);
        }
        return o;
    }
}
