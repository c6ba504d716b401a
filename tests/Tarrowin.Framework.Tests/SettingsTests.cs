/*
 * Checks that settings survive on disk and that a damaged or unwritable settings file never costs
 * the player the old data. Most tests drive a SettingStore directly on a temporary folder: one
 * store writes, then Fresh loads another from the same folder, so what it returns has come from
 * the file. Write failures are injected through the BeforeReplace hook, which runs between writing
 * the temporary file and putting it in place. Two tests go through SettingComponent in a running
 * world to pin down when a save reaches the disk. The last one resolves the user data folder from
 * a made-up environment.
 */
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Framework.Tests;

public class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call builds a store that shares no memory with earlier ones, so an assertion on its
    /// result is an assertion on the file. Load also has effects of its own: it moves a file it
    /// cannot read out of the way.
    /// </summary>
    private SettingStore Fresh()
    {
        var store = new SettingStore(_folder.Path);
        store.Load();
        return store;
    }

    /// <summary>
    /// Sets eight values, the count the round trip test expects, so a value added here must be
    /// counted there. They are picked to strain a text format: NaN has no JSON number, 1e-7 must
    /// keep its precision, and the strings hold quotes, a backslash, a tab and letters outside
    /// ASCII.
    /// </summary>
    private static void Fill(SettingStore s)
    {
        s.SetBool("Tarrowin.FirstShowMeatShop", false);
        s.SetInt("Orrilane.GuideStape", -1);
        s.SetInt("Player.Languge", 14);
        s.SetFloat("Volume", 0.1f);
        s.SetFloat("Tiny", 1e-7f);
        s.SetFloat("Broken", float.NaN);
        s.SetString("Player_Golds", "{\"2\":150,\"3\":7}");
        s.SetString("Name", "Ünïcode \"quoted\" \\ tab\t");
    }

    [Fact]
    public void ValuesRoundTripAcrossTwoStoresOnTheSameFolder()
    {
        var first = Fresh();
        Fill(first);
        Assert.True(first.Save());

        var second = Fresh();
        Assert.Equal(8, second.Count);
        // The default is the opposite of the stored value, so a lost key would fail here instead
        // of passing by luck.
        Assert.False(second.GetBool("Tarrowin.FirstShowMeatShop", true));
        Assert.Equal(-1, second.GetInt("Orrilane.GuideStape"));
        Assert.Equal(0.1f, second.GetFloat("Volume"));
        Assert.Equal(1e-7f, second.GetFloat("Tiny"));
        Assert.True(float.IsNaN(second.GetFloat("Broken")));
        Assert.Equal("{\"2\":150,\"3\":7}", second.GetString("Player_Golds"));
        Assert.Equal("Ünïcode \"quoted\" \\ tab\t", second.GetString("Name"));
        Assert.Equal(5, second.GetInt("Absent", 5));
        Assert.Equal(3, second.GetInt("Volume", 3)); // read as another type: the default

        // A removal changes memory alone until Save; the next Fresh proves that it reached the
        // file.
        second.RemoveSetting("Volume");
        second.Save();
        Assert.False(Fresh().HasSetting("Volume"));
        second.RemoveAllSettings();
        second.Save();
        Assert.Equal(0, Fresh().Count);
    }

    /// <summary>
    /// Four ways for a whole file to be unusable: JSON cut off two braces early, plain words, valid
    /// JSON whose root is an array, and a file of zero length.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1}")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(_folder.File(SettingStore.FileName), content);
        using var log = new LogCapture();
        var store = Fresh();
        Assert.Equal(0, store.Count);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.corrupt-*.json"));
        // The text must be unchanged, since the copy set aside is all that is left to recover the
        // settings from.
        Assert.Equal(content, File.ReadAllText(aside));
        // The file was moved rather than copied, which leaves the normal path free for the next
        // save.
        Assert.False(File.Exists(store.FilePath));
        Assert.True(log.Contains($"the settings file {store.FilePath} is unreadable"));

        store.SetInt("after", 2);
        store.Save();
        Assert.Equal(2, Fresh().GetInt("after"));
    }

    [Theory]
    [InlineData("pipe")] // the read would wait for a writer for good, past a quit signal
    [InlineData("link to /dev/zero")] // read without end, the memory with it
    [InlineData("2 GiB file")] // past what one read takes: it was overwritten by the first save
    [InlineData("folder")]
    public async Task WhatCannotBeReadAsTheSettingsFileIsKeptAsideAtOnceInOneLine(string kind)
    {
        // Elsewhere than on Linux the three special kinds return early and count as passed; the
        // folder case runs everywhere.
        if (kind != "folder" && !OperatingSystem.IsLinux()) return; // no pipes nor /dev/zero to stand there
        var path = _folder.File(SettingStore.FileName);
        switch (kind)
        {
            case "pipe":
                // Waiting for the exit guarantees that the pipe exists before the store looks at
                // the path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "2 GiB file":
                // 2L << 30 is 2,147,483,648 bytes, one more than an int can hold. The long literal
                // matters: 2 << 30 as an int would wrap to a negative length.
                using (var big = File.Create(path)) big.SetLength(2L << 30); // sparse: no disk is used
                break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        using var log = new LogCapture();
        var store = new SettingStore(_folder.Path);
        // Load runs on another thread so that a read that blocks fails the next assertion after
        // ten seconds instead of hanging the whole run.
        var load = Task.Run(store.Load);
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(0, store.Count);

        var line = Assert.Single(log.Errors, e => e.Contains(_folder.Path, StringComparison.Ordinal));
        Assert.StartsWith($"cannot read the settings file: {path} is", line);
        var kept = Assert.Single(Directory.GetFileSystemEntries(_folder.Path, "settings.unread-*.json"));
        Assert.Contains($"it was kept as {kept} and the settings start empty", line);
        // Path.Exists sees files and folders alike, whereas File.Exists would report false for a
        // folder still standing there.
        Assert.False(Path.Exists(path));
        if (kind == "2 GiB file") Assert.Equal(2L << 30, new FileInfo(kept).Length);
        // The kept entry is still a link to the same target, so the link itself was renamed and
        // its content was not copied.
        if (kind == "link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(kept).LinkTarget);

        store.SetInt("after", 2);
        Assert.True(store.Save());
        Assert.Equal(2, Fresh().GetInt("after"));
    }

    [Fact]
    public void OneUnreadableValueIsKeptAsideAndTheOthersKept()
    {
        // Five of the seven entries are bad, each in its own way: a word where an int belongs, an
        // unknown type name, a number above the int limit of 2,147,483,647, and a lone surrogate,
        // which is a legal JSON escape but not valid text, once as a string and once as a float.
        File.WriteAllText(_folder.File(SettingStore.FileName),
            "{\"format\":1,\"values\":{\"good\":{\"int\":4},\"bad\":{\"int\":\"four\"},\"odd\":{\"colour\":1},\"also\":{\"string\":\"x\"},"
            + "\"huge\":{\"int\":99999999999},\"lone\":{\"string\":\"\\ud800\"},\"loneFloat\":{\"float\":\"\\ud800\"}}}");
        using var log = new LogCapture();
        var store = Fresh();
        // A bad entry keeps its place in the order but moves to its key plus ".corrupt", where its
        // raw JSON is stored as a string. UnreadableKeys lists the same entries under their plain
        // names.
        Assert.Equal(["good", "bad.corrupt", "odd.corrupt", "also", "huge.corrupt", "lone.corrupt", "loneFloat.corrupt"], store.GetAllSettingNames());
        Assert.Equal(["bad", "odd", "huge", "lone", "loneFloat"], store.UnreadableKeys);
        Assert.Equal("{\"string\":\"\\ud800\"}", store.GetString("lone.corrupt"));
        Assert.Equal("{\"float\":\"\\ud800\"}", store.GetString("loneFloat.corrupt"));
        Assert.Equal(5, log.Errors.Count(e => e.Contains("is unreadable", StringComparison.Ordinal)));
        // Damage inside single entries must not send the whole file aside, or the good values
        // would go with it.
        Assert.Empty(Directory.GetFiles(_folder.Path, "settings.corrupt-*.json"));
    }

    [Fact]
    public void AFileWhoseOwnMemberNamesAreNotValidTextIsKeptAside()
    {
        // The lone surrogate sits inside the name of the "values" member itself. No single entry
        // can be blamed, so the file as a whole is set aside, unlike a bad value under a readable
        // name.
        File.WriteAllText(_folder.File(SettingStore.FileName), "{\"format\":1,\"va\\udc00lues\":{\"good\":{\"int\":4}}}");
        using var log = new LogCapture();
        var store = Fresh();
        Assert.Empty(store.GetAllSettingNames());
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.corrupt-*.json"));
        // Other tests log in parallel: count only the lines about this store's file.
        Assert.Single(log.Errors, line => line.Contains(store.FilePath));
    }

    [Fact]
    public void ACrashBetweenTheTemporaryFileAndTheRenameLeavesTheOldFileIntact()
    {
        var store = Fresh();
        store.SetInt("Coins", 100);
        store.Save();
        var before = File.ReadAllBytes(store.FilePath);

        store.SetInt("Coins", 250);
        // The hook receives the path of the temporary file after it is written and before it
        // replaces the real one. Throwing here therefore stands for a crash at the point where
        // both files exist.
        store.BeforeReplace = temporary =>
        {
            Assert.True(File.Exists(temporary)); // the new content is complete on disk by now
            throw new IOException("power lost");
        };
        using (var log = new LogCapture())
        {
            // Save catches the IOException, logs its message and answers false; a caller that
            // ignores the result gets no exception.
            Assert.False(store.Save());
            Assert.True(log.Contains("power lost"));
        }
        // Staying dirty is what lets a later Save try again; the 250 in memory is written by the
        // second Save below, without being set anew.
        Assert.True(store.IsDirty);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));

        var restarted = Fresh(); // the leftover temporary file is discarded
        Assert.Equal(100, restarted.GetInt("Coins"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        store.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.Equal(250, Fresh().GetInt("Coins"));
    }

    [Fact]
    public void FailingWritesAreLoggedOnceAndAgainOnlyWhenTheReasonChangesAndLeaveNoTemporaryFile()
    {
        var store = Fresh();
        store.SetInt("Coins", 100);
        store.Save();
        var before = File.ReadAllBytes(store.FilePath);
        var temporary = store.FilePath + ".tmp";
        string reason = "No space left on device";
        // The lambda captures the variable, not its text, so assigning reason further down changes
        // what the next failure reports without installing a new hook.
        store.BeforeReplace = _ => throw new IOException(reason);
        int told = 0;
        store.WritesFailing += _ => told++;
        using var log = new LogCapture();
        // Counts just the lines that name this store's file, because the capture also sees what
        // tests running in parallel log.
        int Errors() => log.Errors.Count(line => line.Contains(store.FilePath, StringComparison.Ordinal));

        for (int i = 0; i < 3; i++)
        {
            store.SetInt("Coins", 101 + i);
            Assert.False(store.Save());
            Assert.False(File.Exists(temporary));
        }
        // Three failures for the same reason give one error line and one WritesFailing event, so a
        // full disk does not flood the log at each save.
        Assert.Equal((1, 1, reason), (Errors(), told, store.WriteError));
        Assert.Equal(before, File.ReadAllBytes(store.FilePath)); // the last good save is kept

        reason = "Permission denied";
        Assert.False(store.Save());
        Assert.False(store.Save());
        // A new reason earns a second log line, repeated failures with it do not, and the event
        // stays at one: it marks the start of a run of failures, not each cause.
        Assert.Equal((2, 1), (Errors(), told));

        // Room again: the write goes through and says so; a later failure is a new one.
        store.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.True(log.Contains($"the settings file {store.FilePath} is written again"));
        Assert.Null(store.WriteError);
        // The loop left 101 + 2 = 103 in memory, and that is what the first successful write
        // stores.
        Assert.Equal(103, Fresh().GetInt("Coins"));
        store.BeforeReplace = _ => throw new IOException(reason);
        store.SetInt("Coins", 7);
        Assert.False(store.Save());
        // The reason is the same "Permission denied" as before, yet both counts rise by one,
        // because the successful write in between ended the earlier run of failures.
        Assert.Equal((3, 2), (Errors(), told));
    }

    [Theory]
    [InlineData(true, "the last good save is kept")]
    [InlineData(false, "there is no earlier save to keep")] // the first start on a full disk
    public void TheFirstFailedWriteSaysWhetherAnEarlierSaveIsKept(bool saved, string said)
    {
        var store = Fresh();
        // Saving a store with no values still counts as an earlier save, so the message then
        // speaks of the save that is kept.
        if (saved) Assert.True(store.Save());
        store.BeforeReplace = _ => throw new IOException("No space left on device");
        using var log = new LogCapture();
        store.SetInt("Coins", 1);
        Assert.False(store.Save());
        var error = Assert.Single(log.Errors, line => line.Contains(store.FilePath, StringComparison.Ordinal));
        Assert.Contains($"; {said}, and the game goes on trying", error);
    }

    [Fact]
    public void StartFreshKeepsTheOldFileAside()
    {
        var store = Fresh();
        store.SetInt("Orrilane.GuideStape", 9);
        store.Save();
        // This store never calls Load: StartFresh has to deal with the file on disk by itself.
        var again = new SettingStore(_folder.Path);
        again.StartFresh();
        Assert.Equal(0, again.Count);
        var kept = Assert.Single(Directory.GetFiles(_folder.Path, "settings.backup-*.json"));
        Assert.Contains("Orrilane.GuideStape", File.ReadAllText(kept));
        // The old file was renamed to the backup and no empty one was written in its place; a new
        // file waits for the next save.
        Assert.False(File.Exists(again.FilePath));
    }

    [Fact]
    public void SavesOfOneFrameAreWrittenOnceAtItsEndAndAtOnceWhilePausedOrQuitting()
    {
        using var fx = new FrameworkFixture();
        var settings = fx.Get<SettingComponent>();
        fx.Frames();
        settings.SetInt("a", 1);
        settings.Save();
        settings.SetInt("b", 2);
        settings.Save();
        settings.Save();
        // Three saves have been asked for in this frame, but the component only notes them; the
        // write comes when the frame ends.
        Assert.Equal(0, settings.Store.WriteCount);
        fx.Frames();
        Assert.Equal(1, settings.Store.WriteCount);
        fx.Frames();
        Assert.Equal(1, settings.Store.WriteCount); // nothing changed, nothing written

        fx.World.SetApplicationPaused(true);
        settings.SetInt("c", 3);
        settings.Save();
        // No frame runs between Save and this check, so the paused component must have written
        // within the call. Waiting for a frame's end could lose the value if the application is
        // closed while paused.
        Assert.Equal(2, settings.Store.WriteCount);
        fx.World.SetApplicationPaused(false);

        settings.SetInt("d", 4); // changed without a save: the quit still writes it
        fx.World.Shutdown();
        // Read before the fixture is disposed, since disposing it deletes the save folder.
        var reread = new SettingStore(fx.SaveFolder);
        reread.Load();
        Assert.Equal(4, reread.GetInt("d"));
    }

    [Fact]
    public void WhatFollowsAWriteRunsOnceTheFileHoldsTheValuesAndWhenThereIsNothingToWrite()
    {
        using var fx = new FrameworkFixture();
        var settings = fx.Get<SettingComponent>();
        var seen = new List<int>();
        // What the file holds at each call.
        settings.AfterWrite = () =>
        {
            var disk = new SettingStore(fx.SaveFolder);
            disk.Load();
            seen.Add(disk.GetInt("a", -1));
        };
        fx.Frames();
        settings.SetInt("a", 1);
        settings.Save();
        Assert.Empty(seen); // at the end of the frame
        fx.Frames();
        Assert.Equal([1], seen);
        settings.Save(); // nothing to write: the file already holds it
        Assert.Equal([1, 1], seen);
        settings.SetInt("a", 2);
        // Flush writes and runs the callback before it returns, without waiting for the end of the
        // frame.
        settings.Flush();
        Assert.Equal([1, 1, 2], seen);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used as it is; a relative or missing one falls back to
    /// .local/share under HOME. The application folder is appended in each case.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/u", "/xdg/tarrowin")]
    [InlineData("relative/xdg", "/home/u", "/home/u/.local/share/tarrowin")]
    [InlineData(null, "/home/u", "/home/u/.local/share/tarrowin")]
    public void TheUserDataFolderFollowsTheXdgRules(string? xdg, string home, string expected)
    {
        // The variables are handed in through a lookup function, so the test leaves the
        // environment of the process alone.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), UserDataFolder.Resolve(k => env.GetValueOrDefault(k)));
    }
}
