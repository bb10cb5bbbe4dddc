/*
 * Turns the raw argument array into one Options object that the commands then read. Parse walks
 * the words once from left to right: words starting with two dashes become options, the first bare
 * word becomes the command, and later bare words are its arguments. The setters are private, so
 * the single values are filled by Parse alone, and a repeated option keeps its last value.
 */
namespace Tumblo.App.CommandLine;

/// <summary>The command line: a command word, its arguments, and the options every command shares.</summary>
public sealed class Options
{
    public string Command { get; private set; } = "";
    public List<string> Arguments { get; } = new();
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>--levels DIR: level files read from DIR instead of content/levels.</summary>
    public string? LevelsDir { get; private set; }
    public bool Json { get; private set; }
    public Dictionary<string, string> Named { get; } = new();
    public HashSet<string> Flags { get; } = new();

    /// <summary>
    /// Names listed here take a value; a name left out takes none, and the word after it is read on
    /// its own.
    /// </summary>
    static readonly HashSet<string> ValueOptions = ["--data-dir", "--seed", "--scene", "--out", "--frames", "--seconds", "--size", "--levels", "--notification"];

    /// <summary>Parses; a malformed line throws <see cref="UsageException"/> with a message for the user.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                // Cuts at the first '=', so --out=a=b.png gives the name --out and the value
                // a=b.png.
                var eq = a.IndexOf('=');
                string name = eq > 0 ? a[..eq] : a;
                string? value = eq > 0 ? a[(eq + 1)..] : null;
                if (ValueOptions.Contains(name))
                {
                    if (value is null)
                    {
                        if (i + 1 >= args.Length) throw new UsageException($"{name} needs a value.");
                        // Stepping i past the value keeps it from being read again as the command;
                        // it is taken even when it starts with a dash, as in --seed -5.
                        value = args[++i];
                    }
                    switch (name)
                    {
                        case "--data-dir": o.DataDir = value; break;
                        case "--levels": o.LevelsDir = value; break;
                        case "--seed":
                            if (!int.TryParse(value, out var seed)) throw new UsageException($"--seed needs a whole number, not '{value}'.");
                            o.Seed = seed; break;
                        // The key keeps its dashes, so readers look up "--scene", not "scene".
                        default: o.Named[name] = value; break;
                    }
                }
                else if (name == "--json") o.Json = true;
                else o.Flags.Add(name);
            }
            else if (o.Command == "") o.Command = a;
            else o.Arguments.Add(a);
        }
        return o;
    }
}

public sealed class UsageException(string message) : Exception(message);
