/*
 * Checks where analytics and settings go by default, by option and when switched off. Environment
 * variables belong to the whole process, so the constructor points both XDG variables into a
 * temporary folder, Dispose puts the old values back, and the collection keeps other tests from
 * running meanwhile. xUnit makes a new instance for each case, so each one starts from this
 * redirected state.
 */
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Play;

/// <summary>These tests point the user folders elsewhere, so nothing else may run beside them.</summary>
[CollectionDefinition(nameof(UserFolders), DisableParallelization = true)]
public sealed class UserFolders;

[Collection(nameof(UserFolders))]
public sealed class AnalyticsOptionTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these two fields hold the values from
    /// before the redirect. Null means the variable was not set, and setting it to null again in
    /// Dispose removes it.
    /// </summary>
    private readonly string? _state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
    private readonly string? _config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    public AnalyticsOptionTests()
    {
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(_dir.Path, "state"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(_dir.Path, "config"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", _state);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _config);
        _dir.Dispose();
    }

    [Theory]
    [InlineData(null, "state/cubeclimb/analytics.jsonl")]
    [InlineData("mine/events.jsonl", "mine/events.jsonl")]
    [InlineData("off", null)]
    public void Analytics_go_to_the_chosen_file_as_json_lines_or_nowhere(string? option, string? expectedFile)
    {
        var error = new StringWriter();
        var options = new Options
        {
            Analytics = option is null or "off" ? option : Path.Combine(_dir.Path, option),
            SettingsPath = Path.Combine(_dir.Path, "settings.json"),
        };
        var game = GameFactory.Create(options, error);

        game.Analytics.GameStarted();
        game.Analytics.GameFinished(12);

        // Lists the files of the whole folder, not just the expected one, so a stray settings file
        // or a second log would fail the test too.
        string[] written = [.. Directory.GetFiles(_dir.Path, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_dir.Path, f))];
        if (expectedFile is null)
        {
            Assert.Empty(written);
            return;
        }
        Assert.Equal([expectedFile], written);
        // The lines are compared as text, which pins property order and spacing as well as the
        // values.
        Assert.Equal(["{\"event\":\"game_started\"}", "{\"event\":\"game_finished\",\"score\":12}"],
            File.ReadAllLines(Path.Combine(_dir.Path, expectedFile)));
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void User_folders_come_from_the_xdg_variables_and_ignore_relative_ones()
    {
        Assert.Equal(Path.Combine(_dir.Path, "config", "cubeclimb", "settings.json"), Settings.DefaultPath());
        Assert.Equal(Path.Combine(_dir.Path, "state", "cubeclimb", "analytics.jsonl"), JsonLinesAnalyticsSink.DefaultPath());

        // A relative value must be passed over in favour of .local/state under the home folder.
        // Only the path is worked out here; nothing is written there.
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", "relative/state");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, ".local", "state", "cubeclimb", "analytics.jsonl"), JsonLinesAnalyticsSink.DefaultPath());
    }
}
