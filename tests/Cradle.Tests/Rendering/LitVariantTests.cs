/*
 * Builds lit shader variants for many combinations of feature bits and checks that each makes a GL
 * program, then that asking for the same combination twice returns the same shader object.
 * FeatureSets supplies the combinations as raw uint values, which the theory casts back to
 * LitFeatures.
 */
using Cradle.Engine.Rendering;
using Cradle.Tests.Support;

namespace Cradle.Tests.Rendering;

public sealed class LitVariantTests
{
    // Each feature alone, everything at once, and the lit + fog modes: a variant that fails to build would
    // leave its draws blank.
    public static TheoryData<uint> FeatureSets()
    {
        // The set drops the repeat that arises when the bit is Normals itself.
        var unique = new SortedSet<uint>();
        // Covers bits 0 to 16; a feature given a higher bit is not tested until both loops are
        // extended.
        for (int bit = 0; bit <= 16; bit++)
        {
            unique.Add(1u << bit);
            unique.Add((1u << bit) | (uint)LitFeatures.Normals);
        }
        var sets = new TheoryData<uint>();
        foreach (uint s in unique)
        {
            sets.Add(s);
        }
        uint all = 0;
        for (int bit = 0; bit <= 16; bit++)
        {
            all |= 1u << bit;
        }
        sets.Add(all);
        sets.Add(all & ~(uint)LitFeatures.Normals);
        sets.Add((uint)(LitFeatures.Normals | LitFeatures.FogLinear | LitFeatures.MetallicRoughness | LitFeatures.Shadow));
        return sets;
    }

    [Theory]
    [MemberData(nameof(FeatureSets))]
    public void Every_feature_set_compiles_and_links(uint features)
    {
        // Nothing is drawn to the target. Declared first, it is disposed after the program.
        using var target = new GlTarget(4, 4);
        Shader shader = LitVariants.Get((LitFeatures)features);
        using var program = new GlProgram(GlContext.Get(), shader);
        Assert.NotEqual(0u, program.Program);
    }

    [Fact]
    public void A_feature_set_is_built_once()
    {
        Shader a = LitVariants.Get(LitFeatures.Normals | LitFeatures.MainTexture);
        // Another set is requested in between, so remembering only the latest shader would not
        // pass.
        LitVariants.Get(LitFeatures.Normals);
        Assert.Same(a, LitVariants.Get(LitFeatures.Normals | LitFeatures.MainTexture));
    }
}
