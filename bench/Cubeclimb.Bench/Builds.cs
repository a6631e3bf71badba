using System.Diagnostics;

namespace Cubeclimb.Bench;

/// <summary>
/// The two ways the program is run, for the start-up and whole-race figures: the plain build
/// beside the benchmark (`dotnet cubeclimb.dll`), and a self-contained ReadyToRun publish (the
/// way players run it), made here with the install profile for the game and as a self-contained
/// ReadyToRun publish for the bare raylib window it is measured against.
/// </summary>
internal sealed class Builds
{
    /// <summary>A way of starting one program: the executable and the arguments before its own.</summary>
    public readonly record struct Launcher(string Exe, string[] Prefix)
    {
        public string[] With(params string[] args) => [.. Prefix, .. args];
    }

    public required Launcher PlainGame { get; init; }
    public required Launcher PlainBare { get; init; }
    public Launcher? PublishedGame { get; init; }
    public Launcher? PublishedBare { get; init; }

    /// <summary>Why there is no publish to measure, when there is none.</summary>
    public string? PublishProblem { get; init; }

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>The plain builds beside the benchmark, and (unless <paramref name="publish"/> is false) fresh ReadyToRun publishes.</summary>
    public static Builds Find(bool publish)
    {
        string here = AppContext.BaseDirectory;
        var plainGame = new Launcher(Dotnet, [Path.Combine(here, "cubeclimb.dll")]);
        var plainBare = new Launcher(Dotnet, [Path.Combine(here, "barewindow.dll")]);
        if (!publish) return new Builds { PlainGame = plainGame, PlainBare = plainBare, PublishProblem = "not asked for" };
        string? root = RepositoryRoot(here);
        if (root is null) return new Builds { PlainGame = plainGame, PlainBare = plainBare, PublishProblem = "the repository is not above the benchmark" };
        string outDir = Path.Combine(here, "published");
        // The game through its install profile (packaging/publish.sh); the bare window
        // self-contained and ReadyToRun like it, spelled out, but not composite: one image of the
        // whole runtime makes the bare window start slower (it loads little of it), and the game
        // is measured against the bare window at its fastest.
        string? problem = Publish(Path.Combine(root, "src", "Cubeclimb.Desktop", "Cubeclimb.Desktop.csproj"), Path.Combine(outDir, "game"),
                ["-p:PublishProfile=linux-x64"])
            ?? Publish(Path.Combine(root, "bench", "Cubeclimb.BareWindow", "Cubeclimb.BareWindow.csproj"), Path.Combine(outDir, "bare"),
                ["-c", "Release", "-r", "linux-x64", "--self-contained", "true", "-p:PublishReadyToRun=true", "-p:DebugType=none"]);
        if (problem is not null) return new Builds { PlainGame = plainGame, PlainBare = plainBare, PublishProblem = problem };
        return new Builds
        {
            PlainGame = plainGame,
            PlainBare = plainBare,
            PublishedGame = new Launcher(Path.Combine(outDir, "game", "cubeclimb"), []),
            PublishedBare = new Launcher(Path.Combine(outDir, "bare", "barewindow"), []),
        };
    }

    /// <summary>Publishes <paramref name="project"/> into <paramref name="output"/>; null when it worked, else why not.</summary>
    private static string? Publish(string project, string output, string[] how)
    {
        string[] args = ["publish", project, .. how, $"-p:PublishDir={output}/", "--nologo", "-v", "quiet"];
        var psi = new ProcessStartInfo(Dotnet, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string outText = p.StandardOutput.ReadToEnd();
        string errText = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return null;
        string first = (errText + outText).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        return $"the ReadyToRun publish of {Path.GetFileNameWithoutExtension(project)} failed ({first})";
    }

    private static string? RepositoryRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Cubeclimb.sln"))) return d.FullName;
        }
        return null;
    }
}
