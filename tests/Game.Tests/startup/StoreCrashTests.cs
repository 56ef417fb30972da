/*
 * Kills a child program at work on the store file and checks that the next start can still read
 * complete settings from it. One test kills a single child after varied delays; the other runs two
 * children on one file, where only the first may save. Afterwards the test opens the same file
 * itself, puts it behind PlayerPrefs and loads the settings. The children must be dead by then,
 * and the test's own store disposed before the next child starts.
 */
using System.Diagnostics;
using Game.Tests.Support;
using Load;

namespace Game.Tests.Startup;

public class StoreCrashTests
{
    static string Killer => Path.Combine(AppContext.BaseDirectory, "StoreKiller.dll");

    [Fact]
    public void The_store_file_survives_a_kill_at_any_moment_and_every_next_start_reads_complete_settings()
    {
        Assert.True(File.Exists(Killer), $"the child program is missing: {Killer}");
        var dir = Directory.CreateTempSubdirectory("mn-store-");
        var file = Path.Combine(dir.FullName, "settings.json");
        // A fixed seed repeats the same delays in each run, though where a kill lands in the
        // child's work can still vary.
        var rng = new System.Random(20261223);
        try
        {
            for (int round = 0; round < 8; round++)
            {
                // The first round is killed early, while the first start settings may be half written.
                int delayMs = round == 0 ? rng.Next(0, 15) : rng.Next(20, 400);
                RunAndKill(file, delayMs);

                using var scope = new HostScope(GameHost.Create(register: false));
                using var store = new FileKeyValueStore(file); // let go before the next child starts
                Assert.Null(store.QuarantinedPath);
                PlayerPrefs.Store = store;
                Settings.Load();
                var p = Settings.player;
                Assert.Equal(1, PlayerSettings.versionSettings);
                Assert.InRange(p.lastLevel, 1, 12);
                Assert.Equal(12, p.levelActive.Count);
                Assert.All(p.levelActive, Assert.True);
                // Presence is asked for by key, because a missing one would read as 0 or false
                // without failing.
                Assert.True(store.Has("sound") && store.Has("gdpr_isShown") && store.Has("gdpr_personalized") && store.Has("doorChoosen"));
                Assert.Empty(Directory.GetFiles(dir.FullName, "*.damaged-*"));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_never_fails_or_spoils_a_save_of_the_first()
    {
        Assert.True(File.Exists(Killer), $"the child program is missing: {Killer}");
        var dir = Directory.CreateTempSubdirectory("mn-store-");
        var file = Path.Combine(dir.FullName, "settings.json");
        try
        {
            for (int round = 0; round < 2; round++)
            {
                // The first child has to report that it saves before the second starts, or the
                // second might get hold of the file.
                using var first = Start(file);
                Assert.Equal("saves", ReadLine(first));
                using var second = Start(file);
                Assert.StartsWith("does not save: another copy of the game is running", ReadLine(second));
                Thread.Sleep(300);
                Kill(second);
                Kill(first);
                // Their status lines are already read, so this is what came after; both must be
                // dead, or ReadToEnd would wait for more.
                Assert.Equal("", first.StandardOutput.ReadToEnd() + second.StandardOutput.ReadToEnd()); // no save failed

                using var scope = new HostScope(GameHost.Create(register: false));
                using var store = new FileKeyValueStore(file);
                Assert.True(store.Saves);
                PlayerPrefs.Store = store;
                Settings.Load();
                Assert.Equal(1, PlayerSettings.versionSettings);
                Assert.InRange(Settings.player.lastLevel, 1, 12);
                Assert.Empty(Directory.GetFiles(dir.FullName, "*.damaged-*"));
            }
            Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp")); // the last start cleared what the kills left
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Returns once the child has printed "ready"; its next line, the save status, is left for the
    /// caller.
    /// </summary>
    static Process Start(string file)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Killer);
        psi.ArgumentList.Add(file);
        var child = Process.Start(psi)!;
        Assert.Equal("ready", ReadLine(child));
        return child;
    }

    /// <summary>
    /// A child that closes its output gives null, which then fails the caller's comparison; one
    /// that stays silent fails after 30 seconds.
    /// </summary>
    static string? ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "the child did not answer");
        return line.Result;
    }

    static void Kill(Process child)
    {
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        child.WaitForExit(10_000);
    }

    static void RunAndKill(string file, int delayMs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Killer);
        psi.ArgumentList.Add(file);
        using var child = Process.Start(psi)!;
        try
        {
            var ready = child.StandardOutput.ReadLineAsync();
            // Next excludes its upper bound, so the first round gives 0 to 14 ms and skips this
            // wait: its kill may land while the child is still starting. Later rounds give 20 to
            // 399 ms, counted from "ready".
            if (delayMs >= 15)
            {
                Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child did not start");
                Assert.Equal("ready", ready.Result);
            }
            Thread.Sleep(delayMs);
            if (child.HasExited) Assert.Fail("the child stopped by itself: " + child.StandardError.ReadToEnd());
        }
        finally
        {
            // Runs after a failed assertion too, so that the child does not go on using the file.
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
        }
    }
}
