using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Fuzz;

/// <summary>Feeds mutants of one kind of file to its loader and collects what a loader must never do: let an
/// exception out, log an error that does not name the file, refuse a file without an error, or log more than
/// one error for one file.</summary>
public static class LoaderFuzz
{
    /// <summary>Mutants per kind of file.</summary>
    public const int Count = 300;

    public const int Seed = 13;

    /// <param name="load">Writes the mutant where the loader looks, runs it and tells whether the file was taken
    /// (false: refused, the loader fell back).</param>
    /// <param name="names">What every error must contain: the file's path or its name in the data folder.</param>
    /// <param name="maxErrors">Errors one file may give: 1, or more for loaders that leave out bad entries one by one.</param>
    /// <param name="summaryLines">Fixed lines a loader adds after the error naming the file.</param>
    public static List<string> Run(LogCapture log, string kind, IEnumerable<(string Mutation, byte[] Bytes)> mutants, Func<int, string> names,
        Func<int, byte[], bool> load, int maxErrors = 1, params string[] summaryLines)
    {
        var faults = new List<string>();
        var i = 0;
        foreach (var (mutation, bytes) in mutants)
        {
            var at = $"{kind} mutant {i} ({mutation})";
            log.Clear();
            bool taken;
            try
            {
                taken = load(i, bytes);
            }
            catch (Exception ex)
            {
                faults.Add($"{at}: {ex.GetType().Name} left the loader: {ex.Message}");
                i++;
                continue;
            }

            var name = names(i);
            var errors = log.Errors.Where(e => !summaryLines.Contains(e)).ToList();
            faults.AddRange(errors.Where(e => !e.Contains(name, StringComparison.Ordinal)).Select(e => $"{at}: an error without '{name}': {e}"));
            if (!taken && errors.Count == 0)
            {
                faults.Add($"{at}: refused without an error");
            }

            if (errors.Count > maxErrors)
            {
                faults.Add($"{at}: {errors.Count} errors: {string.Join(" | ", errors.Take(3))}");
            }

            i++;
        }

        return faults;
    }

    /// <summary>Fails with the first faults found.</summary>
    public static void AssertNone(List<string> faults) =>
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Take(25)));
}
