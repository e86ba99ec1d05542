namespace Curbside.Tests.Host;

/// <summary>
/// The game started from an install whose graphics library is gone or broken: one line that says so, in the log
/// and on the terminal, and an exit code of its own; no stack trace. The install is the built game, its files
/// linked into a folder of the test's own, with the library left out or replaced.
/// </summary>
public class DamagedInstallTests
{
    public static TheoryData<string, byte[]?, string> Cases => new()
    {
        { "missing", null, "it is not in the game's folder" },
        { "not a library", "this is no library"u8.ToArray(), "libraylib.so: " },
    };

    private static string FakeInstall(Scratch scratch, byte[]? library)
    {
        string built = Path.GetDirectoryName(GameProcess.Binary)!;
        string install = scratch.File("install");
        Directory.CreateDirectory(install);
        foreach (string entry in Directory.EnumerateFileSystemEntries(built))
        {
            string name = Path.GetFileName(entry), to = Path.Combine(install, name);
            // the program and its own description are real files: the runtime finds the rest from where they lie
            if (name is "curbside" or "curbside.dll" || name.EndsWith(".json", StringComparison.Ordinal)) File.Copy(entry, to);
            else if (Directory.Exists(entry)) LinkTree(entry, to);
            else File.CreateSymbolicLink(to, entry);
        }
        string lib = Path.Combine(install, "runtimes", "linux-x64", "native", "libraylib.so");
        File.Delete(lib);
        if (library != null) File.WriteAllBytes(lib, library);
        return Path.Combine(install, "curbside");
    }

    private static void LinkTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.EnumerateDirectories(from)) LinkTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        foreach (string file in Directory.EnumerateFiles(from)) File.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(file)), file);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_launch_without_its_graphics_library_says_so_in_one_line(string name, byte[]? library, string says)
    {
        if (!OperatingSystem.IsLinux()) return; // the install's layout on Linux
        using var scratch = new Scratch();
        string data = scratch.File("data");

        using var game = GameProcess.StartAt(FakeInstall(scratch, library), null, "--windowed", "--data-dir", data);
        int? code = game.WaitForExit();
        Assert.True(code != null, $"{name}: the game did not end");

        string[] problems = (game.Output + "\n" + game.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("Curbside ", StringComparison.Ordinal)).ToArray(); // the first line names the files
        Assert.Equal(Curbside.Program.GraphicsLibraryMissing, code);
        string line = Assert.Single(problems);
        Assert.StartsWith("curbside: the graphics library raylib is missing or cannot be loaded (", line);
        Assert.Contains(says, line);
        Assert.Contains(line, File.ReadAllLines(Path.Combine(data, "curbside.log")));
    }
}
