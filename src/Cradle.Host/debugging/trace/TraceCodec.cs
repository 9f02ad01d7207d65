namespace Cradle.Host.Debugging.Trace;

/// <summary>
/// Writes and reads the fields of one callback record from the packed arguments the entries hand to
/// <see cref="DebugHook"/>. The before part holds what the module passed (values, strings, handle
/// variables, the bytes of buffers the host reads); the after part the result and what the host wrote
/// (handle variables, out-pointers, buffers). docs/trace-format.md describes the bytes.
/// </summary>
public static unsafe class TraceCodec
{
    public const int MaxFields = 16;

    /// <summary>Bytes of one morph record: 32 name bytes and a float.</summary>
    public const int MorphRecordSize = 36;

    /// <summary>Most bytes one fixed-size field takes (a 64-bit varint, or a flag and one).</summary>
    private const int MaxFixed = 11;

    /// <summary>Keeps what the after part needs from before the call in the spare word after the arguments.</summary>
    public static void Stash(int slot, ulong* a)
    {
        if (!CallbackSchema.NeedsStash[slot])
        {
            return;
        }
        FieldKind[] k = CallbackSchema.Kinds[slot];
        for (int i = 0; i < k.Length; i++)
        {
            if (k[i] == FieldKind.OutI32)
            {
                int* p = (int*)(nint)a[i];
                a[k.Length] = p == null ? 0 : (ulong)(uint)*p;
            }
        }
    }

    /// <summary>Writes the record's type and slot bytes and its before part.</summary>
    public static void EncodeBefore(TraceBuffer b, byte type, int slot, ulong* a)
    {
        FieldKind[] kinds = CallbackSchema.Kinds[slot];
        b.Reserve(2 + MaxFixed * kinds.Length);
        b.PutByte(type);
        b.PutByte((byte)slot);
        for (int i = 0; i < kinds.Length; i++)
        {
            ulong v = a[i];
            switch (kinds[i])
            {
                case FieldKind.I32:
                    b.PutVarS((int)v);
                    break;
                case FieldKind.U32:
                case FieldKind.U64:
                    b.PutVarU(v);
                    break;
                case FieldKind.F32:
                    b.PutRaw32((uint)v);
                    break;
                case FieldKind.Handle:
                case FieldKind.OutI32:
                    PutVariable(b, kinds[i], v);
                    break;
                case FieldKind.OutF32:
                case FieldKind.Ptr:
                case FieldKind.Out:
                    b.PutByte(v == 0 ? (byte)0 : (byte)1);
                    break;
                default:
                    Run(b, slot, i, a);
                    b.Reserve(MaxFixed * (kinds.Length - i));
                    break;
            }
        }
    }

    private static void Run(TraceBuffer b, int slot, int i, ulong* a)
    {
        FieldShape[] fields = CallbackSchema.Callbacks[slot].Fields;
        FieldShape f = fields[i];
        ulong v = a[i];
        switch (f.Kind)
        {
            case FieldKind.Str:
                b.CString((byte*)(nint)v);
                break;
            case FieldKind.In:
                b.Run((byte*)(nint)v, InSize(f, fields, a));
                break;
            case FieldKind.Morph:
                // The host reads the records only for a live model; a stale handle may come with stale pointers.
                EncodeMorph(b, HostTables.NamesModel((ulong*)(nint)a[0]) ? (nint*)(nint)v : null, (int)a[f.SizeArg]);
                break;
        }
    }

    /// <summary>Writes the record's type and slot bytes and its after part.</summary>
    public static void EncodeAfter(TraceBuffer b, byte type, int slot, ulong* a, ulong r)
    {
        CallbackShape shape = CallbackSchema.Callbacks[slot];
        FieldKind[] kinds = CallbackSchema.Kinds[slot];
        b.Reserve(2 + MaxFixed * (kinds.Length + 1));
        b.PutByte(type);
        b.PutByte((byte)slot);
        EncodeResult(b, shape.Result, r);
        for (int i = 0; i < kinds.Length; i++)
        {
            ulong v = a[i];
            switch (kinds[i])
            {
                case FieldKind.Handle:
                case FieldKind.OutI32:
                    PutVariable(b, kinds[i], v);
                    break;
                case FieldKind.OutF32:
                    // The ray cast writes its point and normal only on a hit; a miss (-1) leaves them as they were.
                    if (v == 0 || (int)r == -1)
                    {
                        b.PutByte(0);
                    }
                    else
                    {
                        b.PutByte(1);
                        b.PutRaw32(*(uint*)(nint)v);
                    }
                    break;
                case FieldKind.Out:
                    b.Run((byte*)(nint)v, OutSize(shape.Fields[i], a, kinds.Length, r));
                    b.Reserve(MaxFixed * (kinds.Length - i));
                    break;
            }
        }
    }

    // The module's variable behind a handle or int32_t* argument: a null flag, then its value. Written the
    // same before the call (what the module passed) and after (what the host left there).
    private static void PutVariable(TraceBuffer b, FieldKind kind, ulong v)
    {
        if (v == 0)
        {
            b.PutByte(0);
            return;
        }
        b.PutByte(1);
        if (kind == FieldKind.Handle)
        {
            b.PutVarU(*(ulong*)(nint)v);
        }
        else
        {
            b.PutVarS(*(int*)(nint)v);
        }
    }

