using Curbside.Platform.Desktop;

namespace Curbside.Packaging;

/// <summary>
/// <c>IconArt DIR</c>: draws the game's icon (the same one the window shows) and writes it into DIR as
/// curbside-N.png for each launcher size, curbside.ico for the Windows executable and curbside.icns for the
/// macOS application bundle.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || string.IsNullOrWhiteSpace(args[0]))
        {
            Console.Error.WriteLine("usage: IconArt DIR");
            return 2;
        }
        try
        {
            var dir = Directory.CreateDirectory(args[0]).FullName;
            var pngs = IconFiles.Sizes.ToDictionary(s => s, GameIcon.Png);
            foreach (var (size, png) in pngs) File.WriteAllBytes(Path.Combine(dir, $"curbside-{size}.png"), png);
            File.WriteAllBytes(Path.Combine(dir, "curbside.ico"), IconFiles.Ico(IconFiles.IcoSizes.Select(s => (s, pngs[s]))));
            File.WriteAllBytes(Path.Combine(dir, "curbside.icns"), IconFiles.Icns(pngs));
            Console.WriteLine($"icons written to {dir}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"IconArt: {e.Message}");
            return 1;
        }
    }
}
