/*
 * Covers the preference store on disk, the static PlayerPrefs that forwards to the store of the
 * current service container, and the choice of the data folder. Store tests work in a temporary
 * folder and often open a second store on it, since only that shows what reached the file. Log
 * lines are captured to tell silent fallbacks from reported errors. The classes touch state shared
 * by the whole process, so they belong to one collection and put back what they change.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Services;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps tests that use the same
/// global state from overlapping.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class PreferencesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsFile => _dir.File(JsonFilePreferences.FileName);

    [Fact]
    public void Values_are_read_back_by_key_with_defaults_for_missing_or_mistyped_ones()
    {
        var prefs = new JsonFilePreferences(_dir.Path);
        prefs.SetInt("coins", 1200);
        prefs.SetString("name", "Ali");

        Assert.Equal(1200, prefs.GetInt("coins"));
        Assert.Equal("Ali", prefs.GetString("name"));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal("none", prefs.GetString("missing", "none"));
        // A value of the wrong kind counts as missing: the caller's default comes back, with no
        // conversion, exception or log line.
        Assert.Equal(5, prefs.GetInt("name", 5));
        Assert.Equal("x", prefs.GetString("coins", "x"));
        Assert.True(prefs.HasKey("coins"));
        Assert.False(prefs.HasKey("missing"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_a_new_store_reads_it_back()
    {
        var prefs = new JsonFilePreferences(_dir.Path);

        prefs.SetInt("coins", 10);
        // The file is read while the store is still in use, so each setter must have written it
        // without a separate save call.
        Assert.Equal(10, (int)JsonNode.Parse(File.ReadAllText(PrefsFile))!["coins"]!);
        prefs.SetString("name", "سارا جان");
        prefs.SetInt("coins", -3);
        prefs.SetInt("max", int.MaxValue);

        var reloaded = new JsonFilePreferences(_dir.Path);
        Assert.Equal(-3, reloaded.GetInt("coins"));
        Assert.Equal("سارا جان", reloaded.GetString("name"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Contains("سارا جان", File.ReadAllText(PrefsFile, Encoding.UTF8));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    /// <summary>
    /// The rows cover text that is not JSON, an object cut short, valid JSON that is not an object,
    /// an empty file, and an object with a repeated key. Each must be handled alike, without an
    /// exception from the constructor.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"coins\": 5,")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"coins\": 5, \"coins\": 6}")]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_store_starts(string content)
    {
        File.WriteAllText(PrefsFile, content);

        var prefs = new JsonFilePreferences(_dir.Path);

        Assert.False(prefs.HasKey("coins"));
        var backup = Assert.Single(Directory.GetFiles(_dir.Path, JsonFilePreferences.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        // The bad file is moved away, not copied, so no file stands under the normal name until
        // the next change is saved.
        Assert.False(File.Exists(PrefsFile));
        var error = Assert.Single(_log.Lines);
        Assert.Contains(" ERROR ", error);

        prefs.SetInt("coins", 1);
        Assert.Equal(1, new JsonFilePreferences(_dir.Path).GetInt("coins"));
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_does_not_affect_loading_or_saving()
    {
        File.WriteAllText(PrefsFile, "{\"coins\": 42, \"name\": \"Ali\"}");
        // Cut off in the middle, as if a save had stopped halfway. Loading must ignore it, and the
        // next save must succeed although the name is taken.
        File.WriteAllText(PrefsFile + ".tmp", "{\"coins\": 9");

        var prefs = new JsonFilePreferences(_dir.Path);
        Assert.Equal(42, prefs.GetInt("coins"));
        prefs.SetInt("coins", 43);

        var reloaded = new JsonFilePreferences(_dir.Path);
        Assert.Equal((43, "Ali"), (reloaded.GetInt("coins"), reloaded.GetString("name")));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Values_of_other_kinds_written_by_hand_survive_a_save()
    {
        File.WriteAllText(PrefsFile, "{\"volume\": 0.5, \"flags\": [1, 2], \"coins\": 1}");

        var prefs = new JsonFilePreferences(_dir.Path);
        // A save rewrites the file, so entries the store has no setter for must be carried along
        // or they would be lost.
        prefs.SetInt("coins", 2);

        var saved = JsonNode.Parse(File.ReadAllText(PrefsFile))!;
        Assert.Equal(0.5, (double)saved["volume"]!);
        Assert.Equal(2, saved["flags"]!.AsArray().Count);
        // 0.5 is not an integer, so the default of 0 is returned instead of a rounded value.
        Assert.Equal(0, prefs.GetInt("volume"));
    }

    [Fact]
    public void PlayerPrefs_reads_and_writes_the_store_of_the_current_container_only()
    {
        var store = new JsonFilePreferences(_dir.Path);
        // The usings end in reverse order, so the container stops being current before its
        // provider is disposed.
        using (var services = new ServiceCollection().AddSingleton<IPreferences>(store).BuildServiceProvider())
        using (AppServices.Enter(services))
        {
            PlayerPrefs.SetInt("coins", 5);
            PlayerPrefs.SetString("name", "Ali");

            Assert.Equal((5, "Ali"), (store.GetInt("coins"), store.GetString("name")));
            Assert.True(PlayerPrefs.HasKey("coins"));
            Assert.Same(store, PlayerPrefs.Store);
        }
        Assert.Null(AppServices.Current);
        // With no current container there is no store to fall back on, so the call throws instead
        // of returning a default.
        Assert.Throws<InvalidOperationException>(() => PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public async Task Each_flow_of_control_reaches_the_container_it_entered()
    {
        // Each run goes as far as its Yield before the next one starts, so several containers can
        // be entered at once. A plain static field would hold just the last of them, and runs
        // would read each other's value.
        async Task<int> Run(int value)
        {
            var store = new MemoryPreferences();
            using var services = new ServiceCollection().AddSingleton<IPreferences>(store).BuildServiceProvider();
            using var entered = AppServices.Enter(services);
            PlayerPrefs.SetInt("n", value);
            await Task.Yield();
            // Work started here sees the same container.
            return await Task.Run(() => PlayerPrefs.GetInt("n"));
        }

        var results = await Task.WhenAll(Enumerable.Range(1, 8).Select(Run));

        // WhenAll keeps the order of the tasks, so each result can be matched to the value its own
        // run stored.
        Assert.Equal(Enumerable.Range(1, 8), results);
    }
}

[Collection(GlobalStateCollection.Name)]
public class DataDirectoryTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so both variables are saved before the
    /// constructor changes one.
    /// </summary>
    private readonly string? _savedData = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
    private readonly string? _savedConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    /// <summary>
    /// On Unix, .NET takes the application data folder from this variable. Pointing it into the
    /// temporary folder keeps the test from creating a folder in the user's own profile there.
    /// </summary>
    public DataDirectoryTests() => Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _dir.File("config"));

    public void Dispose()
    {
        // A variable that was not set was saved as null, and setting null removes it again.
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, _savedData);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _savedConfig);
        _dir.Dispose();
    }

    [Fact]
    public void The_variable_names_the_folder_and_it_is_created()
    {
        // Two levels deep, so the missing parent folder has to be created too.
        var wanted = _dir.File("nested/data");
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, wanted);

        Assert.Equal(wanted, DataDirectory.Resolve());
        Assert.True(Directory.Exists(wanted));
    }

    /// <summary>
    /// An unset, empty or blank variable must all lead to the default folder rather than to a path
    /// made of spaces.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_the_variable_the_folder_is_hokm_under_the_user_application_data(string? value)
    {
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, value);

        var dir = DataDirectory.Resolve();

        Assert.Equal("hokm", Path.GetFileName(dir));
        Assert.Equal(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Path.GetDirectoryName(dir));
        Assert.True(Directory.Exists(dir));
    }
}
