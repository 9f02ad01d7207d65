using System.Numerics;
using System.Runtime.CompilerServices;
using Cradle.Engine.Animation;
using Cradle.Engine.Scene;
using Silk.NET.OpenGL;
using FogMode = Cradle.Engine.Scene.FogMode;

namespace Cradle.Engine.Rendering;

// Fog, lightmaps and skinning: the per-draw uniforms of the scene features.
public sealed partial class GlRenderer
{
    private readonly ConditionalWeakTable<GlProgram, SceneUniforms> m_SceneUniforms = [];
    private readonly Matrix4x4[] m_Palette = new Matrix4x4[Skinning.MaxBones];

    private GlProgram? m_UniformsProgram;
    private SceneUniforms? m_UniformsOfProgram;

    // Fog belongs to perspective views: an orthographic camera (the UI's, far from what it shows) draws
    // without it. Set at the start of each camera's pass.
    private bool m_PassFog = true;

    private SceneUniforms Uniforms(GlProgram p)
    {
        if (p == m_UniformsProgram)
        {
            return m_UniformsOfProgram!;
        }
        if (!m_SceneUniforms.TryGetValue(p, out SceneUniforms? u))
        {
            u = new SceneUniforms(m_Gl, p);
            m_SceneUniforms.Add(p, u);
        }
        m_UniformsProgram = p;
        m_UniformsOfProgram = u;
        return u;
    }

    partial void BindFog(GlProgram program)
    {
        SceneUniforms u = Uniforms(program);
        // Lit variants have the mode compiled in and only take the colour and distances.
        if (u.FogMode < 0 && u.FogColor < 0)
        {
            return;
        }
        GL gl = m_Gl;
        int on = FogModeNow();
        if (u.FogMode >= 0 && on != u.LastFogMode)
        {
            gl.Uniform1(u.FogMode, on);
            u.LastFogMode = on;
        }
        if (on == 0)
        {
            return;
        }
        Vector4 c = RenderSettings.FogColor;
        var f = new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity);
        if (c != u.LastFogColor || f != u.LastFogParams)
        {
            gl.Uniform4(u.FogColor, c.X, c.Y, c.Z, c.W);
            gl.Uniform3(u.FogParams, f.X, f.Y, f.Z);
            u.LastFogColor = c;
            u.LastFogParams = f;
        }
    }

    partial void BindLightmap(MeshRenderer renderer, GlProgram program)
    {
        SceneUniforms u = Uniforms(program);
        if (u.LightmapOn < 0 && u.LightmapUnit < 0)
        {
            return;
        }
        GL gl = m_Gl;
        Texture2D? lightmap = LightmapFor(renderer);
        bool on = lightmap != null && u.LightmapUnit >= 0;
        if (u.LightmapOn >= 0 && (on ? 1 : 0) != u.LastLightmapOn)
        {
            gl.Uniform1(u.LightmapOn, on ? 1 : 0);
            u.LastLightmapOn = on ? 1 : 0;
        }
        if (!on)
        {
            return;
        }
        Vector4 st = renderer.LightmapScaleOffset;
        gl.Uniform4(u.LightmapST, st.X, st.Y, st.Z, st.W);
        m_State.ActiveUnit(u.LightmapUnit);
        m_State.BindTexture(u.LightmapUnit, Sync(lightmap));
    }

    partial void BindSkinning(SkinnedMeshRenderer? renderer, GlProgram program) => UploadSkinning(renderer, Uniforms(program));

    private unsafe void UploadSkinning(SkinnedMeshRenderer? renderer, SceneUniforms u)
    {
        if (u.Skinned < 0 && u.Bones < 0)
        {
            return;
        }
        GL gl = m_Gl;
        int count = renderer != null && renderer.SharedMesh?.BoneWeights != null ? Skinning.ComputePalette(renderer, m_Palette) : 0;
        if (u.Skinned >= 0 && (count > 0 ? 1 : 0) != u.LastSkinned)
        {
            gl.Uniform1(u.Skinned, count > 0 ? 1 : 0);
            u.LastSkinned = count > 0 ? 1 : 0;
        }
        if (count > 0 && u.Bones >= 0)
        {
            // Bone indices past the renderer's bones read the identity: entries a longer palette left in
            // the program are reset, the rest already hold it (a program's uniforms start at zero, so the
            // first upload covers the whole palette).
            int upload = u.LastBoneCount < 0 ? m_Palette.Length : Math.Max(count, u.LastBoneCount);
            for (int i = count; i < upload; i++)
            {
                m_Palette[i] = Matrix4x4.Identity;
            }
            fixed (Matrix4x4* p = m_Palette)
            {
                gl.UniformMatrix4(u.Bones, (uint)upload, false, (float*)p);
            }
            u.LastBoneCount = count;
        }
    }
}
