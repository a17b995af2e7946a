using System.CommandLine;

namespace Cadence.Cli;

/// <summary>
/// An on/off option such as <c>--have-ad</c>: alone it means on; a value must say which, in words a
/// person uses. Its value is a <see cref="Switch"/> rather than a bool because the parser treats a
/// bool option's word it cannot read as a stray argument, which hides the option's own complaint.
/// </summary>
internal static class SwitchOption
{
    private static readonly string[] s_on = ["true", "on", "yes", "1"];
    private static readonly string[] s_off = ["false", "off", "no", "0"];

    public static Option<Switch?> Create(string name, string description) => new(name)
    {
        Description = description + " Give true or false (on/off, yes/no); alone it means true.",
        HelpName = "true|false",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0)
            {
                return new Switch(true);
            }

            var text = result.Tokens[0].Value;
            if (s_on.Contains(text, StringComparer.OrdinalIgnoreCase))
            {
                return new Switch(true);
            }

            if (s_off.Contains(text, StringComparer.OrdinalIgnoreCase))
            {
                return new Switch(false);
            }

            result.AddError($"{name} takes true or false (or on/off, yes/no), not '{text}'");
            return null;
        },
    };
}

/// <summary>The value of an on/off option.</summary>
internal readonly record struct Switch(bool On);
