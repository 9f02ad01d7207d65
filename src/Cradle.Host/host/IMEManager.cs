namespace Cradle.Host;

// Not built yet: every entry accepts its arguments and does nothing (neutral result).
public static unsafe class IMEManager
{
    public static void SetIME(nint strDefaultUTF8, int nCount) {}
    public static void GetIME(nint pInput, int* nCount) {}
    public static void CopyText(nint strUTF8, int nCount) {}
}
