using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

namespace MeadowDash.Desktop;

/// <summary>
/// One command line declared with System.CommandLine, shared by the game, the showcase and the
/// bench: each option carries its value's name, its description and its check, so the help text
/// and every error text come from the declaration. The rules all three keep: a value option given
/// twice takes the later value; a flag takes no value; a value that starts with "--" counts as a
/// missing one ("--scene --headless"); "@file" is an argument like any other, not a response file.
/// </summary>
internal sealed class CommandLineSyntax
{
    private const int HelpWidth = 100;

    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    private readonly Command _command;
    private readonly CommandLineAction _help;
    private string? _helpText;

    /// <param name="name">The program's name in the usage line.</param>
    /// <param name="description">The help's first lines.</param>
    /// <param name="epilogue">Printed after the options (the exit codes).</param>
    public CommandLineSyntax(string name, string description, string epilogue)
    {
        _command = new Command(name, description);
        var help = new HelpOption();
        var standard = (HelpAction)help.Action!;
        standard.MaxWidth = HelpWidth;
        help.Action = _help = new HelpWithEpilogue(standard, epilogue);
        _command.Options.Add(help);
    }

    /// <summary>The help text, as --help prints it.</summary>
    public string HelpText
    {
        get
        {
            if (_helpText is null)
            {
                var text = new StringWriter();
                _command.Parse(["--help"], Parsing).Invoke(new InvocationConfiguration { Output = text, Error = text });
                _helpText = text.ToString();
            }
            return _helpText;
        }
    }

    /// <summary>An option without a value.</summary>
    public Option<bool> Flag(string name, string description, bool hidden = false) =>
        Add(new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero, Hidden = hidden });

    /// <summary>
    /// An option with one value, turned into a <typeparamref name="T"/> by <paramref name="read"/>, which
    /// throws a <see cref="CommandLineException"/> naming the option for a value it refuses.
    /// Without the option the value is default (null for the nullable types used here).
    /// </summary>
    public Option<T> Value<T>(string name, string valueName, string description, Func<string, T> read) =>
        Add(new Option<T>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = r => Read(r, r.Tokens[^1].Value, read),
        });

    /// <summary>An option that may be given again and again, one value each time.</summary>
    public Option<List<T>> Values<T>(string name, string valueName, string description, Func<string, T> read) =>
        Add(new Option<List<T>>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = r =>
            {
                var all = new List<T>(r.Tokens.Count);
                foreach (var t in r.Tokens) all.Add(Read(r, t.Value, read));
                return all;
            },
        });

    /// <summary>A value option whose value is any text but an empty one.</summary>
    public Option<string?> Text(string name, string valueName, string description) =>
        Value<string?>(name, valueName, description,
            v => string.IsNullOrWhiteSpace(v) ? throw new CommandLineException($"{name} needs a non-empty value") : v);

    /// <summary>Reads <paramref name="args"/>: help asked for, the first fault in words, or neither.</summary>
    public Parsed Parse(IReadOnlyList<string> args)
    {
        var r = _command.Parse(args, Parsing);
        if (r.Action == _help) return new Parsed(r, true, null);
        return new Parsed(r, false, FirstFault(r, args));
    }

    public sealed record Parsed(ParseResult Result, bool Help, string? Error);

    private Option<T> Add<T>(Option<T> option)
    {
        _command.Options.Add(option);
        return option;
    }

    private static T Read<T>(ArgumentResult r, string value, Func<string, T> read)
    {
        var option = ((OptionResult)r.Parent!).Option.Name;
        try
        {
            if (value.StartsWith("--", StringComparison.Ordinal)) throw new CommandLineException($"{option} needs a value");
            return read(value);
        }
        catch (CommandLineException e)
        {
            r.AddError(e.Message);
            return default!;
        }
    }

    private string? FirstFault(ParseResult r, IReadOnlyList<string> args)
    {
        // the parser would take a first argument spelling the program's name for the program itself
        if (args.Count > 0 && args[0] == _command.Name) return Unexpected(args[0]);
        foreach (var t in r.Tokens)
            if (t.Type == TokenType.Directive) return Unexpected(t.Value); // "[name]" is no directive here
        if (r.UnmatchedTokens.Count > 0) return Unexpected(r.UnmatchedTokens[0]);
        if (r.Errors.Count == 0) return null;
        var first = r.Errors[0];
        // an option with no value at all is the one fault the parser words itself; the checks word the rest
        return first.SymbolResult is OptionResult { Tokens.Count: 0 } o ? $"{o.Option.Name} needs a value" : first.Message;
    }

    private static string Unexpected(string token) =>
        token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'";

    /// <summary>The standard help, then the exit codes.</summary>
    private sealed class HelpWithEpilogue(HelpAction standard, string epilogue) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            standard.Invoke(parseResult);
            parseResult.InvocationConfiguration.Output.WriteLine(epilogue);
            return 0;
        }
    }
}
