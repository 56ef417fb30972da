using System.Reflection;

// Every public static class here with a `public static void Run()` is a benchmark; run them all,
// or only those whose names contain one of the arguments.
var benches = typeof(Bench.CoreBench).Assembly.GetTypes()
    .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Namespace == "Bench")
    .Select(t => (t, m: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)))
    .Where(x => x.m is not null)
    .OrderBy(x => x.t.Name, StringComparer.Ordinal)
    .ToList();
var filter = args.Where(a => !a.StartsWith('-')).ToArray();
foreach (var (t, m) in benches)
{
    if (filter.Length > 0 && !filter.Any(f => t.Name.Contains(f, StringComparison.OrdinalIgnoreCase))) continue;
    Console.WriteLine($"== {t.Name}");
    m!.Invoke(null, null);
}
