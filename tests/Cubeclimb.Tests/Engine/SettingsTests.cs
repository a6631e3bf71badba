using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class SettingsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<string> _reports = [];

    public void Dispose() => _dir.Dispose();

    private Settings Open(string path) => Settings.Open(path, _reports.Add);

    [Fact]
    public void Values_survive_a_round_trip_through_the_file_and_absent_keys_read_zero_or_empty()
    {
        var path = Path.Combine(_dir.Path, "nested", "cubeclimb", "settings.json");
        var first = Open(path);
        first.SetString("name", "Zoé \"the\" racer\n");
        first.SetInt("son", 1);
        first.SetInt("color", -7);
        first.SetInt("color", 3);
        first.SetString("son", "0"); // a key holds one kind at a time

        var again = Open(path);

        Assert.Equal("Zoé \"the\" racer\n", again.GetString("name"));
        Assert.Equal(3, again.GetInt("color"));
        Assert.Equal(("0", 0), (again.GetString("son"), again.GetInt("son")));
        Assert.Equal((0, ""), (again.GetInt("absent"), again.GetString("absent")));
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName)); // no temp file left
        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData("{\"name\": \"Ana\", \"son\": ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"son\": 1.5}")]
    [InlineData("{\"son\": {\"x\": 1}}")]
    [InlineData("{\"son\": 1, \"son\": 2}")]
    [InlineData("\u0000\u00ff garbage")]
    public void Corrupt_file_is_kept_aside_reported_once_and_the_game_starts_with_defaults(string content)
    {
        var path = _dir.File("settings.json");
        File.WriteAllText(path, content);
        File.WriteAllText(path + ".corrupt", "an older casualty");
        Directory.CreateDirectory(path + ".corrupt.1");

        var s = Open(path);

        Assert.Equal((0, ""), (s.GetInt("son"), s.GetString("name")));
        var report = Assert.Single(_reports);
        Assert.DoesNotContain('\n', report);
        Assert.Contains(path, report);
        Assert.Equal("an older casualty", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt.2"));

        s.SetInt("son", 1);
        Assert.Equal(1, Open(path).GetInt("son"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt.2"));
    }

    [Fact]
    public void Unwritable_folder_keeps_values_in_memory_and_is_reported_once()
    {
        var blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "a regular file where the settings folder should be");
        var s = Open(Path.Combine(blocker, "cubeclimb", "settings.json"));

        s.SetString("name", "Ana");
        s.SetInt("son", 1);
        s.SetInt("son", 0);

        Assert.Equal(("Ana", 0), (s.GetString("name"), s.GetInt("son")));
        Assert.Single(_reports);
        Assert.Equal(["not-a-folder"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }
}
