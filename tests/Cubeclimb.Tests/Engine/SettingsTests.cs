/*
 * Runs the Settings store against real files in a temporary folder: round trips, damaged or
 * unreadable files, failed writes, merging between instances, holds and the choice of the user
 * folder. Open hands the store a callback that adds each problem line to _reports, so a test can
 * count the complaints. An instance also keeps its values in memory, so tests open the same path
 * again to see what reached the disk. xUnit builds a new object for each test case, which gives
 * each its own folder and report list, and Dispose then releases the folder.
 */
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
        // Neither "nested" nor "cubeclimb" exists yet, so the first write has to create both
        // folders.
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
        // Setting the string "0" dropped the integer 1 held under the same key, so GetInt reads 0
        // and not the earlier 1.
        Assert.Equal(("0", 0), (again.GetString("son"), again.GetInt("son")));
        Assert.Equal((0, ""), (again.GetInt("absent"), again.GetString("absent")));
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName)); // no temp file left
        Assert.Empty(_reports);
    }

    /// <summary>
    /// One broken rule rejects the whole file, even where other parts would parse. The rows include
    /// a cut-off file, a root that is no object, fractions and exponents, a nested object, a
    /// repeated key, a trailing comma, a second root, a comment, a leading zero, 2147483648 (one
    /// above int.MaxValue), single quotes, half a surrogate pair and a raw tab inside a string.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"Ana\", \"son\": ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"son\": 1.5}")]
    [InlineData("{\"son\": {\"x\": 1}}")]
    [InlineData("{\"son\": 1, \"son\": 2}")]
    [InlineData("\u0000\u00ff garbage")]
    [InlineData("{\"son\": 1,}")]
    [InlineData("{\"son\": 1} {}")]
    [InlineData("{\"son\": 1 /* on */}")]
    [InlineData("{\"son\": 1e2}")]
    [InlineData("{\"son\": 01}")]
    [InlineData("{\"son\": 2147483648}")]
    [InlineData("{\"son\": true}")]
    [InlineData("{'son': 1}")]
    [InlineData("{\"name\": \"\\ud83d\"}")]
    [InlineData("{\"name\": \"a\tb\"}")]
    public void Corrupt_file_is_kept_aside_reported_once_and_the_game_starts_with_defaults(string content)
    {
        var path = _dir.File("settings.json");
        File.WriteAllText(path, content);
        File.WriteAllText(path + ".corrupt", "an older casualty");
        // A folder counts as a taken name just as a file does: with ".corrupt" and ".corrupt.1"
        // both in use, the damaged file must land at ".corrupt.2".
        Directory.CreateDirectory(path + ".corrupt.1");

        var s = Open(path);

        Assert.Equal((0, ""), (s.GetInt("son"), s.GetString("name")));
        var report = Assert.Single(_reports);
        Assert.DoesNotContain('\n', report);
        Assert.Contains(path, report);
        Assert.Equal("an older casualty", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt.2"));

        // The store stays usable after the failure: this write creates a new settings.json and
        // leaves the copy set aside as it was.
        s.SetInt("son", 1);
        Assert.Equal(1, Open(path).GetInt("son"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt.2"));
    }

    [Fact]
    public void A_file_written_by_hand_in_any_strict_JSON_form_reads()
    {
        var path = _dir.File("settings.json");
        // The escapes decode to A, a slash, one emoji joined from its two surrogate halves, and a
        // quote. The numbers sit at the edges of what is accepted: -0 reads as 0, and 2147483647
        // is the largest int.
        File.WriteAllText(path, "\r\n{ \"name\" :\t\"\\u0041\\/\\ud83d\\ude00\\\"\" ,\n\"son\":-0, \"color\": 2147483647 }\n");

        var s = Open(path);

        Assert.Equal(("A/\U0001F600\"", 0, int.MaxValue), (s.GetString("name"), s.GetInt("son"), s.GetInt("color")));
        Assert.Empty(_reports);
    }

    [Fact]
    public void Unwritable_folder_keeps_values_in_memory_and_is_reported_once()
    {
        // A regular file in the place of a parent folder makes folder creation fail even for an
        // administrator, which permission bits would not guarantee. Three sets then fail to reach
        // the disk, yet one report is expected.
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

    [Fact]
    public void A_corrupt_file_goes_to_the_first_free_aside_name_however_many_are_taken_and_keeps_its_bytes()
    {
        var path = _dir.File("settings.json");
        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue. Decoding the file to
        // text and writing it back would alter these bytes, so the byte comparison below passes
        // only if they are moved or copied raw.
        byte[] invalidUtf8 = [(byte)'{', (byte)'"', (byte)'n', (byte)'a', (byte)'m', (byte)'e', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}'];
        File.WriteAllBytes(path, invalidUtf8);
        File.WriteAllText(path + ".corrupt", "0");
        // With the plain name and numbers 1 to 1000 taken, the first free one is 1001; a search
        // that gave up early or overwrote the last name would fail here.
        for (int n = 1; n <= 1000; n++) File.WriteAllText($"{path}.corrupt.{n}", n.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var s = Open(path);
        s.SetString("name", "Ana");

        Assert.Equal(invalidUtf8, File.ReadAllBytes(path + ".corrupt.1001"));
        Assert.Equal("1000", File.ReadAllText(path + ".corrupt.1000"));
        Assert.Equal("Ana", Open(path).GetString("name"));
    }

    public static TheoryData<string> NotSettingsFiles => new() { "fifo", "link to /dev/zero", "oversized", "empty" };

    [Theory]
    [MemberData(nameof(NotSettingsFiles))]
    public void A_pipe_a_device_or_an_oversized_file_is_never_read_and_moves_aside(string kind)
    {
        var path = _dir.File("settings.json");
        switch (kind)
        {
            case "fifo":
                // Opening a pipe for reading normally blocks until a writer appears, so a store
                // that tried to read this one would hang the test.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!)
                {
                    Assert.True(mkfifo.WaitForExit(5000));
                }
                break;
            case "link to /dev/zero":
                // Reading this device never reaches an end, and its reported length says nothing
                // about that, so a size check alone would not protect the reader.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "oversized":
                // The letters alone fill the limit, and the 12 bytes of JSON around them push the
                // file past it.
                File.WriteAllText(path, "{\"name\": \"" + new string('a', Settings.MaxFileBytes) + "\"}");
                break;
            default:
                File.WriteAllText(path, "");
                break;
        }
        Assert.True(File.Exists(path) || Path.Exists(path));

        var s = Open(path);

        Assert.Equal("", s.GetString("name"));
        Assert.Contains("kept as", Assert.Single(_reports));
        Assert.True(Path.Exists(path + ".corrupt"));
    }

    [Fact]
    public void Writes_through_a_symlink_update_its_target_and_keep_the_link()
    {
        var target = _dir.File("real.json");
        var link = _dir.File("settings.json");
        File.WriteAllText(target, "{\"son\": 1}");
        // The link's target is relative, so it resolves against the link's own folder and not the
        // current directory.
        File.CreateSymbolicLink(link, "real.json");

        var s = Open(link);
        s.SetString("name", "Ana");

        // Renaming a new file over the link would turn it into a regular file, whose LinkTarget is
        // null.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(("Ana", 1), (Open(target).GetString("name"), Open(target).GetInt("son")));
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_read_only_file_is_left_alone_with_one_line_and_values_kept_in_memory()
    {
        var path = _dir.File("settings.json");
        File.WriteAllText(path, "{\"son\": 1}");
        // On Unix, renaming over a file needs write access to its folder only, so these bits would
        // not by themselves stop a replacement. The unchanged content checked below shows that the
        // store respects them.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        else File.SetAttributes(path, FileAttributes.ReadOnly);

        var s = Open(path);
        s.SetInt("son", 0);
        s.SetString("name", "Ana");

        Assert.Equal((0, "Ana"), (s.GetInt("son"), s.GetString("name")));
        Assert.Equal("{\"son\": 1}", File.ReadAllText(path));
        Assert.Contains("read-only", Assert.Single(_reports));
    }

    [Fact]
    public void Sums_and_records_of_games_sharing_a_file_merge_with_each_others_and_a_change_of_several_keys_is_one_write()
    {
        var path = _dir.File("settings.json");
        var a = Open(path);
        var b = Open(path);
        // Both instances opened before any write, so each change must be applied to what the file
        // holds at that moment: 20 + 15 gives 35, and the record goes 40, 40, 38, 38.
        a.AddInt("coins", 20);
        b.AddInt("coins", 15); // b never saw a's 20
        a.KeepLowest("best", 40);
        b.KeepLowest("best", 55); // beaten already in the file
        b.KeepLowest("best", 38);
        a.KeepLowest("best", 39); // a's own record, but b's is lower

        var c = Open(path);
        Assert.Equal((35, 38), (c.GetInt("coins"), c.GetInt("best")));
        Assert.Equal((35, 38), (b.GetInt("coins"), a.GetInt("best"))); // each sees the merge of its last write

        // Several keys change in one write: the file is never seen with only some of them.
        c.Change(s =>
        {
            s.AddInt("coins", 5);
            s.KeepLowest("best", 30);
            s.SetInt("son", 1);
            // A fresh Open inside the callback still reads the old three values, so nothing is
            // written until the callback returns.
            Assert.Equal((35, 38, 0), (Open(path).GetInt("coins"), Open(path).GetInt("best"), Open(path).GetInt("son")));
        });
        var d = Open(path);
        Assert.Equal((40, 30, 1), (d.GetInt("coins"), d.GetInt("best"), d.GetInt("son")));
        c.SetInt("coins", 0); // a plain set is no sum: it replaces
        // b last saw 35 coins, but the file now holds c's 0; adding to the file's value gives 1,
        // where adding to b's memory would give 36.
        b.AddInt("coins", 1);
        Assert.Equal(1, Open(path).GetInt("coins"));
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_hold_keeps_the_changes_off_the_file_until_its_release_and_closing_ends_every_hold()
    {
        var path = _dir.File("settings.json");
        var s = Open(path);
        s.SetInt("volume", 50);

        s.Hold();
        s.SetInt("volume", 60);
        s.Hold(); // holds nest, and so does a change of several keys
        s.Change(c => c.SetInt("volume", 70));
        s.Release();
        // One of two holds is still open, so 70 is visible in memory while the file keeps 50; the
        // end of Change does not write through a hold either.
        Assert.Equal((70, 50), (s.GetInt("volume"), Open(path).GetInt("volume")));
        s.Release();
        Assert.Equal(70, Open(path).GetInt("volume"));
        s.Release(); // one release too many changes nothing
        s.SetInt("volume", 75);
        Assert.Equal(75, Open(path).GetInt("volume"));

        s.Hold();
        s.Hold();
        s.SetInt("volume", 80);
        // A single call ends both holds and writes the pending 80; the following set of 85 then
        // goes straight to the file.
        s.ReleaseAll();
        Assert.Equal(80, Open(path).GetInt("volume"));
        s.SetInt("volume", 85);
        Assert.Equal(85, Open(path).GetInt("volume"));
        Assert.Empty(_reports);
    }

    [Fact]
    public void Instances_writing_one_file_at_once_never_share_a_temporary_file()
    {
        var path = _dir.File("settings.json");
        var a = Open(path);
        var b = Open(path);
        Parallel.Invoke(
            () => { for (int i = 0; i < 200; i++) a.SetInt("a", i); },
            () => { for (int i = 0; i < 200; i++) b.SetInt("b", i); });

        Assert.Empty(_reports);
        var last = Open(path);
        // Just one key has to show its final 199: the instance that writes last leaves its own
        // final value, while the other's may have been overwritten by an older one.
        Assert.True(last.GetInt("a") == 199 || last.GetInt("b") == 199);
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("/x/config", "/tmp", "/x/config")]
    [InlineData("relative", "/tmp", "/tmp/.config")]
    [InlineData(null, "/tmp", "/tmp/.config")]
    [InlineData(null, "/no/such/home", null)]
    [InlineData("relative", "", null)]
    [InlineData(null, "home/relative", null)]
    public void The_settings_folder_is_an_absolute_folder_or_none_never_the_current_directory(string? xdg, string home, string? expected)
    {
        // A null or relative first value falls back to the home folder plus ".config". That home
        // must be absolute and present on disk, or the result is null and no folder is used.
        Assert.Equal(expected, Settings.UserFolder(xdg, home, [".config"]));
    }
}
