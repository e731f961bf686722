/*
 * Drives a television built from bare objects and checks which channel it shows and sounds as
 * power, channel number and antenna change. Power and Channel patch the fixture's network state
 * and pass the change to the set's OnDataChange, while antenna pieces are clicked directly. A
 * retune goes through static before the picture comes, and a channel change while the set is on
 * first holds the teletext for two seconds. The tests step the harness clock just short of these
 * times or just past them, so the waits depend on the set's timing.
 */
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Level4.TV;
using static Brellin.Game.Tests.Level4.Level4Fixture;

namespace Brellin.Game.Tests.Level4;

public sealed class TvTests : IDisposable
{
    /// <summary>
    /// The position at which a channel is on screen. Channels are moved here and back to the hidden
    /// position, so OnScreen compares positions and not active flags.
    /// </summary>
    private static readonly Vector2 Shown = new(524, 5);
    private readonly Level4Fixture _f = new();
    private readonly TV _tv;
    private readonly Antenna _antenna;
    private readonly List<AntennaRodPiece> _triangle = [];
    private readonly List<AntennaRodPiece> _circle = [];
    private readonly Dictionary<string, GameObject> _channels = [];
    private readonly TextLabel _teletext;
    private readonly Animator _trophiesWobble;
    private readonly Animator _zarnWobble;

