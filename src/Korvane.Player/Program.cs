namespace Korvane.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerOptions options;
        try
        {
            options = PlayerOptions.Parse(args);
        }
        catch (PlayerOptionsException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(PlayerOptions.Usage);
            return HeadlessRunner.ExitBadProject;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(PlayerOptions.Usage);
            return 0;
        }
        if (options.Headless) return HeadlessRunner.Run(options, Console.Out, Console.Error);
        return RunWindow(options);
    }

    private static int RunWindow(PlayerOptions options)
    {
        Console.Error.WriteLine("The window is not available yet; run with --headless.");
        return HeadlessRunner.ExitBadProject;
    }
}
