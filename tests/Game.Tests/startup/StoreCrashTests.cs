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
        var rng = new System.Random(20261223);
        try
        {
            for (int round = 0; round < 8; round++)
            {
                // The first round is killed early, while the first start settings may be half written.
                int delayMs = round == 0 ? rng.Next(0, 15) : rng.Next(20, 400);
                RunAndKill(file, delayMs);

                using var scope = new HostScope(GameHost.Create(register: false));
                var store = new FileKeyValueStore(file);
                Assert.Null(store.QuarantinedPath);
                PlayerPrefs.Store = store;
                Settings.Load();
                var p = Settings.player;
                Assert.Equal(1, PlayerSettings.versionSettings);
                Assert.InRange(p.lastLevel, 1, 12);
                Assert.Equal(12, p.levelActive.Count);
                Assert.All(p.levelActive, Assert.True);
                Assert.True(store.Has("sound") && store.Has("gdpr_isShown") && store.Has("gdpr_personalized") && store.Has("doorChoosen"));
                Assert.Empty(Directory.GetFiles(dir.FullName, "*.damaged-*"));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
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
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
        }
    }
}
