using Cradle.Bench;

// dotnet run -c Release --project bench/Cradle.Bench -- NAME [ARGS]; without a name, lists the benchmarks.
var benches = typeof(IBench).Assembly.GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();
if (args.Length == 0 || benches.All(b => b.Name != args[0]))
{
    Console.WriteLine("benchmarks:");
    foreach (var b in benches)
    {
        Console.WriteLine($"  {b.Name,-16} {b.Description}");
    }
    return args.Length == 0 ? 0 : 2;
}
return benches.First(b => b.Name == args[0]).Run(args[1..]);
