namespace Cradle.Tests.Support;

/// <summary>Paths in the source tree and the build output.</summary>
public static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Configuration =>
#if DEBUG
        "Debug";
#else
        "Release";
#endif

    /// <summary>The built executable's folder (cradle.dll and the demo module beside it).</summary>
    public static string CradleDir => Path.Combine(Root, "src", "Cradle", "bin", Configuration, "net10.0");

    public static string CradleDll => Path.Combine(CradleDir, "cradle.dll");

    public static string SdkDir => Path.Combine(Root, "sdk");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cradle.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The source tree (Cradle.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
