namespace Korvane.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The player is not built yet.");
        return 1;
    }
}
