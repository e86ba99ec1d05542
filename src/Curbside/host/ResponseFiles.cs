using System.CommandLine.Parsing;
using Curbside.Platform.Settings;

namespace Curbside.Platform.Host;

/// <summary>
/// Response files (@FILE) on the command line, read here instead of by the parser so that every one of them, at
/// any depth, is checked first: a regular text file after following links, at most <see cref="SmallTextFile.MaxBytes"/>
/// in all, never one that names itself again on the way down, no deeper than <see cref="MaxDepth"/> and no more
/// than <see cref="MaxFiles"/> of them.
/// </summary>
/// <remarks>
/// A file holds arguments as the parser reads them: one or more a line, split as a shell would split them
/// (quotes keep spaces), blank lines and lines starting with # skipped. Nothing after "--" is expanded.
/// </remarks>
public static class ResponseFiles
{
    public const int MaxDepth = 8;

    /// <summary>Most response files one command line may read, counting a file each time it is named.</summary>
    public const int MaxFiles = 1000;

    /// <summary>The arguments with every response file put in its place, or null with <paramref name="problem"/> saying why (one line).</summary>
    public static List<string>? Expand(IReadOnlyList<string> args, out string? problem)
    {
        var expanded = new List<string>(args.Count);
        var reading = new Stack<string>();
        long budget = SmallTextFile.MaxBytes;
        bool rest = false;
        int files = 0;
        problem = Add(args, null);
        return problem == null ? expanded : null;

        string? Add(IEnumerable<string> tokens, string? from)
        {
            foreach (string token in tokens)
            {
                if (rest || token.Length < 2 || token[0] != '@')
                {
                    rest |= token == "--";
                    expanded.Add(token);
                    continue;
                }
                string path = token[1..];
                string named = from == null ? $"the response file {path}" : $"the response file {path} (named in {from})";
                if (reading.Count == MaxDepth) return $"{named} lies more than {MaxDepth} response files deep";
                if (++files > MaxFiles) return $"more than {MaxFiles} response files are named in all";
                string? text = SmallTextFile.Read(path, out string? why);
                if (text == null) return $"{named} {why}";
                string real = RealPath(path);
                if (reading.Contains(real, StringComparer.Ordinal)) return $"{named} names itself again: it would never end";
                budget -= text.Length;
                if (budget < 0) return $"the response files hold more than {SmallTextFile.MaxBytes / (1024 * 1024)} MiB in all; at most that is read";
                reading.Push(real);
                string? inner = Add(Split(text), path);
                reading.Pop();
                if (inner != null) return inner;
            }
            return null;
        }
    }

    private static IEnumerable<string> Split(string text)
    {
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            foreach (string word in CommandLineParser.SplitCommandLine(line)) yield return word;
        }
    }

    // The file a path finally names, so a loop through links or different spellings is still seen.
    private static string RealPath(string path)
    {
        try
        {
            return SmallTextFile.FinalPath(path);
        }
        catch (IOException)
        {
            return Path.GetFullPath(path);
        }
    }
}
