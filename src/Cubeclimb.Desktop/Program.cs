namespace Cubeclimb.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        Cubeclimb.Play.Cli.Run(args, new DesktopHost(), new ConsoleWriter(() => Console.Out), new ConsoleWriter(() => Console.Error));
}
