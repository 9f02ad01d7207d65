/*
 * Converts the triangle primitives of a glTF mesh into engine meshes, one each, with coordinates
 * passed through GltfConvert. Read picks the primitives and ReadPrimitive does the work: it checks
 * counts against the limits, sizes the mesh, fills the vertex arrays and indices, then adds skin,
 * tangents and morph targets. The position count governs everything else, and Same holds every
 * other attribute to it. Data that breaks a rule throws an ArchiveException naming the mesh, so no
 * partly filled mesh is returned.
 */
using System.Numerics;
using Cradle.Engine.Archives;
using Cradle.Engine.Rendering;
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Mesh = Cradle.Engine.Rendering.Mesh;

namespace Cradle.Engine.Gltf;

/// <summary>glTF triangle primitives to engine meshes: positions, normals, uv, uv2 (TEXCOORD_1), colours, joints and weights.</summary>
internal static class GltfMeshReader
{
    /// <summary>One mesh per triangle primitive (others are skipped), with the primitive's glTF material.</summary>
    public static List<(Mesh Mesh, SharpGLTF.Schema2.Material? Material)> Read(GltfMesh source, Skin? skin, string name)
    {
        var list = new List<(Mesh, SharpGLTF.Schema2.Material?)>();
        foreach (MeshPrimitive p in source.Primitives)
        {
            // Points and lines are left out without an error, so the result can be empty, and
            // positions in it need not match primitive indices: triangles, lines, triangles gives
            // two entries.
            if (p.DrawPrimitiveType is PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN)
            {
                list.Add((ReadPrimitive(p, skin, name), p.Material));
            }
        }
        return list;
    }

    private static Mesh ReadPrimitive(MeshPrimitive p, Skin? skin, string name)
    {
        Accessor? position = p.GetVertexAccessor("POSITION");
        if (position == null)
        {
            throw new ArchiveException($"mesh '{name}' has a primitive without positions");
        }
        int count = position.Count;
        // Tested before Resize, so an oversized count is refused before arrays are allocated for
        // it.
        if (count > ArchiveLimits.MaxVertices)
        {
            throw new ArchiveException($"mesh '{name}' has {count} vertices (limit {ArchiveLimits.MaxVertices})");
        }
        // Same lets null through, so an absent attribute stays null here and its array is later
        // neither allocated nor filled.
        Accessor? normal = Same(p.GetVertexAccessor("NORMAL"), count, name);
        Accessor? uv = Same(p.GetVertexAccessor("TEXCOORD_0"), count, name);
        Accessor? uv2 = Same(p.GetVertexAccessor("TEXCOORD_1"), count, name);
        Accessor? color = Same(p.GetVertexAccessor("COLOR_0"), count, name);
        Accessor? joints = Same(p.GetVertexAccessor("JOINTS_0"), count, name);
        Accessor? weights = Same(p.GetVertexAccessor("WEIGHTS_0"), count, name);
        Accessor? tangent = Same(p.GetVertexAccessor("TANGENT"), count, name);

        // Strips and fans are unrolled into separate triangles, so a strip over 5 vertices gives
        // 3. The list makes the count known before the mesh is sized.
        var triangles = new List<(int A, int B, int C)>(p.GetTriangleIndices());
        // Amounts to more than MaxVertices triangles; the long arithmetic keeps the multiplication
        // by 3 from overflowing.
        if ((long)triangles.Count * 3 > ArchiveLimits.MaxVertices * 3L)
        {
            throw new ArchiveException($"mesh '{name}' has {triangles.Count} triangles (limit {ArchiveLimits.MaxVertices})");
        }
        // Primitives of one named glTF mesh all carry that mesh's name; the caller's name is the
        // fallback and the one used in errors.
        var mesh = new Mesh { Name = string.IsNullOrEmpty(p.LogicalParent.Name) ? name : p.LogicalParent.Name };
        // The flags decide which optional arrays exist, so the null-forgiving writes below must
        // stay under the same conditions as these flags.
        mesh.Resize(count, triangles.Count * 3, uv != null, uv2 != null, normal != null, color != null);

        var pos = position.AsVector3Array();
        for (int i = 0; i < count; i++)
        {
            mesh.Positions[i] = GltfConvert.Position(pos[i]);
        }
        if (normal != null)
        {
            var n = normal.AsVector3Array();
            for (int i = 0; i < count; i++)
            {
                mesh.Normals![i] = GltfConvert.Position(n[i]);
            }
        }
        if (uv != null)
        {
            var t = uv.AsVector2Array();
            for (int i = 0; i < count; i++)
            {
                mesh.UV![i] = GltfConvert.UV(t[i]);
            }
        }
        if (uv2 != null)
        {
            var t = uv2.AsVector2Array();
            for (int i = 0; i < count; i++)
            {
                mesh.UV2![i] = GltfConvert.UV(t[i]);
            }
        }
        if (color != null)
        {
            // Colours stored without alpha get an alpha of 1.
            var c = color.AsColorArray(1f);
            for (int i = 0; i < count; i++)
            {
                mesh.Colors![i] = c[i];
            }
        }
        int t3 = 0;
        foreach (var (a, b, c) in triangles)
        {
            // The cast turns a negative index into a huge one, so one comparison covers both ends.
            // GltfModel.Parse switches the library's validation off and relies on this test.
            if ((uint)a >= count || (uint)b >= count || (uint)c >= count)
            {
                throw new ArchiveException($"mesh '{name}' has an index beyond its {count} vertices");
            }
            // Mirroring z turns the winding around; swap two corners to keep the front.
            mesh.Indices[t3++] = (uint)a;
            // Corners (0, 1, 2) are therefore stored as 0, 2, 1.
            mesh.Indices[t3++] = (uint)c;
            mesh.Indices[t3++] = (uint)b;
        }
        // All three are needed; joints and weights on a mesh read without a skin are ignored, and
        // the mesh stays unskinned.
        if (skin != null && joints != null && weights != null)
        {
            ReadSkin(mesh, skin, joints, weights, count, name);
        }
        // Tangents from the file take precedence over generated ones, and neither kind is set
        // without normals.
        if (mesh.Normals != null && tangent != null)
        {
            var t = tangent.AsVector4Array();
            var tangents = new Vector4[count];
            for (int i = 0; i < count; i++)
            {
                tangents[i] = GltfConvert.Tangent(t[i]);
            }
            mesh.SetTangents(tangents);
        }
        else if (mesh.Normals != null && mesh.UV != null && p.Material?.FindChannel("Normal")?.Texture != null)
        {
            // Generated only when the glTF material has a normal texture. Generate works from the
            // mesh itself, so this must stay after the arrays and indices are filled.
            mesh.SetTangents(Tangents.Generate(mesh));
        }
        ReadMorphTargets(p, mesh, count, name);
        // Comes last, when all the mesh's data is in place.
        mesh.MarkChanged();
        return mesh;
    }

