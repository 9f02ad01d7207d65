namespace Cradle.Bench;

/// <summary>
/// One benchmark. It measures its subject and a baseline in the same run and reports the ratio, never an
/// absolute time alone. Write results with <see cref="Results"/>.
/// </summary>
public interface IBench
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs and returns the process exit code.</summary>
    int Run(string[] args);
}
