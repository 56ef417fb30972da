using System.Runtime.InteropServices;
using Engine.RaylibBackend.Platform;

namespace Desktop.Tests;

public class StderrCaptureTests
{
    [DllImport("libc.so.6")] static extern nint write(int fd, byte[] text, nint count);

    static void NativeError(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        write(2, bytes, bytes.Length);
    }

    [Fact]
    public void What_native_code_writes_to_stderr_meanwhile_is_held_and_handed_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Other processes on the machine may leave theirs; this capture must leave none of its own.
        var before = Directory.GetFiles(Path.GetTempPath(), "museum-night-*.stderr").ToHashSet();
        var first = StderrCapture.Begin();
        NativeError("Authorization required, but no authorization protocol specified\n");
        Assert.Equal("Authorization required, but no authorization protocol specified", first.End());
        Assert.Equal("", first.End());

        // Standard error is back: a second capture holds only its own text.
        var second = StderrCapture.Begin();
        NativeError("MESA: one\nMESA: two\n");
        Assert.Equal("MESA: one\nMESA: two", second.End());
        var left = Directory.GetFiles(Path.GetTempPath(), "museum-night-*.stderr").Except(before).ToList();
        Assert.True(left.Count == 0, "left behind: " + string.Join(", ", left));
    }
}
