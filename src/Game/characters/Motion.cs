using Engine.Animation;

namespace Game.Objects;

/// <summary>Small helpers for writing character animations: sampled curves for cycles, leg placement that keeps
/// the feet on the floor, and face swaps.</summary>
internal static class Motion
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>Samples f(t) over [0, duration]; the first and last keys meet for seamless loops when f does.</summary>
    public static Key[] Sample(float duration, int samples, Func<float, float> f)
    {
        var keys = new Key[samples + 1];
        for (int i = 0; i <= samples; i++)
        {
            float t = duration * i / samples;
            keys[i] = new Key(t, f(t));
        }
        return keys;
    }

    public static Key2[] Sample2(float duration, int samples, Func<float, Vector2> f)
    {
        var keys = new Key2[samples + 1];
        for (int i = 0; i <= samples; i++)
        {
            float t = duration * i / samples;
            var v = f(t);
            keys[i] = new Key2(t, v.X, v.Y);
        }
        return keys;
    }

    /// <summary>center + amp * sin(2π (cycles * t / duration + phase)), sampled 16 times per cycle.</summary>
    public static Key[] Wave(float duration, float cycles, float center, float amp, float phase = 0f)
    {
        int samples = Math.Max(8, (int)MathF.Ceiling(16 * cycles));
        return Sample(duration, samples, t => center + amp * MathF.Sin(Tau * (cycles * t / duration + phase)));
    }

    /// <summary>Breathing on a bone's scale: y from 1 to 1+amount and back, x giving a little of it back.</summary>
    public static Key2[] Breath(float duration, float cycles, float amount, float phase = 0f) =>
        Sample2(duration, Math.Max(8, (int)MathF.Ceiling(16 * cycles)), t =>
        {
            float s = 0.5f - 0.5f * MathF.Cos(Tau * (cycles * t / duration + phase));
            return new Vector2(1f - amount * 0.35f * s, 1f + amount * s);
        });

    /// <summary>Closes the eyes for a tenth of a second at each time.</summary>
    public static AnimationBuilder Blink(this AnimationBuilder a, params float[] times)
    {
        foreach (var t in times)
        {
            a.Show("eyes", t, "eyes_closed");
            a.Show("eyes", t + 0.1f, "eyes");
        }
        return a;
    }

    /// <summary>Sets face parts at a time: null leaves a slot alone, the slot's own name returns it to the skin.</summary>
    public static AnimationBuilder Face(this AnimationBuilder a, float t, string? eyes = null, string? brows = null, string? mouth = null)
    {
        if (eyes != null) a.Show("eyes", t, eyes);
        if (brows != null) a.Show("brows", t, brows);
        if (mouth != null) a.Show("mouth", t, mouth);
        return a;
    }

    /// <summary>Holds a bone at one rotation for the whole animation.</summary>
    /// <summary>Keys an arm's upper and lower bones ("{side}_upper_arm", "{side}_lower_arm") at one moment.</summary>
    public static AnimationBuilder Arm(this AnimationBuilder a, string side, float t, float upper, float lower, Ease ease = Ease.Smooth)
    {
        a.Rotate(side + "_upper_arm", new Key(t, upper, ease));
        a.Rotate(side + "_lower_arm", new Key(t, lower, ease));
        return a;
    }

    public static AnimationBuilder Hold(this AnimationBuilder a, string bone, float rotation) => a.Rotate(bone, (0f, rotation));
}

/// <summary>The legs of a side-view character: thigh and shin lengths, and the floor contact they imply.</summary>
internal readonly struct Legs(float thigh, float shin)
{
    public readonly float Thigh = thigh, Shin = shin;

    /// <summary>How far below the hip the ankle is with these angles (degrees, offsets from hanging straight).</summary>
    public float Reach(float thighAngle, float shinAngle)
    {
        float a = thighAngle * (MathF.PI / 180f), b = (thighAngle + shinAngle) * (MathF.PI / 180f);
        return Thigh * MathF.Cos(a) + Shin * MathF.Cos(b);
    }

    /// <summary>Hip drop (negative) that puts the lower of both ankles back on the floor.</summary>
    public float Drop(float nearThigh, float nearShin, float farThigh, float farShin) =>
        MathF.Max(Reach(nearThigh, nearShin), Reach(farThigh, farShin)) - (Thigh + Shin);

    /// <summary>A leg pose at time t: both legs bent as given (degrees off hanging straight), the hip lowered so
    /// the lower ankle stays on the floor (plus <paramref name="lift"/>), the feet flat. Call it at several times
    /// to key a crouch, a stance, a kick.</summary>
    public Legs Pose(AnimationBuilder a, float t, float nearThigh, float nearShin, float farThigh, float farShin,
        float lift = 0f, Ease ease = Ease.Smooth)
    {
        a.Rotate("near_thigh", new Key(t, nearThigh, ease)).Rotate("near_shin", new Key(t, nearShin, ease))
            .Rotate("near_foot", new Key(t, -(nearThigh + nearShin), ease));
        a.Rotate("far_thigh", new Key(t, farThigh, ease)).Rotate("far_shin", new Key(t, farShin, ease))
            .Rotate("far_foot", new Key(t, -(farThigh + farShin), ease));
        a.MoveY("hip", new Key(t, Drop(nearThigh, nearShin, farThigh, farShin) + lift, ease));
        return this;
    }

    /// <summary>A walk or run cycle over [0, duration]: thigh(p) and shin(p) for the near leg at phase p in [0, 1),
    /// the far leg half a cycle later; the hip rides so the planted foot stays on the floor, plus a bounce.</summary>
    public void Cycle(AnimationBuilder a, float duration, int cycles, Func<float, float> thigh, Func<float, float> shin,
        Func<float, float>? bounce = null, float toe = 0f)
    {
        int samples = 16 * cycles;
        float P(float t) => (cycles * t / duration) % 1f;
        var self = this;
        a.Rotate("near_thigh", Motion.Sample(duration, samples, t => thigh(P(t))));
        a.Rotate("near_shin", Motion.Sample(duration, samples, t => shin(P(t))));
        a.Rotate("far_thigh", Motion.Sample(duration, samples, t => thigh((P(t) + 0.5f) % 1f)));
        a.Rotate("far_shin", Motion.Sample(duration, samples, t => shin((P(t) + 0.5f) % 1f)));
        // A planted foot lies flat; a swinging one points its toes down a little.
        float Foot(float p)
        {
            float th = thigh(p), sh = shin(p);
            float other = self.Reach(thigh((p + 0.5f) % 1f), shin((p + 0.5f) % 1f));
            float planted = Math.Clamp((self.Reach(th, sh) - other) / 10f + 0.5f, 0f, 1f);
            return -(th + sh) - toe * (1f - planted);
        }
        a.Rotate("near_foot", Motion.Sample(duration, samples, t => Foot(P(t))));
        a.Rotate("far_foot", Motion.Sample(duration, samples, t => Foot((P(t) + 0.5f) % 1f)));
        a.MoveY("hip", Motion.Sample(duration, samples, t =>
        {
            float p = P(t);
            return self.Drop(thigh(p), shin(p), thigh((p + 0.5f) % 1f), shin((p + 0.5f) % 1f)) + (bounce?.Invoke(p) ?? 0f);
        }));
    }
}
