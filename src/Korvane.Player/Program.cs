/*
 * Parses the command line, then prints the help, steps the engine without a window or opens one;
 * the chosen runner's result becomes the process exit code.
 */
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
            // A bad command line shares its exit code with a project that cannot be opened.
            return HeadlessRunner.ExitBadProject;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(PlayerOptions.Usage);
            return 0;
        }
        if (options.Headless) return HeadlessRunner.Run(options, Console.Out, Console.Error);
        return Window.WindowRunner.Run(options, Console.Out, Console.Error);
    }
}
