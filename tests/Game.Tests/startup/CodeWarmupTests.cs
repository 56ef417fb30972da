/*
 * Checks CodeWarmup, which compiles methods ahead of their first call. One test counts the methods
 * compiled on the current thread to show that warmed code costs it nothing; the other checks the
 * order in which types are taken for a given first scene.
 */
using System.Runtime;

namespace Game.Tests.Startup;

public class CodeWarmupTests
{
    // Called by nothing else, so nothing compiled them before these tests.
    static class Cold
    {
        public static int Work(int n) { var s = 0; for (var i = 0; i < n; i++) s += i * i; return s; }
    }

    static class Warm
    {
        public static int Work(int n) { var s = 1; for (var i = 0; i < n; i++) s ^= i * 7; return s; }
        public static int Twice(int n) => Work(n) + Work(n + 1);
    }

    sealed class Generic<T>
    {
        public T? Value { get; set; }
        public override string ToString() => $"{Value}";
    }

    [Fact]
    public void Code_compiled_ahead_on_another_thread_runs_without_compiling_on_this_one()
    {
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        // A control: if this first call did not raise the count, an unchanged count further down
        // would prove nothing.
        Cold.Work(3);
        Assert.True(JitInfo.GetCompiledMethodCount(currentThread: true) > before, "the measure sees a first call compile");

        // Starts at -1 so that a worker that never set it cannot pass for one that compiled
        // nothing.
        var compiled = -1;
        var worker = new Thread(() => compiled = CodeWarmup.Compile([typeof(Warm), typeof(Generic<>), typeof(IDisposable)]));
        worker.Start();
        worker.Join();
        Assert.Equal(2, compiled);   // the two methods; the open generic and the interface are left alone
        // Read again right before the call, since starting the thread and asserting may have
        // compiled methods here. Twice calls Work, so both must be ready.
        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Warm.Twice(3);
        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
    }

    [Theory]
    [InlineData("Levels/Lvl1/Lvl1", "Levels.Lvl1")]
    [InlineData("Levels/Lvl13/Lvl13", "Levels.Lvl13")]
    [InlineData("Levels/Egg/Egg", "Levels.LvlEgg")]
    [InlineData("Levels/MainMenu/MainMenu", "MainMenu")]
    public void The_code_of_the_first_scene_comes_before_the_other_levels(string scene, string ownNamespace)
    {
        var types = typeof(CodeWarmup).Assembly.GetTypes();
        var order = CodeWarmup.Order(types, scene);
        // Ordering may move types but not change their number.
        Assert.Equal(types.Length, order.Count);
        var lastOwn = order.FindLastIndex(t => t.Namespace == ownNamespace);
        // Names are compared whole, because "Levels.Lvl1" is also the beginning of "Levels.Lvl13".
        // For the main menu every Levels.Lvl namespace counts as another level.
        var firstOtherLevel = order.FindIndex(t => t.Namespace is { } ns && ns.StartsWith("Levels.Lvl", StringComparison.Ordinal) && ns != ownNamespace);
        Assert.True(lastOwn >= 0, $"no types in {ownNamespace}");
        Assert.True(lastOwn < firstOtherLevel, $"{ownNamespace} comes after {order[firstOtherLevel].Namespace}");
    }
}
