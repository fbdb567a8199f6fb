using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Timberhex.Tools.Shared;

/// <summary>
/// The command line of a tool, read by the program's rules: <c>--help</c> answers on the output and ends with 0; a bad
/// option or value ends with exit code 2, a one-line message and the usage on the error stream; nothing runs then.
/// </summary>
internal static class ToolCommandLine
{
    public const int BadOption = 2;

    /// <summary>The parse to act on, or null with the exit code when the command line has already been answered.</summary>
    public static (ParseResult? Result, int ExitCode) Parse(RootCommand root, string tool, string[] args, TextWriter output, TextWriter error)
    {
        // Options come from the command line only: a value starting with @ is that text, never a file to read.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var command = result.CommandResult.Command;
        if (result.Errors.Count > 0)
        {
            var message = command == root && root.Subcommands.Count > 0
                ? $"the first word must be one of {string.Join(", ", root.Subcommands.Select(c => c.Name))}"
                  + (result.Tokens.Count > 0 ? $" (got '{result.Tokens[0].Value}')." : ".")
                : result.Errors[0].Message;
            return (null, Refuse(root, tool, message, error, command));
        }
        if (result.Action is not null)
            return (null, result.Invoke(new InvocationConfiguration { Output = output, Error = error }));
        return (result, 0);
    }

    /// <summary>
    /// A command line refused after the parse (options that do not go together): the one-line message and the usage
    /// of <paramref name="command"/> (the root's by default) on the error stream; returns the exit code, 2.
    /// </summary>
    public static int Refuse(RootCommand root, string tool, string message, TextWriter error, Command? command = null)
    {
        error.WriteLine($"{tool}: {message.ReplaceLineEndings(" ").Trim()}");
        error.WriteLine();
        // The usage of the command the mistake was made in.
        string[] help = command is null || command == root ? ["--help"] : [command.Name, "--help"];
        root.Parse(help).Invoke(new InvocationConfiguration { Output = error, Error = error });
        return BadOption;
    }

    /// <summary>A seed of the random source: any whole number a seed can be, as the program takes it.</summary>
    public static Option<int> Seed(int fallback, string name = "--seed", string description = "Seed of the random source") => new(name)
    {
        HelpName = "N",
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = r => (int)WholeNumber(r, int.MinValue, int.MaxValue),
    };

    /// <summary>A whole number from 1 up, such as a count of cases.</summary>
    public static Option<int> Count(string name, int fallback, string description) => new(name)
    {
        HelpName = "N",
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = r => (int)WholeNumber(r, 1, int.MaxValue),
    };

    /// <summary>As <see cref="Count"/>, for counts past two thousand million.</summary>
    public static Option<long> LongCount(string name, long fallback, string description) => new(name)
    {
        HelpName = "N",
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = r => WholeNumber(r, 1, long.MaxValue),
    };

    /// <summary>A number above 0, such as hours or seconds (2.5 is taken).</summary>
    public static Option<double> Positive(string name, double fallback, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = r =>
        {
            var text = Token(r);
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)) return v;
            r.AddError($"{OptionName(r)} must be a number above 0, such as 2 or 0.5 (got '{text}').");
            return fallback;
        },
    };

    /// <summary>A path; given but empty (an unset variable in a script, say) is a bad value, never a quiet default.</summary>
    public static Option<string?> FileOrFolder(string name, string helpName, string what, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var text = Token(r);
            if (string.IsNullOrWhiteSpace(text)) r.AddError($"{OptionName(r)} must name a {what} (got an empty value).");
            return text;
        },
    };

    // Said in plain words: the parser's own message names the .NET type it wanted.
    private static long WholeNumber(ArgumentResult r, long least, long most)
    {
        var text = Token(r);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= least && n <= most) return n;
        r.AddError(string.Create(CultureInfo.InvariantCulture, $"{OptionName(r)} must be a whole number from {least} to {most} (got '{text}')."));
        return least;
    }

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;
}
