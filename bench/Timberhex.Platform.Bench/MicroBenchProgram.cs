/*
 * Translates a small set of options into BenchmarkDotNet arguments and runs the benchmarks in this
 * assembly. Run goes in stages: parse errors end it first, then a built-in action such as help
 * answers, and only then is the filter checked and the switcher's argument list built. Exit code 0
 * says the switcher returned, not that benchmarks matched or succeeded, since its summaries are
 * not read.
 */
using System.CommandLine;
using BenchmarkDotNet.Running;

namespace Timberhex.Platform.Bench;

/// <summary>
/// The micro-benchmarks' command line, read as the program reads its own: a bad option is exit code 2 with a
/// one-line message and the usage on the error stream; what is asked is handed to BenchmarkDotNet.
/// </summary>
public static class MicroBenchProgram
{
    public const int BadOption = 2;

    public static int Run(string[] args)
    {
        var filter = new Option<string?>("--filter")
        {
            HelpName = "GLOB",
            Description = "Benchmarks whose full name matches GLOB (such as *Raycast*) [default: all]",
        };
        var list = new Option<bool>("--list") { Description = "Name the benchmarks and run none" };
        var quick = new Option<bool>("--quick") { Description = "A short run (fewer iterations): rougher figures, sooner" };
        var root = new RootCommand("Timberhex's micro-benchmarks of the physics queries and step (BenchmarkDotNet).") { filter, list, quick };
        // With no replacer, an argument starting with @ stays literal text instead of being
        // expanded from a response file.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine($"timberhex micro-bench: {result.Errors[0].Message.ReplaceLineEndings(" ").Trim()}");
            Console.Error.WriteLine();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = Console.Error, Error = Console.Error });
            return BadOption;
        }
        // The root command sets no action, so one is present only when a built-in option such as
        // --help was given.
        if (result.Action is not null) return result.Invoke();
        // An omitted filter is null and passes; only a given but blank one is refused.
        if (result.GetValue(filter) is { } given && string.IsNullOrWhiteSpace(given))
        {
            Console.Error.WriteLine("timberhex micro-bench: --filter must be a pattern (got an empty value).");
            Console.Error.WriteLine();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = Console.Error, Error = Console.Error });
            return BadOption;
        }
        // Always passing a filter keeps the switcher from prompting for a choice.
        var switcherArgs = new List<string> { "--filter", result.GetValue(filter) ?? "*" };
        if (result.GetValue(list)) switcherArgs.AddRange(["--list", "flat"]);
        if (result.GetValue(quick)) switcherArgs.AddRange(["--job", "short"]);
        BenchmarkSwitcher.FromAssembly(typeof(MicroBenchProgram).Assembly).Run([.. switcherArgs]);
        return 0;
    }
}
