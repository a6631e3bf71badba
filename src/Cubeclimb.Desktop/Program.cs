/*
 * Runs the command line on a desktop host, then exits with its code.
 */
namespace Cubeclimb.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var output = new ConsoleWriter(() => Console.Out);
        var error = new ConsoleWriter(() => Console.Error);
        int code = Cubeclimb.Play.Cli.Run(args, new DesktopHost(), output, error);
        // On Linux this normally ends the process without returning, so both writers are flushed
        // inside it.
        return ProcessEnd.Now(code, output, error);
    }
}
