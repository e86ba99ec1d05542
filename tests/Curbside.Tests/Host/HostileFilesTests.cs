/*
 * Runs the command line in-process on files it must refuse, and on one good set it must accept.
 * Each case carries a function that builds its files in a fresh scratch folder and returns the
 * arguments, plus a piece of the expected message. The theory runs the arguments through
 * CliResult.Run and checks exit code, error line and output together. The small helpers make the
 * pipes, links, folders and outer response files that the cases combine.
 */
namespace Curbside.Tests.Host;

/// <summary>
/// Files the command line is pointed at that must be refused in one line with exit 2, before anything is read
/// for ever, waited on or grown without end: response files named inside response files (at any depth), links to
/// devices, pipes and folders, files that name themselves, and the scenario file behind a link.
/// </summary>
public class HostileFilesTests
{
    /// <summary>
    /// Args is a function because the scratch folder does not exist until the test runs; the files
    /// are made at that moment, not when the case list is built.
    /// </summary>
    public sealed record Case(string Name, Func<Scratch, string[]> Args, string Says)
    {
        /// <summary>
        /// Gives the test a readable name; a record's own ToString would print the function and the
        /// message as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until something opens it for writing, and nothing
    /// here does. WaitForExit makes sure the pipe exists before its path is used.
    /// </summary>
    private static string Fifo(Scratch s, string name)
    {
        string path = s.File(name);
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return path;
    }

    /// <summary>
    /// A symbolic link may be made before its target exists, or point at itself; the dangling and
    /// loop cases depend on that.
    /// </summary>
    private static string Link(Scratch s, string name, string target)
    {
        string path = s.File(name);
        File.CreateSymbolicLink(path, target);
        return path;
    }

    private static string Folder(Scratch s, string name) => Directory.CreateDirectory(s.File(name)).FullName;

    // An outer response file that names the hostile one on its second line, under a harmless first (were the
    // files let through, the run would print the version and end at once).
    private static string[] Nested(Scratch s, string inner) => ["@" + s.Write("outer.rsp", $"--version\n@{inner}\n")];

    private static string[] Scenario(string path) => ["--headless", "--scenario", path];

