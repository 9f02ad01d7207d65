/*
 * Turns a glTF file on disk into a model ready for packing, and a model into binary glTF bytes.
 * Load checks the raw bytes, parses the file, then warns, mends skin weights and shrinks images,
 * changing the model in place; ToGlb serialises the result. Input that cannot be used ends in a
 * PackException naming the file, while losses the packer accepts go to the caller's warn callback.
 */
using System.Numerics;
using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Cradle.Pack;

/// <summary>
/// A glTF file read for packing: required extensions checked first, skin weights normalised, 16-bit images
/// reduced, and one warning for each feature the engine drops. The result is a self-contained binary glTF.
/// </summary>
internal static class GltfInput
{
    public static ModelRoot Load(string input, Action<string> warn)
    {
        byte[] bytes = File.ReadAllBytes(input);
        try
        {
            // Runs on the raw bytes before the library parses the file, so an unsupported required
            // extension is reported as such and not as a general read failure.
            GltfExtensions.CheckRequired(bytes, Path.GetFileName(input));
        }
        catch (ArchiveException e)
        {
            throw new PackException($"{input}: {e.Message}");
        }
        ModelRoot model;
        try
        {
            // Lenient here: weights that miss a sum of 1 by a little are mended below, not refused.
            model = ModelRoot.Load(input, new ReadSettings { Validation = ValidationMode.Skip });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Library failures become a PackException with the input's path; only running out of
            // memory passes through unchanged.
            throw new PackException($"{input}: not a readable glTF 2.0 file ({OneLine(e.Message)})");
        }
        // The raw bytes go along because the list of used extensions is read from them, not from
        // the model.
        Warnings(model, bytes, input, warn);
        NormaliseWeights(model, input, warn);
        ReduceImages(model, input, warn);
        return model;
    }

    /// <summary>
    /// Validation is skipped as in Load, so a file accepted there is not refused here by the
    /// library's own checks.
    /// </summary>
    public static byte[] ToGlb(ModelRoot model, string input)
    {
        try
        {
            return model.WriteGLB(new WriteSettings { Validation = ValidationMode.Skip }).ToArray();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PackException($"{input}: cannot be written as binary glTF ({OneLine(e.Message)})");
        }
    }

    private static string OneLine(string message)
    {
        // Cuts at the first CR or LF, so a library message of several lines still fits inside the
        // parentheses of a one-line error.
        int nl = message.IndexOfAny(['\r', '\n']);
        return (nl < 0 ? message : message[..nl]).Trim();
    }

    private static void Warnings(ModelRoot model, byte[] bytes, string input, Action<string> warn)
    {
        // Distinct gives one warning per extension even if the file lists it twice.
        foreach (string ext in GltfExtensions.Listed(bytes, "extensionsUsed").Distinct())
        {
            if (!GltfExtensions.Read.Contains(ext))
            {
                warn($"{input}: the extension {ext} is not read; what it adds is dropped");
            }
        }
        if (model.LogicalCameras.Count > 0)
        {
            warn($"{input}: {model.LogicalCameras.Count} camera(s) dropped (the module places the camera)");
        }
        // Counted over the whole file first, so a model with hundreds of line primitives gives one
        // warning with a total.
        int points = 0, lines = 0;
        foreach (var p in model.LogicalMeshes.SelectMany(m => m.Primitives))
        {
            if (p.DrawPrimitiveType == PrimitiveType.POINTS)
            {
                points++;
            }
            else if (p.DrawPrimitiveType is PrimitiveType.LINES or PrimitiveType.LINE_LOOP or PrimitiveType.LINE_STRIP)
            {
                lines++;
            }
        }
        if (points > 0)
        {
            warn($"{input}: {points} point primitive(s) dropped (triangles only)");
        }
        if (lines > 0)
        {
            warn($"{input}: {lines} line primitive(s) dropped (triangles only)");
        }
        if (model.LogicalMeshes.SelectMany(m => m.Primitives).Any(p => p.GetVertexAccessor("WEIGHTS_1") != null))
        {
            warn($"{input}: more than four skin weights a vertex; the four of WEIGHTS_0 are used");
        }
    }

