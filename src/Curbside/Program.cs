namespace Curbside;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("curbside: the game host is not wired up yet");
        return 0;
    }
}
