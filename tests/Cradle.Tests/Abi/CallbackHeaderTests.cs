using System.Reflection;
using System.Text;
using Cradle.Host.Abi;
using Cradle.Tests.Support;

namespace Cradle.Tests.Abi;

/// <summary>The C header module authors build against and the host's description of the table agree.</summary>
public sealed class CallbackHeaderTests
{
    private static string HeaderPath => Path.Combine(Repo.SdkDir, "cradle_gamedll.h");

    [Fact]
    public void The_header_is_what_the_description_writes()
    {
        string header = File.ReadAllText(HeaderPath);
        string written = HeaderText.Rewrite(header);
        if (Environment.GetEnvironmentVariable("CRADLE_REGENERATE") == "1" && written != header)
        {
            File.WriteAllText(HeaderPath, written);
            header = written;
        }
        Assert.Equal(written, header);
    }

    /// <summary>
    /// The C compiler reads the header and checks it against the entries as the host compiled them: each
    /// slot's function type (arity, argument and result types, const included), the X-macro's numbers,
    /// slot names and callback names in order, the count and GameDll_SetSystemInfo's parameter list.
    /// </summary>
    [Fact]
    public void The_compiler_finds_the_headers_table_equal_to_the_entries()
    {
        NativeProbe.Build("header_check", CheckSource());
    }

    [Fact]
    public void The_check_fails_when_a_type_or_the_order_differs()
    {
        // The check itself must be able to fail: a swapped pair and a wrong argument type are caught.
        string source = CheckSource();
        string swapped = source.Replace("expect_53_pPrefabSetPosition_PrefabSetPosition", "expect_53_pPrefabSetScale_PrefabSetScale");
        var e = Assert.Throws<InvalidOperationException>(() => NativeProbe.Build("header_check_order", swapped));
        Assert.Contains("expect_53_pPrefabSetPosition_PrefabSetPosition", e.Message);
        string retyped = source.Replace("typedef void (*host_53)(uint64_t*, float, float, float);", "typedef void (*host_53)(uint64_t*, float, float, int32_t);");
        e = Assert.Throws<InvalidOperationException>(() => NativeProbe.Build("header_check_type", retyped));
        Assert.Contains("pPrefabSetPosition_fn", e.Message);
    }

    /// <summary>C text of the types of the host's compiled entries, and the asserts over the header.</summary>
    private static string CheckSource()
    {
        var s = new StringBuilder("#include \"cradle_gamedll.h\"\n");
        s.Append("#define SAME(a, b) _Static_assert(__builtin_types_compatible_p(a, b), #a \" is not the host's entry type\")\n");
        s.Append($"_Static_assert(GAMEDLL_CALLBACK_COUNT == {CallbackTable.Count}, \"count\");\n");
        var hostTypes = new List<string>();
        for (int i = 0; i < CallbackTable.Count; i++)
        {
            CallbackShape c = CallbackSchema.Callbacks[i];
            MethodInfo entry = typeof(CallbackTable).GetMethod("Entry_" + c.Name, BindingFlags.NonPublic | BindingFlags.Static)
                ?? throw new InvalidOperationException($"no entry for {c.Name}");
            Assert.Equal(c.Fields.Select(f => f.Name), entry.GetParameters().Select(p => p.Name));
            string args = string.Join(", ", entry.GetParameters().Select(p => CTypeOf(p.ParameterType)));
            s.Append($"typedef {CTypeOf(entry.ReturnType)} (*host_{i + 1})({(args.Length == 0 ? "void" : args)});\n");
            s.Append($"enum {{ expect_{i + 1}_{c.Slot}_{c.Name} = {i + 1} }};\n");
            hostTypes.Add($"host_{i + 1}");
        }
        s.Append("#define X(n, slot, name) SAME(slot##_fn, host_##n); _Static_assert(expect_##n##_##slot##_##name == n, #slot);\n");
        s.Append("GAMEDLL_CALLBACKS(X)\n#undef X\n");
        s.Append($"SAME(__typeof__(&GameDll_SetSystemInfo), void (*)({string.Join(", ", hostTypes)}));\n");
        return s.ToString();
    }

    /// <summary>The C type a module passes for each type an entry takes (independent of the header writer).</summary>
    private static string CTypeOf(Type t) => t switch
    {
        _ when t == typeof(void) => "void",
        _ when t == typeof(int) => "int32_t",
        _ when t == typeof(uint) => "uint32_t",
        _ when t == typeof(float) => "float",
        _ when t == typeof(ulong) => "uint64_t",
        _ when t == typeof(nint) => "void*",
        _ when t == typeof(byte*) => "const char*",
        _ when t == typeof(ulong*) => "uint64_t*",
        _ when t == typeof(int*) => "int32_t*",
        _ when t == typeof(float*) => "float*",
        _ => throw new InvalidOperationException($"no C type for {t}"),
    };
}
