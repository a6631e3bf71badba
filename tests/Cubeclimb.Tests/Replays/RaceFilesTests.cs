/*
 * Keeps thirteen races in a folder that already holds two foreign files, then checks what is left
 * by path, name, content and order.
 */
using Cubeclimb.Play;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Replays;

public sealed class RaceFilesTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_race_folder_keeps_the_last_ten_races_in_the_order_they_were_kept_and_nothing_else_of_its_own()
    {
        var folder = _dir.File("races");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
        File.WriteAllText(Path.Combine(folder, "race-mine.replay"), "mine too");

        // Race n holds the single byte n, so a file's content tells which race it is; ToList makes
        // all the calls here, in order.
        var kept = Enumerable.Range(1, 13).Select(n => RaceFiles.Keep(folder, [(byte)n])).ToList();

        var files = RaceFiles.List(folder);
        Assert.Equal(kept[^10..], files);
        // Races 1 to 3 are gone and the rest keep their numbers, 4 to 13.
        Assert.Equal(Enumerable.Range(4, 10).Select(n => $"race-{n:D6}.replay"), files.Select(Path.GetFileName));
        Assert.Equal(Enumerable.Range(4, 10).Select(n => (byte)n), files.Select(f => File.ReadAllBytes(f).Single()));
        Assert.Equal(["notes.txt", "race-mine.replay"], Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => !f!.StartsWith("race-0", StringComparison.Ordinal)).Order());
    }
}
