/*
 * Exercises small independent components, mostly by running the host for a known time and
 * comparing values with hand-worked numbers. The tests share only the host and the game's statics,
 * which are reset both before and after each test. Some effects are asserted straight after the
 * call, with no step between, because they must be immediate.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Tests.Map;

public class SmallBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 5);

    public SmallBehaviourTests() => GameStatics.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void Pulses_and_bobs_swing_to_their_far_point_and_back_for_ever()
    {
        var pulse = new GameObject("Pulse");
        pulse.transform.localScale = new Vector3(2f);
        pulse.AddComponent<ButtonScaler>();
        var bob = new GameObject("Bob");
        bob.transform.position = new Vector3(0, 1f, 0);
        var move = bob.AddComponent<MoveTween>();
        var twinkles = Enumerable.Range(0, 6).Select(i => new GameObject("Twinkle " + i).AddComponent<ScaleAndAlphaTween>()).ToArray();
        _host.Step();

        // The checks fall at 1, 1.5, 3 and 6 seconds. The pulse peaks at 1.5 and is back at 3, so
        // 6 seconds is the end of its second full swing and shows that it repeats.
        _host.RunFor(1f);
        // The bob starts at Y 1 and its offset is 3, so its far point is 1 + 3 = 4, reached after
        // one second.
        Assert.Equal(4f, bob.transform.position.Y, 2);     // up by three times its offset
        Assert.Equal(3f, move.targetYOffset);
        _host.RunFor(0.5f);
        Assert.Equal(3f, pulse.transform.localScale.X, 2); // 2 x 1.5 at the top of the swell
        _host.RunFor(1.5f);
        Assert.Equal(2f, pulse.transform.localScale.X, 2); // and back
        _host.RunFor(3f);
        Assert.Equal(2f, pulse.transform.localScale.X, 2); // still going
        Assert.All(twinkles, t => Assert.InRange(t.Duration, 0.2f, 1f));
        // Six durations are compared, and one that differs from the rest is enough to pass.
        Assert.True(twinkles.Select(t => t.Duration).Distinct().Count() > 1, "each twinkles at its own pace");
    }

    [Fact]
    public void A_button_column_names_its_buttons_from_one_swings_them_and_grows_its_holder()
    {
        var holder = new GameObject("Holder");
        holder.AddComponent<RectTransform>().sizeDelta = new Vector2(500f, 100f);
        var creator = holder.AddComponent<ButtonCreator>();
        creator.button = new Prefab("Level", go => go.AddComponent<RectTransform>());
        creator.buttonCount = 3;
        _host.Step();

        Assert.Equal(["1", "2", "3"], creator.created.Select(b => b.name));
        // X alternates between -50 and 50, while Y starts at 80 and rises by 120 per button: 80,
        // 200, 320.
        Assert.Equal([new Vector2(-50, 80), new Vector2(50, 200), new Vector2(-50, 320)],
            creator.created.Select(b => b.GetComponent<RectTransform>()!.anchoredPosition));
        // The holder grows from its own starting height by 140 per button, so 100 + 420 = 520.
        Assert.Equal(100f + 3 * 140f, holder.GetComponent<RectTransform>()!.sizeDelta.Y);
    }

    [Fact]
    public void A_sound_lasts_while_its_object_is_shown_and_platform_only_parts_hide_off_their_platform()
    {
        var go = new GameObject("Hum");
        var source = go.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("hum", new float[4800], 1, 48000);
        source.loop = true;
        go.AddComponent<PlayAudioOnEnable>();
        _host.Step();
        Assert.True(source.isPlaying);
        go.SetActive(false);
        // No step runs after SetActive(false), so the sound must stop within that call, even
        // though the clip loops.
        Assert.False(source.isPlaying);

        var iosOnly = new GameObject("Apple Sign-In");
        iosOnly.AddComponent<DestroyIfNotIniOS>();
        var notIos = new GameObject("Google Sign-In");
        notIos.AddComponent<DestroyIfIniOS>();
        // Hiding is expected as soon as the component is added. Both results assume the tests run
        // on something other than iOS.
        Assert.False(iosOnly.activeSelf);
        Assert.True(notIos.activeSelf);
    }

    [Fact]
    public void The_spinner_holds_its_rate_the_spiral_winds_in_and_the_version_reads_v_and_three_numbers()
    {
        var wheel = new GameObject("Wheel");
        var body = wheel.AddComponent<Rigidbody2D>();
        wheel.AddComponent<Turner>().DegreePerSecond = 90f;
        _host.Step(3);
        // Wiping the velocity by hand shows that Turner sets it again on the next step instead of
        // only once at the start.
        body.angularVelocity = 0f;
        _host.Step();
        Assert.Equal(90f, body.angularVelocity, 3);

        Assert.Equal(new Vector3(3f, 0f, 0f), Spiral.Place(0f, 3f, 2f));
        var half = Spiral.Place(MathF.PI, 3f, 2f); // half a turn later, pi/2 units nearer the middle
        // At angle pi the point lies on the negative X side, and its radius has shrunk from 3 by
        // pi / 2 to about 1.429, so X is about -1.429.
        Assert.Equal(-(3f - MathF.PI / 2f), half.X, 4);
        Assert.Equal(0f, half.Y, 4);

        Assert.Matches(@"^v\d+\.\d+\.\d+$", VersionIndicatorText.VersionText);
    }
}