    private static void ReadVariable(ref TraceSpanReader r, FieldKind kind, ref DecodedField x)
    {
        x.Null = r.Byte() == 0;
        x.Value = x.Null ? 0 : kind == FieldKind.Handle ? r.VarU() : (uint)(int)r.VarS();
    }

    public static void EncodeResult(TraceBuffer b, ResultKind kind, ulong r)
    {
        switch (kind)
        {
            case ResultKind.I32:
                b.VarS((int)r);
                break;
            case ResultKind.U32:
            case ResultKind.U64:
                b.VarU(r);
                break;
            case ResultKind.F32:
                b.Raw32((uint)r);
                break;
        }
    }

    /// <summary>Bytes the host reads from an input buffer, from the packed arguments.</summary>
    public static long InSize(FieldShape f, FieldShape[] fields, ulong* a)
    {
        if (f.Size == SizeRule.Fixed)
        {
            return f.SizeArg;
        }
        long n = fields[f.SizeArg].Kind == FieldKind.U32 ? (uint)a[f.SizeArg] : (int)a[f.SizeArg];
        return n <= 0 ? 0 : n * f.Scale;
    }

    private static long OutSize(FieldShape f, ulong* a, int fieldCount, ulong r)
    {
        switch (f.Size)
        {
            case SizeRule.Fixed:
                return f.SizeArg;
            case SizeRule.Result:
            {
                int size = (int)a[f.SizeArg];
                int n = (int)r;
                return size >= 1 && n >= 1 && n < size ? n : 0;
            }
            case SizeRule.CountAfter:
            {
                int* count = (int*)(nint)a[f.SizeArg];
                if (count == null)
                {
                    return 0;
                }
                int capacity = (int)a[fieldCount];
                int n = *count;
                return n < 0 || capacity < 0 ? 0 : Math.Min(n, capacity);
            }
            default:
                return 0;
        }
    }

    private static void EncodeMorph(TraceBuffer b, nint* pointers, int count)
    {
        if (pointers == null || count < 1)
        {
            b.VarU(0);
            return;
        }
        b.VarU((ulong)count + 1);
        for (int i = 0; i < count; i++)
        {
            byte* rec = (byte*)pointers[i];
            if (rec == null)
            {
                b.Byte(0);
                continue;
            }
            b.Byte(1);
            b.Bytes(new ReadOnlySpan<byte>(rec, MorphRecordSize));
        }
    }

    public static void DecodeBefore(ref TraceSpanReader r, int slot, scoped Span<DecodedField> d)
    {
        FieldShape[] fields = CallbackSchema.Callbacks[slot].Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            ref DecodedField x = ref d[i];
            x = default;
            switch (fields[i].Kind)
            {
                case FieldKind.I32:
                    x.Value = (uint)(int)r.VarS();
                    break;
                case FieldKind.U32:
                case FieldKind.U64:
                    x.Value = r.VarU();
                    break;
                case FieldKind.F32:
                    x.Value = r.Raw32();
                    break;
                case FieldKind.Str:
                case FieldKind.In:
                    x.Null = !r.Run(out x.Offset, out x.Length);
                    break;
                case FieldKind.Handle:
                case FieldKind.OutI32:
                    ReadVariable(ref r, fields[i].Kind, ref x);
                    break;
                case FieldKind.OutF32:
                case FieldKind.Ptr:
                case FieldKind.Out:
                    x.Null = r.Byte() == 0;
                    break;
                case FieldKind.Morph:
                {
                    ulong n = r.VarU();
                    if (n > int.MaxValue)
                    {
                        throw new InvalidDataException("The trace holds an impossible morph count.");
                    }
                    x.Null = n == 0;
                    x.Count = n == 0 ? 0 : (int)(n - 1);
                    x.Offset = r.Position;
                    for (int k = 0; k < x.Count; k++)
                    {
                        if (r.Byte() != 0)
                        {
                            r.Skip(MorphRecordSize);
                        }
                    }
                    x.Length = r.Position - x.Offset;
                    break;
                }
            }
        }
    }

    /// <summary>Reads an after part into <paramref name="d"/> (only the fields the host writes are set) and returns the result.</summary>
    public static ulong DecodeAfter(ref TraceSpanReader r, int slot, scoped Span<DecodedField> d)
    {
        CallbackShape shape = CallbackSchema.Callbacks[slot];
        ulong result = DecodeResult(ref r, shape.Result);
        FieldShape[] fields = shape.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            ref DecodedField x = ref d[i];
            x = default;
            switch (fields[i].Kind)
            {
                case FieldKind.Handle:
                case FieldKind.OutI32:
                    ReadVariable(ref r, fields[i].Kind, ref x);
                    break;
                case FieldKind.OutF32:
                    x.Null = r.Byte() == 0;
                    x.Value = x.Null ? 0 : r.Raw32();
                    break;
                case FieldKind.Out:
                    x.Null = !r.Run(out x.Offset, out x.Length);
                    break;
            }
        }
        return result;
    }

    public static ulong DecodeResult(ref TraceSpanReader r, ResultKind kind) => kind switch
    {
        ResultKind.I32 => (uint)(int)r.VarS(),
        ResultKind.U32 or ResultKind.U64 => r.VarU(),
        ResultKind.F32 => r.Raw32(),
        _ => 0,
    };
}