    private static void ReadMorphTargets(MeshPrimitive p, Mesh mesh, int count, string name)
    {
        int targets = p.MorphTargetsCount;
        if (targets == 0)
        {
            return;
        }
        // Checked before the loop because each target costs up to two more arrays of the full
        // vertex count.
        if (targets > ArchiveLimits.MaxMorphTargets)
        {
            throw new ArchiveException($"mesh '{name}' has {targets} morph targets (limit {ArchiveLimits.MaxMorphTargets})");
        }
        var list = new MorphTarget[targets];
        for (int t = 0; t < targets; t++)
        {
            var accessors = p.GetMorphTargetAccessors(t);
            // A target without positions gets zero offsets, which move nothing, while one without
            // normals passes null.
            list[t] = new MorphTarget(Offsets(accessors.GetValueOrDefault("POSITION"), count, name) ?? new Vector3[count],
                Offsets(accessors.GetValueOrDefault("NORMAL"), count, name));
        }
        mesh.MorphTargets = list;
    }

    private static Vector3[]? Offsets(Accessor? a, int count, string name)
    {
        if (Same(a, count, name) is not Accessor accessor)
        {
            return null;
        }
        var v = accessor.AsVector3Array();
        var result = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Offsets take the same conversion as the base positions and normals, so that they add
            // up along the same axes.
            result[i] = GltfConvert.Position(v[i]);
        }
        return result;
    }

    private static void ReadSkin(Mesh mesh, Skin skin, Accessor joints, Accessor weights, int count, string name)
    {
        int bones = skin.JointsCount;
        var j = joints.AsVector4Array();
        var w = weights.AsVector4Array();
        var boneIndices = new Vector4[count];
        var boneWeights = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            Vector4 ji = j[i];
            // Joint values index the skin's joint list, not the model's nodes: with 2 bones only 0
            // and 1 pass. All four are tested, even where the weight is zero.
            if (ji.X >= bones || ji.Y >= bones || ji.Z >= bones || ji.W >= bones || ji.X < 0 || ji.Y < 0 || ji.Z < 0 || ji.W < 0)
            {
                throw new ArchiveException($"mesh '{name}' weights a vertex to a joint beyond its {bones}");
            }
            boneIndices[i] = ji;
            boneWeights[i] = w[i];
        }
        var bind = new Matrix4x4[bones];
        for (int b = 0; b < bones; b++)
        {
            // Item2 is the joint's inverse bind matrix. The array keeps the skin's joint order,
            // which is what the bone indices refer to.
            bind[b] = GltfConvert.Matrix(skin.GetJoint(b).Item2);
        }
        mesh.SetSkin(boneIndices, boneWeights, bind);
    }

    private static Accessor? Same(Accessor? a, int count, string name)
    {
        // Every array is read with the position count as its bound, so 24 positions with 20
        // normals must fail here.
        if (a != null && a.Count != count)
        {
            throw new ArchiveException($"mesh '{name}' has attributes of different lengths ({a.Count} and {count})");
        }
        return a;
    }
}
