/*
 * Steps oscillators and the motions driven by them frame by frame and compares values and poses at
 * exact points of the wave. FrameHost supplies the frames, and MakeOscillator sets range, start
 * value and period in one call. The frame lengths of 0.25 and 0.5 s divide the periods evenly, so
 * frames fall on quarters of a wave, where the expected value is known without computing a cosine.
 * The first frame counts in most tests, because a motion begins in a frame and not when it is
 * added.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Utility.Oscillator.Implementation;
using Utility.Oscillator.Interface;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>A bare headless host stepping frames of a fixed length.</summary>
internal sealed class FrameHost : IDisposable
{
    public FrameHost(double frameSeconds)
    {
        // The time of day and the seed are fixed, so only the frame length differs between tests.
        host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(3), new Log { output = null });
        backend = new HeadlessBackend(frameSeconds);
    }

    public GameHost host { get; }

    public HeadlessBackend backend { get; }

    public void Step(int frames = 1) => backend.Step(frames, host);

    public void Dispose() => host.Dispose();
}

/// <summary>The oscillator's wave, the timed motions built on it, and the pulse.</summary>
public sealed class MotionTests
{
    /// <summary>
    /// The interval is the length of a whole period, from the start value and back to it.
    /// </summary>
    private static Oscillator MakeOscillator(SceneObject on, float min, float max, OscillatorStartValue start, float interval)
    {
        Oscillator oscillator = on.AddComponent<Oscillator>();
        oscillator.min = min;
        oscillator.max = max;
        oscillator.startValue = start;
        oscillator.intervalInSeconds = interval;
        return oscillator;
    }

    [Theory]
    // start value, reported at the start, a quarter, a half, three quarters and a whole period later
    [InlineData(OscillatorStartValue.Min, new[] { 2f, 4f, 6f, 4f, 2f })]
    [InlineData(OscillatorStartValue.Max, new[] { 6f, 4f, 2f, 4f, 6f })]
    [InlineData(OscillatorStartValue.Mid, new[] { 4f, 2f, 4f, 6f, 4f })]
    public void The_wave_runs_from_its_start_value_through_a_cosine_and_stopping_reports_the_start_value_once(OscillatorStartValue start, float[] expected)
    {
        // Four frames of 0.25 s make up the period of 1 s. The range 2 to 6 has its middle at 4
        // and an amplitude of 2, so starting at the minimum gives 4 - 2cos(2πt): 2, 4, 6, 4, 2.
        // Starting in the middle goes down first.
        using var frames = new FrameHost(0.25);
        var values = new List<float>();
        Oscillator oscillator = MakeOscillator(new SceneObject("Wiggle"), 2f, 6f, start, 1f);
        oscillator.Initialize(values.Add);
        frames.Step();
        // Registering a callback does not start the wave, so nothing may be reported yet.
        Assert.Empty(values);

        oscillator.StartOscillation();
        frames.Step(4);
        // Five values for four frames: one for the start itself and one for each frame.
        Assert.Equal(expected.Length, values.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], values[i], 3);
        }
        Assert.Equal(expected[^1], oscillator.GetValue(), 3);

        oscillator.StopOscillation();
        frames.Step(4);
        // Exactly one more value in four further frames, so stopping reports once and then falls
        // silent.
        Assert.Equal(expected.Length + 1, values.Count);
        Assert.Equal(expected[0], values[^1], 3);
    }

    [Fact]
    public void Without_a_callback_the_value_still_moves_and_an_interval_of_zero_holds_the_start_value()
    {
        using var frames = new FrameHost(0.25);
        // This one never gets a callback; its value is read with GetValue instead.
        Oscillator quiet = MakeOscillator(new SceneObject("Quiet"), 0f, 1f, OscillatorStartValue.Max, 1f);
        Oscillator held = MakeOscillator(new SceneObject("Held"), 0f, 1f, OscillatorStartValue.Mid, 0f);
        var heldValues = new List<float>();
        held.Initialize(heldValues.Add);
        quiet.StartOscillation();
        held.StartOscillation();
        frames.Step(2);
        // Two frames are half of the 1 s period, which takes the wave from its maximum of 1 to its
        // minimum of 0.
        Assert.Equal(0f, quiet.GetValue(), 3);
        // The middle of 0 and 1, reported at the start and in both frames: a zero interval stops
        // the movement but not the reporting.
        Assert.Equal([0.5f, 0.5f, 0.5f], heldValues);
    }

    /// <summary>
    /// Logs each hook with the game time at which it ran, so one list shows order, count and timing
    /// together.
    /// </summary>
    private sealed class RecordingMotion : ProceduralMotion
    {
        public List<string> log = new();

        protected override void BeginMotion() => log.Add("begin@" + Now());

        protected override void UpdateMotion() => log.Add("update@" + Now());

        protected override void EndMotion() => log.Add("end@" + Now());

        /// <summary>
        /// The invariant culture keeps the decimal point, which the expected strings contain, on
        /// any machine.
        /// </summary>
        private string Now() => host.time.time.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_motion_begins_after_its_delay_updates_for_its_duration_then_ends_once_and_stops()
    {
        using var frames = new FrameHost(0.5);
        var carrier = new SceneObject("Mover");
        RecordingMotion motion = carrier.AddComponent<RecordingMotion>();
        motion.delayInSeconds = 2f;
        motion.durationInSeconds = 1f;
        // Ten frames reach 5 s, well past the end at 3.5, so a repeated update or end would show
        // up in the log.
        frames.Step(10);
        // it starts in the first frame (game time 0.5), so it begins 2 s later and updates through the next second
        Assert.Equal(["begin@2.5", "update@3", "update@3.5", "end@3.5"], motion.log);
        // The motion switches itself off after its end.
        Assert.False(motion.enabled);
    }

    [Fact]
    public void A_hover_climbs_to_the_oscillators_minimum_at_its_take_off_speed_then_bobs_with_it_and_ends_at_the_start_value()
    {
        using var frames = new FrameHost(0.25);
        var orb = new SceneObject("Orb");
        var body = new SceneObject("Body");
        body.SetParent(orb);
        // X and Z are not zero, so the checks can tell that only the height changes.
        body.transform.localPosition = new Vector3(1, 0, 2);
        Oscillator oscillator = MakeOscillator(orb, 1f, 2f, OscillatorStartValue.Min, 1f);
        Hover hover = orb.AddComponent<Hover>();
        hover.target = body.transform;
        hover.oscillator = oscillator;
        // At 2 units a second a frame of 0.25 s lifts the body by 0.5, so the climb from 0 to the
        // minimum of 1 takes two motion frames.
        hover.initialTakeOffSpeed = 2f;
        hover.durationInSeconds = 2f;

        frames.Step(2); // the routine begins the motion; the first motion frame lifts by 0.5
        Assert.Equal(new Vector3(1, 0.5f, 2), body.transform.localPosition);
        // The wave must not run during the climb, or it would already be past its minimum when the
        // body gets there.
        Assert.False(oscillator.isOscillating);
        frames.Step(); // reaches the minimum exactly and starts bobbing from there
        // The position on arrival becomes the base of the bobbing, not the one the body had before
        // the climb.
        Assert.Equal(new Vector3(1, 1f, 2), hover.initialLocalPosition);
        Assert.True(oscillator.isOscillating);
        frames.Step(2); // half a period later the wave is at its maximum
        Assert.Equal(2f, body.transform.localPosition.Y, 3);
        Assert.Equal(1f, body.transform.localPosition.X);
        // These frames add 2.5 s, which is more than the duration of 2 s. At the end the hover
        // must stop the oscillator too and leave the body at the start value of 1.
        frames.Step(10);
        Assert.False(hover.enabled);
        Assert.False(oscillator.isOscillating);
        Assert.Equal(1f, body.transform.localPosition.Y, 3);
    }

    [Fact]
    public void A_hover_whose_target_already_sits_at_the_minimum_bobs_on_its_first_motion_frame()
    {
        using var frames = new FrameHost(0.25);
        var raft = new SceneObject("Raft");
        // The minimum equals the raft's height of 0, so there is no climb to make.
        Oscillator oscillator = MakeOscillator(raft, 0f, 0.1f, OscillatorStartValue.Min, 2f);
        Hover hover = raft.AddComponent<Hover>();
        hover.target = raft.transform;
        hover.oscillator = oscillator;
        // The first frame begins the motion and the second is its first motion frame, which must
        // already start the wave.
        frames.Step(2);
        Assert.True(oscillator.isOscillating);
        Assert.Equal(Vector3.Zero, hover.initialLocalPosition);
    }

    [Fact]
    public void A_shake_swings_between_the_offset_pose_and_its_mirror_and_ends_back_at_its_start_pose()
    {
        using var frames = new FrameHost(0.25);
        var crate = new SceneObject("Crate");
        var body = new SceneObject("Body");
        body.SetParent(crate);
        Quaternion startRotation = MathUtil.FromEuler(0, 30, 0);
        body.transform.localPosition = new Vector3(1, 0, 0);
        body.transform.localRotation = startRotation;
        var offset = new SceneObject("Offset");
        offset.SetParent(crate);
        // The offset differs from the start pose by (0.2, 0.1, 0) and 10 degrees about Z. Its
        // mirror is the start pose minus the same amounts: (0.8, -0.1, 0) and -10 degrees.
        offset.transform.localPosition = new Vector3(1.2f, 0.1f, 0);
        offset.transform.localRotation = MathUtil.FromEuler(0, 30, 10);
        Oscillator oscillator = MakeOscillator(crate, 0f, 1f, OscillatorStartValue.Min, 1f);
        Shake shake = crate.AddComponent<Shake>();
        shake.target = body.transform;
        shake.offset = offset.transform;
        shake.oscillator = oscillator;
        shake.durationInSeconds = 1.9f;

        frames.Step(); // begins: v = 0, the offset pose
        Assert.True(Vector3.Distance(new Vector3(1.2f, 0.1f, 0), body.transform.localPosition) < 1e-4f);
        // Angle takes the absolute dot product because q and -q are the same rotation, clamps it
        // so that rounding cannot push Acos out of its domain, and doubles the result because the
        // dot product is the cosine of half the angle.
        Assert.True(Angle(offset.transform.localRotation, body.transform.localRotation) < 0.01f);
        // Two frames are half of the 1 s period, from the minimum to the maximum of the wave.
        frames.Step(2); // v = 1, the mirror image through the start pose
        Assert.True(Vector3.Distance(new Vector3(0.8f, -0.1f, 0), body.transform.localPosition) < 1e-4f);
        Assert.True(Angle(MathUtil.FromEuler(0, 30, -10), body.transform.localRotation) < 0.05f);
        frames.Step(); // v = 0.5: the start pose in between
        Assert.True(Angle(startRotation, body.transform.localRotation) < 0.05f);

        frames.Step(20);
        Assert.False(shake.enabled);
        // The comparison has no tolerance: the end must put the start position back, wherever the
        // wave was.
        Assert.Equal(new Vector3(1, 0, 0), body.transform.localPosition);
        Assert.True(Angle(startRotation, body.transform.localRotation) < 0.01f);
    }

    /// <summary>Degrees between two rotations.</summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 2f * 180f / MathF.PI;

    [Fact]
    public void A_pulse_scales_its_own_object_flat_with_the_wave_from_its_start()
    {
        using var frames = new FrameHost(0.5);
        var ring = new SceneObject("Ring");
        Oscillator oscillator = MakeOscillator(ring, 0.5f, 1.5f, OscillatorStartValue.Max, 2f);
        // Nothing here starts the oscillator; the pulse does so, and its first frame already shows
        // the wave a quarter period on.
        ring.AddComponent<Pulse>().oscillator = oscillator;
        var scales = new List<Vector3>();
        // Each frame is a quarter of the 2 s period. The range 0.5 to 1.5 starting at its maximum
        // gives 1, 0.5, 1 and 1.5 for X and Y, while Z stays at 1.
        for (int i = 0; i < 4; i++)
        {
            frames.Step();
            scales.Add(ring.transform.localScale);
        }
        // a quarter, a half, three quarters and a whole period after starting at the maximum
        Vector3[] expected = [new(1f, 1f, 1f), new(0.5f, 0.5f, 1f), new(1f, 1f, 1f), new(1.5f, 1.5f, 1f)];
        for (int i = 0; i < expected.Length; i++)
        {
            // Assert.True reports no values by itself, so the message carries the index and the
            // scale found.
            Assert.True(Vector3.Distance(expected[i], scales[i]) < 1e-4f, i + ": " + scales[i]);
        }
    }
}