    // Weights that sum to a little less or more than 1 (exporters round) are scaled to 1; negative,
    // non-finite or all-zero weights are refused.
    private static void NormaliseWeights(ModelRoot model, string input, Action<string> warn)
    {
        int mended = 0;
        foreach (var p in model.LogicalMeshes.SelectMany(m => m.Primitives))
        {
            // Weights without joints do not skin anything, so such primitives are passed over,
            // even if their weights are broken.
            if (p.GetVertexAccessor("WEIGHTS_0") is not Accessor a || p.GetVertexAccessor("JOINTS_0") == null)
            {
                continue;
            }
            var weights = a.AsVector4Array();
            // The number of integer steps in a weight of 1 for normalised byte or short storage; 0
            // means the weights are scaled as plain floats, without rounding to steps.
            float unit = a.Normalized ? a.Encoding switch
            {
                EncodingType.UNSIGNED_BYTE => 255f,
                EncodingType.UNSIGNED_SHORT => 65535f,
                _ => 0f,
            } : 0f;
            for (int i = 0; i < weights.Count; i++)
            {
                Vector4 w = weights[i];
                float sum = w.X + w.Y + w.Z + w.W;
                // One finiteness test on the sum is enough to catch a NaN or infinity in any
                // component. The sum must also be positive because it is the divisor below.
                if (!float.IsFinite(sum) || w.X < 0 || w.Y < 0 || w.Z < 0 || w.W < 0 || sum <= 0)
                {
                    throw new PackException($"{input}: mesh '{p.LogicalParent.Name}' has broken skin weights at vertex {i} ({w.X}, {w.Y}, {w.Z}, {w.W})");
                }
                // Stored steps add up to a whole number of steps, so anything within half a step
                // of 1 is only float error. For bytes the limit is 0.5/255, about 0.00196: a total
                // of 255 steps passes, 256 steps are off by 0.0039 and get mended.
                if (MathF.Abs(sum - 1) <= (unit > 0 ? 0.5f / unit : 1e-6f))
                {
                    continue;
                }
                // Dividing alone would leave values between the storable steps, and rounding each
                // on its own could miss the sum of 1 again.
                weights[i] = unit > 0 ? Quantised(w / sum, unit) : w / sum;
                mended++;
            }
        }
        if (mended > 0)
        {
            warn($"{input}: skin weights of {mended} vertices did not sum to 1 and were normalised");
        }
    }

    // Steps of 1/unit that sum to exactly 1: round down, then hand the remaining steps to the largest remainders.
    private static Vector4 Quantised(Vector4 w, float unit)
    {
        // Bytes 128, 127, 1, 0 sum to 256 and arrive here as 127.5, 126.504, 0.996, 0. The floors
        // 127, 126, 0, 0 make 253, so two steps are left: they go to the third and then the second
        // component, giving 127, 127, 1, 0, which is 255.
        Span<float> v = [w.X * unit, w.Y * unit, w.Z * unit, w.W * unit];
        Span<float> q = stackalloc float[4];
        int total = 0;
        for (int k = 0; k < 4; k++)
        {
            q[k] = MathF.Floor(v[k]);
            total += (int)q[k];
        }
        for (int left = (int)unit - total; left > 0; left--)
        {
            int best = 0;
            for (int k = 1; k < 4; k++)
            {
                // The strict comparison lets the earlier component win a tie, so the result is
                // repeatable.
                if (v[k] - q[k] > v[best] - q[best])
                {
                    best = k;
                }
            }
            q[best] += 1;
            // Sets this component's remainder to zero, so the next spare step goes to another one.
            v[best] = q[best];
        }
        return new Vector4(q[0], q[1], q[2], q[3]) / unit;
    }

    private static void ReduceImages(ModelRoot model, string input, Action<string> warn)
    {
        foreach (Image image in model.LogicalImages)
        {
            // Works on a copy of the encoded bytes; the model's image is replaced only when
            // EightBit reports a reduction, and otherwise keeps its content.
            byte[] content = image.Content.Content.ToArray();
            // Unnamed images are identified by their index in the file.
            string what = $"{input}: image '{image.Name ?? image.LogicalIndex.ToString()}'";
            byte[] eight = ImageInput.EightBit(content, what, out bool reduced);
            if (reduced)
            {
                image.Content = new SharpGLTF.Memory.MemoryImage(eight);
                warn($"{what} has 16 bits per channel; packed with 8");
            }
        }
    }
}
