/*
 * Checks that SettingsStore keeps its values across restarts, damage and failed writes. A test
 * changes settings through one store, then calls Open again to load the same path into a fresh
 * store, which plays the part of a restart. The tests also touch the files next to settings.txt
 * directly: the .bak copy with the previous state, the .tmp file that must not remain, and the
 * .damaged file set aside after a bad load. Log lines are collected from before loading starts, so
 * the messages of a load can be counted.
 */
using Hopscape.Engine.Platform;
using Hopscape.Engine.Storage;

namespace Hopscape.Engine.Tests.Core;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case a
    /// folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This property hides the File class inside the test class, which is why file calls are
    /// written out as System.IO.File.
    /// </summary>
    private string File => Path.Combine(dir, "settings.txt");

    public void Dispose()
    {
        try
        {
            // The tests of failing writes put a plain file at this path, and Directory.Delete
            // cannot remove a file. If nothing was ever created, the resulting
            // DirectoryNotFoundException is an IOException and is ignored below.
            if (System.IO.File.Exists(dir)) System.IO.File.Delete(dir);
            else Directory.Delete(dir, true);
        }
        catch (IOException) { }
    }

    private (SettingsStore store, List<string> lines) Open()
    {
        var log = new Log();
        var lines = new List<string>();
        // The listener must be attached before the store is constructed, because loading and its
        // messages happen in the constructor.
        log.LineWritten += (l, _) => lines.Add(l);
        return (new SettingsStore(File, log), lines);
    }

    [Fact]
    public void Changes_under_a_hold_are_written_together_when_the_last_hold_ends()
    {
        var (store, _) = Open();
        store.SetInt("Coins", 1);
        // Holds nest: the inner one ends at the closing brace below without writing anything,
        // since this one is still open.
        var outer = store.Hold();
        using (store.Hold())
        {
            store.SetInt("Coins", 2);
            store.SetString("State", "3;4");
        }
        // Still held by the outer scope: the file has the value before the holds.
        Assert.Equal(1, Open().store.GetInt("Coins"));
        outer.Dispose();
        // Disposing the same hold twice must change nothing; the last lines of the test confirm
        // that later changes are still written at once.
        outer.Dispose();
        var (again, _) = Open();
        Assert.Equal(2, again.GetInt("Coins"));
        Assert.Equal("3;4", again.GetString("State"));
        // Once released, a change is written at once again.
        store.SetInt("Coins", 5);
        Assert.Equal(5, Open().store.GetInt("Coins"));
    }

    [Fact]
    public void Values_survive_a_restart_with_awkward_keys_and_texts()
    {
        var (store, _) = Open();
        store.SetInt("Coins", 250);
        store.SetInt("Level_12_Stars", -3);
        // Tab separates the fields and a newline ends a line in the file, so both, and the
        // backslash, must be encoded on writing and restored on reading.
        store.SetString("CurrentLevelState", "a\tb\nc\\d \"e\" ünï");
        store.SetString("key with spaces\tand tab", "");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");

        var (again, lines) = Open();
        Assert.Equal(250, again.GetInt("Coins"));
        Assert.Equal(-3, again.GetInt("Level_12_Stars"));
        Assert.Equal("a\tb\nc\\d \"e\" ünï", again.GetString("CurrentLevelState"));
        Assert.True(again.HasKey("key with spaces\tand tab"));
        Assert.False(again.HasKey("Gone"));
        // Three ordinary keys plus the one with the tab in its name; the deleted key no longer
        // counts.
        Assert.Equal(3 + 1, again.Count);
        Assert.Empty(lines);
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_empty_and_the_kinds_do_not_mix()
    {
        var (store, lines) = Open();
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal("", store.GetString("nothing"));
        Assert.Equal(5, store.GetInt("nothing", 5));
        Assert.False(store.HasKey("nothing"));
        store.SetString("text", "12");
        // A text is not parsed as a number: "12" read as an integer gives the default 0, although
        // the key exists.
        Assert.Equal(0, store.GetInt("text"));
        Assert.True(store.HasKey("text"));
        Assert.Contains(lines, l => l.Contains("starting with empty settings"));
    }

    [Fact]
    public void Every_change_reaches_the_file_and_the_previous_one_is_kept()
    {
        var (store, _) = Open();
        store.SetInt("Coins", 1);
        Assert.Contains("Coins\t1", System.IO.File.ReadAllText(File));
        store.SetInt("Coins", 2);
        Assert.Contains("Coins\t2", System.IO.File.ReadAllText(File));
        // The copy lags one write behind: once 2 is in the file, the copy still holds 1.
        Assert.Contains("Coins\t1", System.IO.File.ReadAllText(File + ".bak"));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    /// <summary>
    /// Pairs a name with a function that spoils the file's text. The last entry works only while
    /// the text holds exactly Coins 20 in that layout; if the layout or the values in the test
    /// change, Replace finds nothing and the file stays whole.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "truncated", text => text[..(text.Length / 2)] },
        { "cut before the end line", text => text[..text.LastIndexOf("end", StringComparison.Ordinal)] },
        { "empty", _ => "" },
        { "garbled", _ => "\u0001\u0002binary-ish\0\0\n#%$\n" },
        { "a line mangled", text => text.Replace("i\tCoins\t20", "i\tCoins\tlots") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_falls_back_to_the_last_good_copy_and_says_so_once(string what, Func<string, string> damage)
    {
        var (store, _) = Open();
        store.SetInt("Coins", 10);
        store.SetInt("Coins", 20);
        // This third write leaves Coins 20 and Name in the file but only Coins 20 in the copy, so
        // a recovery from the copy shows as 20 with Name absent.
        store.SetString("Name", "x");
        System.IO.File.WriteAllText(File, damage(System.IO.File.ReadAllText(File)));

        var (again, lines) = Open();
        // The last good copy is the state before the final write.
        Assert.Equal(20, again.GetInt("Coins"));
        Assert.False(again.HasKey("Name"));
        var line = Assert.Single(lines);
        Assert.Contains("damaged", line);
        Assert.Contains("last good copy", line);
        // The spoiled file is set aside rather than lost; the case name serves as the failure
        // message.
        Assert.True(System.IO.File.Exists(File + ".damaged"), what);

        // The repaired file is whole again, and the good copy was not overwritten by the damaged one.
        var (third, thirdLines) = Open();
        Assert.Equal(20, third.GetInt("Coins"));
        Assert.Empty(thirdLines);
    }

    [Fact]
    public void A_garbled_file_with_no_good_copy_starts_empty_and_keeps_running()
    {
        // No store has written yet, so the folder has to be made by hand before the bytes can be
        // placed in it.
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllBytes(File, new byte[] { 0xFF, 0xFE, 0x00, 0x41, 0x0A, 0x09 });
        var (store, lines) = Open();
        Assert.Equal(0, store.Count);
        var line = Assert.Single(lines);
        Assert.Contains("no good copy", line);
        store.SetInt("Coins", 3);
        var (again, _) = Open();
        Assert.Equal(3, again.GetInt("Coins"));
    }

    [Fact]
    public void A_missing_file_is_restored_from_the_good_copy()
    {
        var (store, _) = Open();
        store.SetInt("Coins", 7);
        store.SetInt("Coins", 8);
        // The copy holds the state before the last write, so the restored value is 7 and the 8 is
        // lost.
        System.IO.File.Delete(File);
        var (again, lines) = Open();
        Assert.Equal(7, again.GetInt("Coins"));
        Assert.Contains("missing", Assert.Single(lines));
    }

    [Fact]
    public void A_store_that_cannot_write_keeps_values_in_memory_and_logs_once()
    {
        // A file where the data folder should be makes every write fail.
        System.IO.File.WriteAllText(dir, "");
        var (store, lines) = Open();
        // Removes whatever opening the store logged, leaving only the messages about writing to be
        // counted.
        lines.Clear();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.Equal(1, store.GetInt("a"));
        // Both failed writes are counted, but only the first is logged.
        Assert.Equal(2, store.WriteFailures);
        Assert.Single(lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Written_behind_the_newest_value_reaches_the_file_and_a_failure_is_logged_by_the_frame_loop(bool failing)
    {
        if (failing) System.IO.File.WriteAllText(dir, "");
        var log = new Log();
        var lines = new List<(string Line, int Thread)>();
        // The thread is recorded with the line because a failure met while writing in the
        // background must be reported on the thread that calls Flush.
        log.LineWritten += (l, _) => lines.Add((l, Environment.CurrentManagedThreadId));
        var store = new SettingsStore(File, log) { WriteBehind = true };
        lines.Clear();
        for (int i = 1; i <= 40; i++) store.SetInt("Coins", i);
        // Reads see a change at once, whatever the disk is doing.
        Assert.Equal(40, store.GetInt("Coins"));
        // Flush returns only when pending changes have been dealt with, so the file and the
        // failure count can be examined right after it.
        store.Flush();
        if (failing)
        {
            // Quick changes may be merged into fewer writes, so the number of failures depends on
            // timing; at least one and at most forty can occur.
            Assert.InRange(store.WriteFailures, 1, 40);
            Assert.Contains("cannot write the settings file", Assert.Single(lines).Line);
            Assert.Equal(Environment.CurrentManagedThreadId, lines[0].Thread);
        }
        else
        {
            Assert.Empty(lines);
            Assert.Equal(40, Open().store.GetInt("Coins"));
            Assert.False(System.IO.File.Exists(File + ".tmp"));
        }
    }
}
