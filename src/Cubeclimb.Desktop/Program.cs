namespace Cubeclimb.Desktop;

public static class Program
{
    public static int Main(string[] args) => Cubeclimb.Play.Cli.Run(args, desktop: null, Console.Out, Console.Error);
}
