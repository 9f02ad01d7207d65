/*
 * Builds source text from the methods that carry the callback attribute. Initialize wires up the
 * pipeline: Read turns each marked method into either a Callback or an error, and Emit receives
 * them all together. Emit reports the errors, checks that the numbers form an unbroken run and
 * passes the ordered table to Emitter, which supplies the text of four sources. Any error stops
 * the output as a whole, so no source is ever made from a partial table.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Cradle.Host.Generators;

/// <summary>
/// Reads the methods marked [Callback(n)] in the host's CallbackTable (the one description of the module
/// boundary) and writes everything that follows from it: the entry table, the unmanaged entries, the
/// invoker, the schema the debugging tools read, slot numbers and named argument views.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class CallbackTableGenerator : IIncrementalGenerator
{
    private const string Ns = "Cradle.Host.Abi";

    /// <summary>
    /// The message format is just "{0}", so each place that reports it supplies the whole sentence.
    /// </summary>
    private static readonly DiagnosticDescriptor s_Bad = new(
        "CRADLE001", "Bad callback description", "{0}", "Cradle.Abi", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValuesProvider<(Callback? Callback, Diagnostic? Error)> callbacks = context.SyntaxProvider.ForAttributeWithMetadataName(
            Ns + ".CallbackAttribute",
            static (node, _) => true,
            static (ctx, _) => Read((IMethodSymbol)ctx.TargetSymbol, ctx.Attributes[0]));
        // Collect gathers the methods into one array, because gaps and repeats in the numbering
        // can only be found by looking at the whole table.
        context.RegisterSourceOutput(callbacks.Collect(), static (spc, all) => Emit(spc, all));
    }

    /// <summary>
    /// One half of the returned pair is null: the error when the method is usable, the callback
    /// when it is not. The first problem found ends the reading of that method.
    /// </summary>
    private static (Callback?, Diagnostic?) Read(IMethodSymbol m, AttributeData attr)
    {
        Location? where = m.Locations.FirstOrDefault();
        var cb = new Callback
        {
            Number = (int)attr.ConstructorArguments[0].Value!,
            Name = m.Name,
            Slot = "p" + m.Name,
            Where = where,
        };
        foreach (KeyValuePair<string, TypedConstant> named in attr.NamedArguments)
        {
            if (named.Key == "Slot" && named.Value.Value is string slot)
            {
                cb.Slot = slot;
            }
        }
        Kind? result = m.ReturnsVoid ? Kind.Void : ValueKind(m.ReturnType);
        // What passes is void or a plain 32-bit or 64-bit number. Strings and pointers are refused
        // as results, and null means the type is not known at all.
        if (result is null or Kind.Str or Kind.Handle or Kind.OutI32 or Kind.OutF32 or Kind.Ptr)
        {
            return (null, Diagnostic.Create(s_Bad, where, $"{m.Name} returns {m.ReturnType}, which no callback can return"));
        }
        cb.Result = result.Value;
        foreach (IParameterSymbol p in m.Parameters)
        {
            var param = new Param { Name = p.Name };
            // Keeps the kind that follows from the type alone; param.Kind may be replaced below,
            // and the check for nint needs the unreplaced one.
            Kind? k = ValueKind(p.Type);
            if (k == null)
            {
                return (null, Diagnostic.Create(s_Bad, where, $"{m.Name}: parameter {p.Name} of type {p.Type} cannot cross the boundary"));
            }
            param.Kind = k.Value;
            foreach (AttributeData a in p.GetAttributes())
            {
                string? role = a.AttributeClass?.Name;
                ImmutableArray<TypedConstant> args = a.ConstructorArguments;
                switch (role)
                {
                    case "ReadsAttribute":
                        param.Kind = Kind.In;
                        param.Rule = "Arg";
                        param.SizeName = (string)args[0].Value!;
                        param.Scale = args.Length > 1 ? (int)args[1].Value! : 1;
                        break;
                    case "WritesAttribute":
                        param.Kind = Kind.Out;
                        // One argument is a fixed size. Otherwise the first names a rule and the
                        // second the parameter that rule refers to.
                        if (args.Length == 1)
                        {
                            param.Rule = "Fixed";
                            param.SizeArg = (int)args[0].Value!;
                        }
                        else
                        {
                            // An enum value in attribute data arrives as its underlying number, so
                            // it is converted and then matched by RuleName.
                            param.Rule = RuleName(System.Convert.ToInt32(args[0].Value, System.Globalization.CultureInfo.InvariantCulture));
                            param.SizeName = (string)args[1].Value!;
                        }
                        break;
                    case "MorphAttribute":
                        param.Kind = Kind.Morph;
                        param.Rule = "Arg";
                        param.SizeName = (string)args[0].Value!;
                        break;
                    default:
                        // Goes on to the next attribute, so that one with no role here does not
                        // force the parameter to be an nint.
                        continue;
                }
                if (k != Kind.Ptr)
                {
                    return (null, Diagnostic.Create(s_Bad, where, $"{m.Name}: the buffer {p.Name} must be an nint"));
                }
            }
            cb.Params.Add(param);
        }
        // Runs only after all parameters are in the list, since a buffer may come before the
        // parameter that holds its size. With (nint data, int count) and data sized by "count",
        // SizeArg becomes 1.
        foreach (Param p in cb.Params.Where(p => p.SizeName != null))
        {
            p.SizeArg = cb.Params.FindIndex(q => q.Name == p.SizeName);
            if (p.SizeArg < 0)
            {
                return (null, Diagnostic.Create(s_Bad, where, $"{m.Name}: {p.Name} takes its size from {p.SizeName}, which is no parameter"));
            }
        }
        return (cb, null);
    }

    // The values of the host's SizeRule enum, in its order.
    private static string RuleName(int v) => v switch
    {
        1 => "Arg",
        2 => "Fixed",
        3 => "Result",
        4 => "CountAfter",
        _ => "None",
    };

    /// <summary>
    /// Gives the kind that the bare type implies, or null if it cannot cross. In, Out and Morph
    /// never come from here; they are set from attributes in Read.
    /// </summary>
    private static Kind? ValueKind(ITypeSymbol t)
    {
        if (t is IPointerTypeSymbol ptr)
        {
            return ptr.PointedAtType.SpecialType switch
            {
                SpecialType.System_UInt64 => Kind.Handle,
                SpecialType.System_Int32 => Kind.OutI32,
                SpecialType.System_Single => Kind.OutF32,
                _ => null,
            };
        }
        return t.SpecialType switch
        {
            SpecialType.System_Int32 => Kind.I32,
            SpecialType.System_UInt32 => Kind.U32,
            SpecialType.System_Single => Kind.F32,
            SpecialType.System_UInt64 => Kind.U64,
            SpecialType.System_String => Kind.Str,
            SpecialType.System_IntPtr => Kind.Ptr,
            _ => null,
        };
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<(Callback? Callback, Diagnostic? Error)> all)
    {
        bool failed = false;
        // Goes through all entries before stopping, so that one build shows the error of each bad
        // method.
        foreach ((_, Diagnostic? e) in all)
        {
            if (e != null)
            {
                spc.ReportDiagnostic(e);
                failed = true;
            }
        }
        if (failed || all.IsEmpty)
        {
            return;
        }
        // No callback is null here, because an entry without one carries an error and has already
        // led to the return above.
        List<Callback> table = all.Select(c => c.Callback!).OrderBy(c => c.Number).ToList();
        for (int i = 0; i < table.Count; i++)
        {
            // After sorting, position i must hold number i + 1. Numbers 1, 2, 4 fail at i = 2, and
            // so do 1, 2, 2, so this one test finds both gaps and repeats.
            if (table[i].Number != i + 1)
            {
                spc.ReportDiagnostic(Diagnostic.Create(s_Bad, table[i].Where, $"{table[i].Name} is numbered {table[i].Number}; the table's numbers run 1..{table.Count} without gaps or repeats"));
                return;
            }
        }
        spc.AddSource("CallbackTable.Entries.g.cs", Emitter.Entries(table));
        spc.AddSource("CallbackInvoker.g.cs", Emitter.Invoker(table));
        spc.AddSource("CallbackSchema.g.cs", Emitter.Schema(table));
        spc.AddSource("CallbackArgs.g.cs", Emitter.Args(table));
    }
}
