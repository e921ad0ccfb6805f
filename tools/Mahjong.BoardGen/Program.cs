using System.Globalization;
using Mahjong.BoardGen.Generation;

namespace Mahjong.BoardGen;

/// <summary>
/// The board content generator.
/// <c>generate [--seed N] [--levels N] [--trials N] [--out DIR]</c> writes content/boards;
/// <c>verify [--dir DIR]</c> reads the written content back and checks every board again.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            var command = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "generate";
            var options = ReadOptions(args);
            switch (command)
            {
                case "generate":
                    return Generate(options.Generator, options.Folder);
                case "verify":
                    return Verify(options.Generator, options.Folder);
                default:
                    Console.Error.WriteLine($"Unknown command \"{command}\"; use generate or verify.");
                    return 2;
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    private static int Generate(GeneratorOptions options, string folder)
    {
        Console.WriteLine($"Generating {options.Levels} boards with seed {options.Seed} into {folder}");
        var set = BoardSet.Generate(options, Console.WriteLine);
        ContentWriter.Write(set, folder);
        Console.WriteLine($"Done in {set.Elapsed.TotalSeconds:0.0} s; see {Path.Combine(folder, ContentWriter.ReportFile)}");
        return 0;
    }

    private static int Verify(GeneratorOptions options, string folder)
    {
        var problems = ContentVerifier.Verify(folder, options.DealTrials, options.RequiredCompletions, options.Seed);
        foreach (var problem in problems)
        {
            Console.Error.WriteLine(problem);
        }
        Console.WriteLine(problems.Count == 0 ? "Every board passed." : $"{problems.Count} problems.");
        return problems.Count == 0 ? 0 : 1;
    }

    private static (GeneratorOptions Generator, string Folder) ReadOptions(string[] args)
    {
        var options = new GeneratorOptions();
        string? folder = null;
        for (var i = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? 1 : 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
            options = args[i] switch
            {
                "--seed" => options with { Seed = ulong.Parse(value, CultureInfo.InvariantCulture) },
                "--levels" => options with { Levels = ParseLevels(value) },
                "--trials" => options with { DealTrials = int.Parse(value, CultureInfo.InvariantCulture), RequiredCompletions = (int)Math.Ceiling(int.Parse(value, CultureInfo.InvariantCulture) * 0.999) },
                "--out" or "--dir" => options,
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
            if (args[i] is "--out" or "--dir")
            {
                folder = Path.GetFullPath(value);
            }
            i++;
        }
        return (options, folder ?? Path.Combine(FindRepositoryRoot(), "content", "boards"));
    }

    private static int ParseLevels(string value)
    {
        var levels = int.Parse(value, CultureInfo.InvariantCulture);
        return levels > 0 && levels % 50 == 0 && levels <= 6200
            ? levels
            : throw new ArgumentException("--levels must be a multiple of 50 from 50 to 6200.");
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mahjong.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new ArgumentException("Run from inside the repository, or give --out.");
    }
}
