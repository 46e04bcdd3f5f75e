/*
 * Checks that settings, log and lock file survive hostile or odd contents of the data folder
 * without losing data or hanging. Each test prepares a fresh temporary folder, opens a store, a
 * log or a whole engine on it, and then looks at both the log lines and the files left on disk.
 * Values are often read back through a second store, which proves they reached the disk. Steps
 * that could block on a pipe run under a deadline.
 */
using Hopscape.Engine.Headless;
using Hopscape.Engine.Platform;
using Hopscape.Engine.Storage;

namespace Hopscape.Engine.Tests.Core;

/// <summary>The data folder under attack or in odd states: links, folders in the way, odd line ends, two copies of the game.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-data-" + Guid.NewGuid().ToString("N"));
    private readonly string victim;
    private string Settings => Path.Combine(dir, "settings.txt");

    public DataFolderTests()
    {
        Directory.CreateDirectory(dir);
        // Lies beside the folder, not in it, so a write that follows a planted link damages
        // something outside the data folder, where the tests can see it.
        victim = dir + "-victim.txt";
        File.WriteAllText(victim, "precious");
    }

    public void Dispose()
    {
        // The recursive delete removes links without following them, so the outside file needs its
        // own delete.
        Directory.Delete(dir, true);
        File.Delete(victim);
    }

    private (SettingsStore store, List<string> lines) Open(string? readOnly = null)
    {
        var log = new Log();
        var lines = new List<string>();
        // Subscribed before the store is made, because loading happens in the constructor and its
        // messages are part of what the tests check.
        log.LineWritten += (l, _) => lines.Add(l);
        return (new SettingsStore(Settings, log, readOnly), lines);
    }

    [Theory]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    [InlineData("stale file")]
    public void Saving_never_writes_through_whatever_sits_at_the_temporary_name(string what)
    {
        // Saves go through this name first, so whatever sits here is what a careless write would
        // hit.
        string tmp = Settings + ".tmp";
        switch (what)
        {
            case "link to a file": File.CreateSymbolicLink(tmp, victim); break;
            // The target does not exist; writing through the link would create it, which the
            // File.Exists check below would notice.
            case "dangling link": File.CreateSymbolicLink(tmp, victim + ".none"); break;
            default: File.WriteAllText(tmp, "half a save"); break;
        }
        var (store, lines) = Open();
        store.SetInt("Coins", 5);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.False(File.Exists(victim + ".none"));
        // Opens a new store on the same path, so the 5 has to come from the disk and not from
        // memory.
        Assert.Equal(5, Open().store.GetInt("Coins"));
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void Folders_at_the_temporary_and_backup_names_are_logged_and_saving_goes_on()
    {
        Directory.CreateDirectory(Settings + ".tmp");
        Directory.CreateDirectory(Settings + ".bak");
        var (store, lines) = Open();
        store.SetInt("Coins", 1);
        // The second save is the one that finds an existing settings.txt to back up, and so meets
        // the folder at the .bak name.
        store.SetInt("Coins", 2);
        Assert.Equal(0, store.WriteFailures);
        Assert.Equal(2, Open().store.GetInt("Coins"));
        Assert.Contains(lines, l => l.Contains("settings.txt.tmp is a folder; saving through another temporary name"));
        Assert.Contains(lines, l => l.Contains("settings.txt.bak is a folder; saving without a backup copy"));
    }

    [Fact]
    public void A_damaged_file_never_replaces_an_earlier_damaged_copy_or_a_folder_of_that_name()
    {
        // The plain name is taken by a folder and .1 by an older copy, so the search for a free
        // name must go on to .2.
        Directory.CreateDirectory(Settings + ".damaged");
        File.WriteAllText(Settings + ".damaged.1", "older damage");
        File.WriteAllText(Settings, "garbage");
        var (_, lines) = Open();
        Assert.Equal("garbage", File.ReadAllText(Settings + ".damaged.2"));
        Assert.Equal("older damage", File.ReadAllText(Settings + ".damaged.1"));
        Assert.Contains("kept it as " + Settings + ".damaged.2", Assert.Single(lines));
    }

    [Fact]
    public void Windows_line_ends_are_whole_and_a_repeated_key_is_reported()
    {
        File.WriteAllText(Settings, "hopscape-settings 1\r\ni\tCoins\t3\r\ns\tName\ta b\r\ni\tCoins\t4\r\nend\t3\r\n");
        var (store, lines) = Open();
        Assert.Equal((4, "a b"), (store.GetInt("Coins"), store.GetString("Name")));
        Assert.False(File.Exists(Settings + ".damaged"));
        Assert.Contains("names 1 key(s) more than once (\"Coins\" on line 4)", Assert.Single(lines));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_named_as_such()
    {
        string notAFolder = Path.Combine(dir, "file");
        File.WriteAllText(notAFolder, "");
        var log = new Log();
        var lines = new List<string>();
        log.LineWritten += (l, _) => lines.Add(l);
        // The constructor must log the problem and return; an exception here would fail the test.
        _ = new SettingsStore(Path.Combine(notAFolder, "settings.txt"), log);
        Assert.Contains("is a file, not a folder", Assert.Single(lines));
    }

    [Fact]
    public void A_pipe_as_the_settings_file_is_damaged_not_a_hang()
    {
        // On other systems the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Bounded.Mkfifo(Settings);
        // Opening a pipe for reading waits for a writer that never comes, so the deadline turns a
        // hang into a failure.
        var (store, lines) = Bounded.Run(() => Open(), "settings pipe");
        Assert.Equal(0, store.Count);
        Assert.Contains("unreadable: it is a pipe (FIFO)", lines.Single());
    }

    [Fact]
    public void The_log_does_not_follow_a_planted_link()
    {
        string path = Path.Combine(dir, "hopscape.log");
        File.CreateSymbolicLink(path, victim);
        using var log = new Log(path);
        log.Info("hello");
        Assert.Equal("precious", File.ReadAllText(victim));
        // The log goes on without its file: the complaint about the link is still found through
        // the log object.
        Assert.True(log.Contains("cannot open the log file " + path + ": it is a link"));
    }

    [Fact]
    public void A_pipe_as_the_log_or_the_lock_does_not_block_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        string log = Path.Combine(dir, "hopscape.log");
        Bounded.Mkfifo(log);
        Bounded.Mkfifo(Path.Combine(dir, DataFolderLock.FileName));
        using var engine = Bounded.Run(() => new GameEngine(new HeadlessBackend(), new EngineOptions { DataDir = dir }), "pipes in the data folder");
        Assert.True(engine.Log.Contains("cannot open the log file " + log + ": it is a pipe (FIFO), not a regular file"));
        // A pipe in place of the lock must not be taken for another running copy, so saving stays
        // allowed and the SetInt below succeeds.
        Assert.Null(engine.Prefs.ReadOnlyReason);
        engine.Prefs.SetInt("Coins", 1);
        Assert.Equal(0, engine.Prefs.WriteFailures);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_saves_nothing_and_says_so()
    {
        // The block closes the second engine and then the first, so the lock is free before the
        // third one opens.
        using (var first = new GameEngine(new HeadlessBackend(), new EngineOptions { DataDir = dir }))
        {
            first.Prefs.SetInt("Coins", 100);
            using var second = new GameEngine(new HeadlessBackend(), new EngineOptions { DataDir = dir });
            // A read-only copy still loads what is on disk; only its own changes are held back.
            Assert.Equal(100, second.Prefs.GetInt("Coins"));
            Assert.Equal("progress is not saved: another copy is running", second.Prefs.ReadOnlyNotice);
            Assert.True(second.Log.Contains("ERROR progress is not saved: another copy is running"));
            // These two changes must leave no mark on disk: the third copy below finds Coins still
            // at 100 and no Stars.
            second.Prefs.SetInt("Coins", 1);
            second.Prefs.SetInt("Stars", 3);
            first.Prefs.SetInt("Level", 2);
        }
        // The lock file stays behind with the process id in it, so its mere presence must not
        // count as a running copy.
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(Path.Combine(dir, DataFolderLock.FileName)));
        // The first copy's progress is whole; once it has gone, the next copy saves again.
        using var third = new GameEngine(new HeadlessBackend(), new EngineOptions { DataDir = dir });
        Assert.Null(third.Prefs.ReadOnlyReason);
        Assert.Equal((100, 2, false), (third.Prefs.GetInt("Coins"), third.Prefs.GetInt("Level"), third.Prefs.HasKey("Stars")));
    }
}
