namespace Cubeclimb.Desktop;

public static class Program
{
    public static int Main(string[] args) => Cubeclimb.Play.Cli.Run(args, new DesktopHost(), Console.Out, Console.Error);
}
