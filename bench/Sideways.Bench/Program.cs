using System.Reflection;

// Benchmark harness: `dotnet run -c Release --project bench/Sideways.Bench -- <name> [args]`.
// Each benchmark is a static class named <Name>Bench with `public static void Run(string[] args)`.
// `--markdown FILE` (anywhere in the arguments) writes the rows the benchmarks added with Figures.Add into the table
// of FILE (the README's), replacing only the rows of the benchmarks that ran.
string? markdown = null;
int flag = Array.IndexOf(args, "--markdown");
if (flag >= 0)
{
    if (flag + 1 >= args.Length || !File.Exists(args[flag + 1]))
    {
        Console.Error.WriteLine("--markdown needs an existing file, such as README.md");
        return 2;
    }
    markdown = args[flag + 1];
    args = [.. args[..flag], .. args[(flag + 2)..]];
}

var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal))
    .Select(t => (Name: t.Name[..^"Bench".Length].ToLowerInvariant(), Run: t.GetMethod("Run", new[] { typeof(string[]) })))
    .Where(b => b.Run != null)
    .OrderBy(b => b.Name)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Sideways.Bench <name|all> [args] [--markdown README.md]");
    Console.WriteLine("benchmarks: " + string.Join(", ", benches.Select(b => b.Name)));
    return args.Length == 0 ? 2 : 0;
}

var selected = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0].ToLowerInvariant()).ToList();
if (selected.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", benches.Select(b => b.Name))}");
    return 2;
}
foreach (var b in selected)
{
    Console.WriteLine($"== {b.Name} ==");
    Sideways.Bench.Figures.Bench = b.Name;
    b.Run!.Invoke(null, new object[] { args.Skip(1).ToArray() });
}
return markdown == null || Sideways.Bench.Figures.Write(markdown) ? 0 : 2;
