/*
 * Builds a self-contained glTF document in memory, with its binary data embedded as a base64 URI.
 * Vertex, index and animation arrays are generated first, then appended to one buffer through View
 * while the accessors are created, and last the JSON root ties them together by index. The order
 * of the accessors therefore matters: the mesh and the animation refer to them by number.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Cradle.Bench;

/// <summary>A 64×64-vertex grid with normals and uv on two animated nodes: a small but real model.</summary>
internal static class AssetsBenchModel
{
    public static byte[] Gltf()
    {
        const int n = 64;
        var pos = new List<float>();
        var nrm = new List<float>();
        var uv = new List<float>();
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Dividing by n rather than n - 1 makes x and z run from 0 to 63/64, inside the
                // declared bounds of 0 to 1.
                pos.AddRange([x / (float)n, MathF.Sin(x * 0.3f) * 0.1f, y / (float)n]);
                nrm.AddRange([0, 1, 0]);
                uv.AddRange([x / (float)n, y / (float)n]);
            }
        }
        var idx = new List<uint>();
        for (int y = 0; y < n - 1; y++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                uint i = (uint)(y * n + x);
                // Two triangles per cell; for i = 0 they are 0, 64, 1 and 1, 64, 65. This winding
                // is counter-clockwise seen from +Y, in line with the normals. The 63 × 63 cells
                // give 23814 indices.
                idx.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        }
        float[] times = Enumerable.Range(0, 30).Select(i => i / 30f).ToArray();
        // The quaternion (0, sin t, 0, cos t) in x, y, z, w order turns by 2t radians about Y, so
        // the last key at 29/30 s stands near 111 degrees.
        float[] rot = times.SelectMany(t => new[] { 0f, MathF.Sin(t), 0f, MathF.Cos(t) }).ToArray();

        var bin = new MemoryStream();
        var views = new JsonArray();
        int View(byte[] data)
        {
            // The offset must be read before the write below: the positions take 49152 bytes, so
            // the normals start at 49152. All arrays hold four-byte elements, which keeps each
            // offset a multiple of four.
            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = bin.Length, ["byteLength"] = data.Length });
            bin.Write(data);
            return views.Count - 1;
        }
        byte[] Bytes<T>(T[] a) where T : struct
        {
            // Buffer.ByteLength and BlockCopy accept only arrays of primitives, so other structs
            // would pass the constraint but throw here.
            var b = new byte[Buffer.ByteLength(a)];
            Buffer.BlockCopy(a, 0, b, 0, b.Length);
            return b;
        }
        // Initialisers run in order, so accessor and buffer view numbers agree: 0 to 2 are the
        // vertex attributes, 3 the indices, 4 the key times and 5 the rotations. Inserting one in
        // the middle means renumbering the references in the root.
        var accessors = new JsonArray
        {
            new JsonObject { ["bufferView"] = View(Bytes(pos.ToArray())), ["componentType"] = 5126, ["count"] = n * n, ["type"] = "VEC3", ["min"] = new JsonArray(0, -0.1, 0), ["max"] = new JsonArray(1, 0.1, 1) },
            new JsonObject { ["bufferView"] = View(Bytes(nrm.ToArray())), ["componentType"] = 5126, ["count"] = n * n, ["type"] = "VEC3" },
            new JsonObject { ["bufferView"] = View(Bytes(uv.ToArray())), ["componentType"] = 5126, ["count"] = n * n, ["type"] = "VEC2" },
            new JsonObject { ["bufferView"] = View(Bytes(idx.ToArray())), ["componentType"] = 5125, ["count"] = idx.Count, ["type"] = "SCALAR" },
            new JsonObject { ["bufferView"] = View(Bytes(times)), ["componentType"] = 5126, ["count"] = times.Length, ["type"] = "SCALAR", ["min"] = new JsonArray(0), ["max"] = new JsonArray(times[^1]) },
            new JsonObject { ["bufferView"] = View(Bytes(rot)), ["componentType"] = 5126, ["count"] = times.Length, ["type"] = "VEC4" },
        };
        // Has to come after the accessors, because their View calls fill both the view list and
        // the buffer whose length and bytes are read here. Only node 1, the child, is rotated.
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(
                new JsonObject { ["name"] = "Root", ["children"] = new JsonArray(1) },
                new JsonObject { ["name"] = "Grid", ["mesh"] = 0 }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = 0, ["NORMAL"] = 1, ["TEXCOORD_0"] = 2 },
                    ["indices"] = 3,
                }),
            }),
            ["animations"] = new JsonArray(new JsonObject
            {
                ["name"] = "Spin",
                ["samplers"] = new JsonArray(new JsonObject { ["input"] = 4, ["output"] = 5 }),
                ["channels"] = new JsonArray(new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 1, ["path"] = "rotation" } }),
            }),
            ["accessors"] = accessors,
            ["bufferViews"] = views,
            ["buffers"] = new JsonArray(new JsonObject
            {
                ["byteLength"] = bin.Length,
                ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(bin.ToArray()),
            }),
        };
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
