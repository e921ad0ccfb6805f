/*
 * Turns a command line into an exit code by building a small command tree whose actions call
 * Generate or Verify. The option parsers reject bad values during parsing, so the actions only see
 * numbers in range. Options then gathers the parsed values into one GeneratorOptions, and
 * ContentFolder settles the folder before any work starts. Text goes to the two writers handed to
 * Run instead of straight to the console, so a caller inside the assembly can capture it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Mahjong.BoardGen.Generation;
using Mahjong.Tools;

namespace Mahjong.BoardGen;

/// <summary>
/// The board content generator: <c>generate</c> (the default) writes content/boards; <c>verify</c> reads the
/// written content back and checks every board again. A bad command line or a folder that cannot be used is
/// one line and a non-zero code: 2 for the command line, 1 for the rest.
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter error) =>
        GeneratorCommandLine.Run(BuildCommands(output, error), args, output, error);

    private static RootCommand BuildCommands(TextWriter output, TextWriter error)
    {
        // A fresh GeneratorOptions supplies the default of each numeric option and the base that
        // Options copies, so a changed default there reaches the command line without an edit
        // here.
        var defaults = new GeneratorOptions();
        // NumberStyles.None accepts digits only, so a sign, a space or a group separator is
        // refused, and the invariant culture keeps parsing the same on any machine.
        var seed = new Option<ulong>("--seed")
        {
            Description = "The seed every board and deal derives from.",
            DefaultValueFactory = _ => defaults.Seed,
            CustomParser = r => ulong.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : Refuse<ulong>(r, $"--seed: '{Token(r)}' is not a seed (a whole number from 0 to {ulong.MaxValue})."),
            HelpName = "N",
        };
        var levels = new Option<int>("--levels")
        {
            Description = "Numbered levels to write: a multiple of 50 from 50 to 6200.",
            DefaultValueFactory = _ => defaults.Levels,
            CustomParser = r => int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 50 and <= 6200 && n % 50 == 0
                ? n
                : Refuse<int>(r, $"--levels: '{Token(r)}' is not a multiple of 50 from 50 to 6200."),
            HelpName = "N",
        };
        var trials = new Option<int>("--trials")
        {
            Description = "Seeded deal sequences run on every board; 99.9% of them must deal to the end.",
            DefaultValueFactory = _ => defaults.DealTrials,
            CustomParser = r => int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1_000_000
                ? n
                : Refuse<int>(r, $"--trials: '{Token(r)}' is not a number of trials (1 to 1000000)."),
            HelpName = "N",
        };
        // Each folder option carries the other's name as an alias, so either spelling works on
        // either command while the help shows the one that fits.
        var outFolder = new Option<string?>("--out", "--dir") { Description = "The folder to write (default: content/boards of the repository).", HelpName = "FOLDER" };
        var dirFolder = new Option<string?>("--dir", "--out") { Description = "The folder to check (default: content/boards of the repository).", HelpName = "FOLDER" };
        GeneratorCommandLine.RequireFolderName(outFolder);
        GeneratorCommandLine.RequireFolderName(dirFolder);

        GeneratorOptions Options(ParseResult r)
        {
            // The required completions are rounded up: 1500 trials give 1498.5 and so 1499, which
            // allows one failure. Below 1000 trials the result equals the number of trials, so a
            // single failed deal is too many.
            var n = r.GetValue(trials);
            return defaults with { Seed = r.GetValue(seed), Levels = r.GetValue(levels), DealTrials = n, RequiredCompletions = (int)Math.Ceiling(n * 0.999) };
        }

        var root = new RootCommand("Generates the shipped boards (generate, the default) and checks them (verify).") { seed, levels, trials, outFolder };
        var generate = new Command("generate", "Generate the numbered boards and write them with their report.") { seed, levels, trials, outFolder };
        var verify = new Command("verify", "Read written boards back and check every one again.") { seed, trials, dirFolder };
        // A null folder ends the action with code 1 before anything is generated. The root and the
        // generate command share this delegate and the same option objects, so leaving out the
        // command name changes nothing.
        Func<ParseResult, int> generateAction = r => GeneratorCommandLine.ContentFolder(r.GetValue(outFolder), "boards", error) is { } folder ? Generate(Options(r), folder, output) : 1;
        root.SetAction(generateAction);
        generate.SetAction(generateAction);
        verify.SetAction(r => GeneratorCommandLine.ContentFolder(r.GetValue(dirFolder), "boards", error) is { } folder ? Verify(Options(r), folder, output, error) : 1);
        root.Subcommands.Add(generate);
        root.Subcommands.Add(verify);
        return root;
    }

    /// <summary>
    /// Tokens[0] is read only when there is exactly one token, so the index cannot be out of range.
    /// </summary>
    private static string Token(ArgumentResult result) => result.Tokens.Count == 1 ? result.Tokens[0].Value : "";

    /// <summary>
    /// The recorded error is what rejects the value. The returned default only gives the
    /// conditional expression in the parser a result of the right type.
    /// </summary>
    private static T Refuse<T>(ArgumentResult result, string message)
    {
        result.AddError(message);
        return default!;
    }

    private static int Generate(GeneratorOptions options, string folder, TextWriter output)
    {
        output.WriteLine($"Generating {options.Levels} boards with seed {options.Seed} into {folder}");
        // The whole set is built in memory, with progress lines going to the output, before
        // ContentWriter is called. An exception during generation therefore leaves the folder as
        // it was.
        var set = BoardSet.Generate(options, output.WriteLine);
        ContentWriter.Write(set, folder);
        output.WriteLine($"Done in {set.Elapsed.TotalSeconds:0.0} s; see {Path.Combine(folder, ContentWriter.ReportFile)}");
        return 0;
    }

    private static int Verify(GeneratorOptions options, string folder, TextWriter output, TextWriter error)
    {
        // The list is built at once because it is counted, extended and printed below.
        var problems = ContentVerifier.Verify(folder, options.DealTrials, options.RequiredCompletions, options.Seed).ToList();
        if (problems.Count == 0)
        {
            // The tile widths are measured only when the content check found nothing. Levels count
            // from 1 and Pixels from 0, so level 1 reads Pixels[0].
            var layouts = ContentVerifier.Layouts(folder);
            var widths = TileWidthSurvey.Screens.Select(s => TileWidthSurvey.Measure(s, layouts)).ToList();
            foreach (var row in TileWidthSurvey.Table(widths))
            {
                output.WriteLine(row);
            }
            problems.AddRange(widths.SelectMany(w => w.LevelsUnderFloor.Select(level =>
                string.Create(CultureInfo.InvariantCulture, $"Level {level}: its tiles are {w.Pixels[level - 1]:0.0} px wide at {w.Screen.Name}, under {w.Screen.FloorPixels:0} px."))));
        }
        // Problems go to the error writer and the closing summary to the output, so the two can be
        // redirected separately.
        foreach (var problem in problems)
        {
            error.WriteLine(problem);
        }
        output.WriteLine(problems.Count == 0 ? "Every board passed." : $"{problems.Count} problems.");
        return problems.Count == 0 ? 0 : 1;
    }
}
