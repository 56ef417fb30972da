using Levels.Lvl8;

namespace Game.Tests.Level08;

/// <summary>The tilt reader: only changes of tilt push, and the first push starts from the initial reading.</summary>
public class InputControlTests
{
    public static TheoryData<float[], float[]> Readings => new()
    {
        // Flat device: the first read is the change from the initial 0.3.
        { new[] { 0f, 0f, 0f }, new[] { -30f, 0f, 0f } },
        // Held tilted and still: one push, then nothing however tilted.
        { new[] { 0.8f, 0.8f, 0.8f }, new[] { 50f, 0f, 0f } },
        // To and fro: each read is the change since the last one.
        { new[] { 0.3f, 0.5f, -0.5f, -0.5f }, new[] { 0f, 20f, -100f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Force_is_the_change_of_normalised_tilt_times_the_scale(float[] sideways, float[] expected)
    {
        var host = new HeadlessHost();
        try
        {
            var ic = new GameObject("Input").AddComponent<InputControl>();
            Assert.Equal(InputControl.StartX, InputControl.last_x);
            for (int i = 0; i < sideways.Length; i++)
            {
                host.Tilt(sideways[i]);
                Assert.Equal(expected[i], InputControl.Force, 3);
            }
            // A longer vector reads the same once normalised.
            host.Tilt(new Vector3(-1.5f, 0f, -2f));
            Assert.Equal((-0.6f - sideways[^1]) * ic.scale_force, InputControl.Force, 2);
        }
        finally { host.Detach(); }
    }

    [Fact]
    public void Sensitivity_grows_two_and_a_half_times_and_says_so()
    {
        var host = new HeadlessHost();
        try
        {
            var ic = new GameObject("Input").AddComponent<InputControl>();
            ic.InvIncreaseSensitive();
            ic.InvIncreaseSensitive();
            Assert.Equal(625f, ic.scale_force, 3);
            Assert.True(host.LogContains("Increased"));
        }
        finally { host.Detach(); }
    }
}