    public static TheoryData<Case> Cases => new()
    {
        new("a nested device", s => Nested(s, "/dev/zero"), "is empty or is not a regular file"),
        new("a nested link to a device", s => Nested(s, Link(s, "zero", "/dev/zero")), "is empty or is not a regular file"),
        new("a top-level link to a device", s => ["@" + Link(s, "zero", "/dev/zero")], "is empty or is not a regular file"),
        new("a nested folder", s => Nested(s, Folder(s, "folder")), "is a folder, not a file"),
        new("a nested link to a folder", s => Nested(s, Link(s, "to-folder", Folder(s, "folder"))), "is a folder, not a file"),
        new("a nested binary file", s => Nested(s, s.Write("binary", "--seed\0\u0001\u0002 1")), "holds a NUL character"),
        new("a nested pipe", s => Nested(s, Fifo(s, "fifo")), "is empty or is not a regular file"),
        new("a nested link to a pipe", s => Nested(s, Link(s, "to-fifo", Fifo(s, "fifo"))), "is empty or is not a regular file"),
        new("a nested file past 16 MiB", s =>
        {
            // SetLength gives the file its size without writing 16 MiB of data. One byte over
            // MaxBytes is the smallest size that must be refused, and the size message is expected
            // although the bytes are zeros.
            string big = s.File("big");
            using (var f = File.Create(big)) f.SetLength(Curbside.Platform.Settings.SmallTextFile.MaxBytes + 1);
            return Nested(s, big);
        }, "at most 16 MiB are read"),
        new("a nested file that does not exist", s => Nested(s, s.File("missing")), "does not exist"),
        new("a nested link that leads nowhere", s => Nested(s, Link(s, "dangling", s.File("missing"))), "does not exist"),
        new("a link that leads to itself", s => ["@" + Link(s, "loop", s.File("loop"))], "cannot be read"),
        new("a file that names itself", s => ["@" + s.Write("self.rsp", $"--version\n@{s.File("self.rsp")}\n")], "names itself again"),
        new("two files that name each other, one through a link", s =>
        {
            // The chain runs a.rsp, b.rsp, a-link.rsp and so back to a.rsp. The link is created
            // before a.rsp is written.
            string a = s.File("a.rsp");
            Link(s, "a-link.rsp", a);
            s.Write("b.rsp", $"@{s.File("a-link.rsp")}\n");
            return ["@" + s.Write("a.rsp", $"@{s.File("b.rsp")}\n")];
        }, "names itself again"),
        new("a chain deeper than 8 files", s =>
        {
            // Written from the innermost file outwards: f8 names f9, and so on up to f0, which is
            // the one passed in. That makes ten files, with f9 nine levels below f0.
            string next = s.Write("f9.rsp", "--version\n");
            for (int i = 8; i >= 0; i--) next = s.Write($"f{i}.rsp", $"@{next}\n");
            return ["@" + next];
        }, "lies more than 8 response files deep"),
        new("one small file named thousands of times", s =>
        {
            // Only two files exist and neither names itself, so the limit must count each naming,
            // not each distinct file: 1500 is past 1000.
            string leaf = s.Write("leaf.rsp", "--version\n");
            string wide = s.Write("wide.rsp", string.Concat(Enumerable.Repeat($"@{leaf}\n", 1500)));
            return ["@" + wide];
        }, "more than 1000 response files are named in all"),
        new("files that double at each depth", s =>
        {
            // 8 deep, each naming the next twice: 255 files, each 100 KiB
            string padding = "# " + new string('x', 100 * 1024) + "\n";
            // The naming doubles from d1 down to d8: 1 + 2 + 4 and so on to 128 makes 255
            // readings. At 100 KiB each that is about 24.9 MiB, past the 16 MiB total, while the
            // depth of 8 and the count of 255 stay within their own limits.
            string next = s.Write("d8.rsp", padding + "--version\n");
            for (int i = 7; i >= 1; i--) next = s.Write($"d{i}.rsp", padding + $"@{next}\n@{next}\n");
            return ["@" + next];
        }, "the response files hold more than 16 MiB in all"),
        new("a scenario that is a link to a pipe", s => Scenario(Link(s, "to-fifo.txt", Fifo(s, "fifo"))), "is empty or is not a regular file"),
        new("a scenario that is a link to a device", s => Scenario(Link(s, "zero.txt", "/dev/zero")), "is empty or is not a regular file"),
        new("a scenario that is a link to a folder", s => Scenario(Link(s, "folder.txt", Folder(s, "folder"))), "is a folder, not a file"),
        new("a scenario that is a link to itself", s => Scenario(Link(s, "loop.txt", s.File("loop.txt"))), "cannot be read"),
        new("a scenario with a NUL in it", s => Scenario(s.Write("binary.txt", "expect scene 0\n\0\n")), "holds a NUL character"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_file_is_refused_in_one_line(Case c)
    {
        // On Windows the test passes here without checking anything.
        if (OperatingSystem.IsWindows()) return; // devices, pipes and links as Linux and macOS have them
        using var scratch = new Scratch();

        var r = CliResult.Run(c.Args(scratch));

        string[] lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.True with a message is used so that a failure shows both output streams.
        Assert.True(r.Code == 2, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        Assert.True(lines.Length == 1 && lines[0].StartsWith("curbside: ", StringComparison.Ordinal), $"wanted one line:\n{r.Err}");
        Assert.True(lines[0].Contains(c.Says, StringComparison.Ordinal), $"wanted: {c.Says}\n{r.Err}");
        // Most nested cases start with --version, so empty output also shows that no argument was
        // acted on before the refusal.
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void Response_files_inside_response_files_are_read_as_the_parser_reads_one()
    {
        using var scratch = new Scratch();
        string scenario = scratch.Write("ok.txt", "expect scene 0\n");
        // Packs in what the parser must cope with: a comment line, spaces around the arguments, a
        // quoted path, a CRLF ending and a blank line.
        string inner = scratch.Write("inner.rsp", $"# the scenario\n  --scenario \"{scenario}\"  \r\n\n");
        string outer = scratch.Write("outer.rsp", $"--headless --seed 3\n@{inner}\n");

        var r = CliResult.Run("@" + outer);

        Assert.True(r.Code == 0, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        Assert.Contains("PASS ok.txt", r.Out);
    }
}