    public TvTests()
    {
        for (var k = 0; k < 3; k++)
        {
            _triangle.Add(new GameObject("T" + k, _f.Root.Transform).AddComponent<AntennaRodPiece>());
            _circle.Add(new GameObject("C" + k, _f.Root.Transform).AddComponent<AntennaRodPiece>());
        }

        _antenna = new GameObject("Antenna", _f.Root.Transform).AddComponent<Antenna>(a =>
        {
            a.antennaRodTrianglePieces = [.. _triangle];
            a.antennaRodCirclePieces = [.. _circle];
        });
        foreach (var name in new[] { "trophiesDistortion", "trophies", "zarn", "zarnDistortion", "static" })
        {
            var channel = new GameObject(name, _f.Root.Transform);
            channel.Transform.Position = TV._hideChannelPosition;
            // A looping clip of 60 seconds keeps playing through the longest test, so silence
            // means that the set stopped it.
            channel.AddComponent<AudioSource>(s => { s.Clip = new AudioClip(name, 60f); s.Loop = true; });
            _channels[name] = channel;
        }

        _teletext = new GameObject("Teletext", _f.Root.Transform).AddComponent<TextLabel>();
        _teletext.GameObject.SetActive(false);
        _trophiesWobble = new GameObject("TW", _f.Root.Transform).AddComponent<Animator>();
        _zarnWobble = new GameObject("ZW", _f.Root.Transform).AddComponent<Animator>();
        // No digit has been entered yet: underscores hold the three places.
        _f.Tv.channel = "___";
        _tv = new GameObject("TV", _f.Root.Transform).AddComponent<TV>(t =>
        {
            t.antenna = _antenna;
            t.trophiesDistortionChannel = _channels["trophiesDistortion"];
            t.trophiesChannel = _channels["trophies"];
            t.zarnChannel = _channels["zarn"];
            t.zarnDistortionChannel = _channels["zarnDistortion"];
            t.staticChannel = _channels["static"];
            t.teletext = _teletext;
            t.trophiesDistortionAnimator = _trophiesWobble;
            t.zarnDistortionAnimator = _zarnWobble;
        });
        _f.Harness.Tick();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns all channels at the shown position, so a picture left behind under a new one makes a
    /// test fail.
    /// </summary>
    private string[] OnScreen() => [.. _channels.Where(c => c.Value.Transform.Position == Shown).Select(c => c.Key)];

    private string[] Sounding() => [.. _channels.Where(c => c.Value.GetComponent<AudioSource>()!.IsPlaying).Select(c => c.Key)];

    /// <summary>
    /// Writes the field and reports it to the set even if the value is the same as before. Some
    /// tests use that to start another retune.
    /// </summary>
    private void Power(bool on) => Toolkit.Kit.Patch(_f.Tv, _tv.OnDataChange, ("power", on));

    private void Channel(string channel) => Toolkit.Kit.Patch(_f.Tv, _tv.OnDataChange, ("channel", channel));

    /// <summary>
    /// Brings each piece to the wanted length by clicking those that differ, so it works from
    /// whatever lengths the pieces have.
    /// </summary>
    private void SetAntenna(bool correct)
    {
        // Short, long, short and long, short, long; the all-long start is wrong.
        bool[] t = correct ? [false, true, false] : [true, true, true];
        bool[] c = correct ? [true, false, true] : [true, true, true];
        for (var k = 0; k < 3; k++)
        {
            if (_triangle[k].isLong != t[k])
            {
                _triangle[k].ToggleLength();
            }

            if (_circle[k].isLong != c[k])
            {
                _circle[k].ToggleLength();
            }
        }

        // One more click on a piece and back, so the wrong antenna is judged too.
        _triangle[0].ToggleLength();
        _triangle[0].ToggleLength();
    }

    /// <summary>
    /// The power is never switched on here. Three seconds are longer than the teletext and the
    /// static together, so a delayed picture would show up.
    /// </summary>
    [Fact]
    public void A_dark_set_shows_and_sounds_nothing_and_a_channel_change_leaves_it_dark_without_teletext()
    {
        _f.Harness.Tick();
        Assert.Empty(OnScreen());

        Channel("322");
        _f.Harness.RunFor(3);

        Assert.Empty(OnScreen());
        Assert.Empty(Sounding());
        Assert.False(_teletext.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The number is compared as text: "0322" and "32_" are not "322" and lead to the trophies. The
    /// antenna then decides between the clear and the distorted version, so "322" with a wrong
    /// antenna gives zarnDistortion.
    /// </summary>
    [Theory]
    [InlineData("322", true, "zarn")]
    [InlineData("322", false, "zarnDistortion")]
    [InlineData("0322", true, "trophies")]
    [InlineData("32_", true, "trophies")]
    [InlineData("32", false, "trophiesDistortion")]
    public void Switched_on_the_set_shows_static_then_the_broadcast_channel_and_antenna_choose(string channel, bool antenna, string expected)
    {
        _f.Tv.channel = channel;
        SetAntenna(antenna);

        Power(true);
        Assert.Equal(["static"], OnScreen());
        Assert.Equal(["static"], Sounding());
        _f.Harness.RunFor(0.6);

        Assert.Equal([expected], OnScreen());
        Assert.Equal([expected], Sounding());
    }

    /// <summary>
    /// The fields are set directly, without a click, so the lengths are right but the antenna has
    /// not been judged. Clicking a piece there and back leaves the same lengths and brings the
    /// clear picture.
    /// </summary>
    [Fact]
    public void The_antenna_counts_as_wrong_until_its_first_click_even_when_it_starts_right()
    {
        (_triangle[0].isLong, _triangle[2].isLong, _circle[1].isLong) = (false, false, false);
        _f.Tv.channel = "322";

        Power(true);
        _f.Harness.RunFor(0.6);
        Assert.Equal(["zarnDistortion"], OnScreen());

        _triangle[0].ToggleLength();
        _triangle[0].ToggleLength();
        _f.Harness.RunFor(0.6);
        Assert.Equal(["zarn"], OnScreen());
    }

    /// <summary>
    /// Any fixed speed within the range would pass the first check, so the second asks for more
    /// than ten different values among the forty collected.
    /// </summary>
    [Fact]
    public void A_distorted_picture_wobbles_at_a_random_speed_within_its_range()
    {
        _f.Tv.channel = "322";
        var speeds = new List<float>();
        for (var k = 0; k < 20; k++)
        {
            Power(true);
            _f.Harness.RunFor(0.6);
            speeds.Add(_trophiesWobble.Speed);
            speeds.Add(_zarnWobble.Speed);
        }

        Assert.All(speeds, s => Assert.InRange(s, 0.75f, 1.75f));
        Assert.True(speeds.Distinct().Count() > 10);
    }

    /// <summary>
    /// One short circle piece does not make the antenna right while the triangle is all long, so
    /// the picture is distorted before and after. The static in between is what shows the retune.
    /// </summary>
    [Fact]
    public void A_rod_click_while_on_retunes_through_static_even_when_the_result_stays_the_same()
    {
        _f.Tv.channel = "111";
        Power(true);
        _f.Harness.RunFor(0.6);
        Assert.Equal(["trophiesDistortion"], OnScreen());

        _circle[1].ToggleLength();

        Assert.Equal(["static"], OnScreen());
        _f.Harness.RunFor(0.6);
        Assert.Equal(["trophiesDistortion"], OnScreen());
    }

    /// <summary>
    /// Both a static phase and a teletext are pending when the power goes. Running three seconds
    /// passes the end of both, and neither may bring the picture back.
    /// </summary>
    [Fact]
    public void Switching_off_during_the_static_keeps_the_set_dark_and_takes_the_teletext_down()
    {
        _f.Tv.channel = "322";
        Power(true);
        Channel("3__");
        Assert.True(_teletext.GameObject.ActiveSelf);

        Power(false);
        _f.Harness.RunFor(3);

        Assert.Empty(OnScreen());
        Assert.Empty(Sounding());
        Assert.False(_teletext.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_teletext_shows_each_number_for_two_seconds_and_the_picture_follows_it()
    {
        SetAntenna(true);
        _f.Tv.channel = "32_";
        Power(true);
        _f.Harness.RunFor(0.6);
        Channel("32_");
        // Two seconds of teletext plus the static, which is over within 0.6, fit into 2.7 seconds.
        _f.Harness.RunFor(2.7);
        Assert.Equal(["trophies"], OnScreen());

        Channel("322");
        Assert.Equal("<mspace=1em>322", _teletext.Text);
        Assert.True(_teletext.GameObject.ActiveSelf);
        // At 1.9 seconds the old picture still stands; at 2.1 the teletext is gone and static has
        // begun; 0.6 later the new channel is there.
        _f.Harness.RunFor(1.9);
        Assert.Equal(["trophies"], OnScreen());
        _f.Harness.RunFor(0.2);
        Assert.False(_teletext.GameObject.ActiveSelf);
        Assert.Equal(["static"], OnScreen());
        _f.Harness.RunFor(0.6);
        Assert.Equal(["zarn"], OnScreen());
    }

    /// <summary>
    /// The second change comes at 1 second, so the teletext must last until 3. It is still up at
    /// 2.5, when the first change's two seconds are over, and gone at 3.1.
    /// </summary>
    [Fact]
    public void Two_changes_a_second_apart_keep_the_teletext_up_until_two_seconds_after_the_second()
    {
        SetAntenna(true);
        Power(true);
        _f.Harness.RunFor(0.6);

        Channel("3__");
        _f.Harness.RunFor(1);
        Channel("32_");
        _f.Harness.RunFor(1.5);
        Assert.True(_teletext.GameObject.ActiveSelf);
        _f.Harness.RunFor(0.6);
        Assert.False(_teletext.GameObject.ActiveSelf);
        Assert.Equal(["static"], OnScreen());
    }

    [Fact]
    public void Filling_zeros_into_placeholders_needs_no_retune_on_its_own()
    {
        SetAntenna(true);
        _f.Tv.channel = "3__";
        Power(true);
        Channel("3__");
        _f.Harness.RunFor(2.7);
        Assert.Equal(["trophies"], OnScreen());

        Channel("300");
        // At 2.1 seconds a retune would be showing static, as it does after going from "32_" to
        // "322". Seeing the trophies here shows that "3__" to "300" caused none.
        _f.Harness.RunFor(2.1);

        Assert.Equal(["trophies"], OnScreen());
    }

    /// <summary>
    /// Leaving "322" calls for a retune, but the next two changes come before the teletext ends and
    /// merely fill in zeros. The set must remember the retune, or zarn would stay on screen with
    /// the number at "300".
    /// </summary>
    [Fact]
    public void A_retune_owed_is_not_cancelled_by_a_later_change_that_needs_none()
    {
        // 322 on screen, then 3__, 30_, 300 in quick succession: the set must leave the clue channel.
        SetAntenna(true);
        _f.Tv.channel = "322";
        Power(true);
        _f.Harness.RunFor(0.6);
        Assert.Equal(["zarn"], OnScreen());

        Channel("3__");
        _f.Harness.RunFor(0.3);
        Channel("30_");
        _f.Harness.RunFor(0.3);
        Channel("300");
        _f.Harness.RunFor(2.7);

        Assert.Equal(["trophies"], OnScreen());
    }

    /// <summary>
    /// A second listener would make each antenna click retune the set twice.
    /// </summary>
    [Fact]
    public void Attaching_twice_binds_the_antenna_once()
    {
        _tv.OnEnableOrConnect();
        _tv.OnEnableOrConnect();

        Assert.Equal(1, _antenna.onChange.ListenerCount);
    }
}
