/*
 * Runs sequences of feedback effects on the engine harness and checks when steps start and end,
 * where their targets finish, and how waiters are released when a run completes or is cut short.
 * NewPlayer hooks the completion event to the shared _log, and Probe effects write to the same
 * list, so it shows the order of events across both. A test calls Play, advances the harness by
 * frames and then compares the log or the target. Runner supplies the routine side of waiting,
 * while Tinted and Label are small targets for colour and text effects.
 */
using System.Collections;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests.Feedback;

public sealed class FeedbackPlayerTests : IDisposable
{
    /// <summary>
    /// Each frame lasts a quarter of a second, which is exact in binary, so the expected times in
    /// the log are multiples of 0.25 with no rounding error.
    /// </summary>
    private readonly EngineHarness _h = new() { FrameSeconds = 0.25 };
    private readonly List<string> _log = [];

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Unscaled time, so log entries keep advancing whatever the time scale is.
    /// </summary>
    private double Now => Brellin.Engine.Timing.Time.UnscaledTime;

    /// <summary>Records when the player begins and ends it, on the engine's clock.</summary>
    private sealed class Probe : FeedbackEffect
    {
        private readonly string _name;
        private readonly FeedbackPlayerTests _owner;

        public Probe(FeedbackPlayerTests owner, string name, float duration, bool alongside = false)
        {
            _owner = owner;
            _name = name;
            Duration = duration;
            RunAlongsidePrevious = alongside;
        }

        /// <summary>
        /// An entry is the name, a sign and the time: "a+0" for a begin, "a-0.5" for an end and
        /// "a!0.5" for a halt, which happens when a run is cut short during the effect.
        /// </summary>
        protected internal override void OnBegin(FeedbackPlayer player) => _owner._log.Add($"{_name}+{_owner.Now:0.##}");

        protected internal override void OnEnd() => _owner._log.Add($"{_name}-{_owner.Now:0.##}");

        protected internal override void OnHalt() => _owner._log.Add($"{_name}!{_owner.Now:0.##}");
    }

    private sealed class Tinted : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    private sealed class Runner : Component
    {
        public List<string> Marks { get; } = [];

        public IEnumerator Wait(FeedbackPlayer? player)
        {
            Marks.Add("start");
            // The helper accepts null, and the wait ends when the run ends, whether it completed
            // or was stopped. The mark after it therefore proves release, not completion.
            yield return player.PlayAndWaitIfSet();
            Marks.Add($"done {Brellin.Engine.Timing.Time.UnscaledTime:0.##}");
        }
    }

    private FeedbackPlayer NewPlayer(out GameObject obj)
    {
        obj = new GameObject("fx");
        var player = obj.AddComponent<FeedbackPlayer>();
        player.Completed += () => _log.Add($"completed {Now:0.##}");
        // One frame has to pass so that the player is active in the engine before a test uses it.
        // The first frame runs at time 0, so a test that starts with this call begins its log at
        // 0.
        _h.Tick();
        return player;
    }

    [Fact]
    public void Effects_run_in_order_and_alongside_effects_start_with_the_previous_one()
    {
        // Effects a and b form one step as long as the longer of them, 0.5. The wait adds 0.5, so
        // c and d begin at 1, and d, with no length, ends in that same frame. The total is 0.5 +
        // 0.5 + 0.5 = 1.5.
        var player = NewPlayer(out _);
        player.AddEffect(new Probe(this, "a", 0.5f));
        player.AddEffect(new Probe(this, "b", 0.25f, alongside: true));
        player.AddEffect(new WaitEffect(0.5f));
        player.AddEffect(new Probe(this, "c", 0.5f));
        player.AddEffect(new Probe(this, "d", 0f, alongside: true));
        var start = Now;

        player.Play();
        _h.RunFor(3);

        Assert.Equal(0, start);
        Assert.Equal(["a+0", "b+0", "b-0.25", "a-0.5", "c+1", "d+1", "d-1", "c-1.5", "completed 1.5"], _log);
        Assert.Equal(1.5f, player.TotalDuration);
    }

    /// <summary>
    /// The unscaled sequence lasts 1 + 0.5 = 1.5 seconds, so a multiplier of 2 gives 3 and 0.5
    /// gives 0.75. With 0 there is nothing to wait for and completion comes at the time of Play.
    /// </summary>
    [Theory]
    [InlineData(2f, "completed 3")]
    [InlineData(0.5f, "completed 0.75")]
    [InlineData(0f, "completed 0")]
    public void The_duration_multiplier_scales_every_step(float multiplier, string expected)
    {
        var player = NewPlayer(out _);
        player.AddEffect(new Probe(this, "a", 1f));
        player.AddEffect(new WaitEffect(0.5f));
        player.DurationMultiplier = multiplier;

        player.Play();
        _h.RunFor(4);

        Assert.Equal(expected, _log[^1]);
        Assert.Single(_log, l => l.StartsWith("completed", StringComparison.Ordinal));
    }

    [Fact]
    public void Shrinking_the_multiplier_mid_run_finishes_the_rest_at_once()
    {
        var player = NewPlayer(out _);
        player.AddEffect(new Probe(this, "a", 10f));
        player.AddEffect(new Probe(this, "b", 10f));
        player.Play();
        _h.Tick(2);

        // At 0.5 seconds in, both effects shrink from 10 to 0.001 seconds. The next frame, at
        // 0.75, is past the end of both, so a ends and b begins and ends within it.
        player.DurationMultiplier = 0.0001f;
        _h.Tick();

        Assert.Equal(["a+0", "a-0.75", "b+0.75", "b-0.75", "completed 0.75"], _log);
    }

    [Fact]
    public async Task Stop_leaves_targets_where_they_are_raises_no_completion_and_releases_waiters()
    {
        var player = NewPlayer(out var obj);
        player.AddEffect(new PositionEffect { Destination = new Vector2(100, 0), Curve = Brellin.Engine.Animation.AnimationCurve.Linear() });
        player.AddEffect(new Probe(this, "after", 0f));
        var runner = new GameObject("runner").AddComponent<Runner>();
        _h.Tick();

        runner.StartRoutine(runner.Wait(player));
        var task = player.PlayAsync();
        _h.Tick(2);
        player.Stop();
        var stoppedAt = obj.Transform.Position;
        _h.Tick(8);

        // Two frames make 0.5 seconds, and the linear move has covered 50 of its 100 units. Stop
        // neither jumps to the destination nor returns to the start.
        Assert.Equal(new Vector2(50, 0), stoppedAt);
        Assert.Equal(stoppedAt, obj.Transform.Position);
        Assert.False(player.IsPlaying);
        Assert.DoesNotContain(_log, l => l.StartsWith("completed", StringComparison.Ordinal) || l.StartsWith("after", StringComparison.Ordinal));
        // Checked before the await, so a task that Stop failed to release fails here and does not
        // hang the test. Its false result tells a stopped run from a completed one.
        Assert.True(task.IsCompleted);
        Assert.False(await task);
        // Runner appends the time to this mark, so only the first four characters are compared.
        Assert.Equal("done", runner.Marks[^1][..4]);
    }

    [Fact]
    public void Play_and_wait_returns_after_the_last_effect_and_the_task_reports_completion()
    {
        var player = NewPlayer(out _);
        player.AddEffect(new WaitEffect(0.5f));
        player.AddEffect(new Probe(this, "last", 0.25f));
        var runner = new GameObject("runner").AddComponent<Runner>();
        _h.Tick();
        var before = Now;

        // Two frames have run, so the clock stands at 0.25. The sequence takes 0.5 + 0.25 = 0.75
        // seconds, which puts the "done" mark at 1.
        runner.StartRoutine(runner.Wait(player));
        _h.RunFor(2);
        var task = player.PlayAsync();
        // The task finishes on engine time, so the harness has to keep running frames until it
        // does. This second run is also why two completions are counted.
        var result = _h.RunUntilComplete(task);

        Assert.Equal(0.25, before);
        Assert.Equal(["start", "done 1"], runner.Marks);
        Assert.True(result);
        Assert.Equal(2, _log.Count(l => l.StartsWith("completed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Playing_again_restarts_and_completes_once_for_the_new_run()
    {
        var player = NewPlayer(out _);
        player.AddEffect(new Probe(this, "a", 1f));
        player.Play();
        _h.Tick(2);

        // The running effect is halted, not ended, and begins again at 0.5 with its full length,
        // so it ends at 1.5. The abandoned run raises no completion.
        player.Play();
        _h.RunFor(2);

        Assert.Equal(["a+0", "a!0.5", "a+0.5", "a-1.5", "completed 1.5"], _log);
    }

    [Fact]
    public void Instant_sequences_complete_inside_play()
    {
        var player = NewPlayer(out _);
        var target = new GameObject("door");
        target.SetActive(false);
        var raised = 0;
        player.AddEffect(new ActivateEffect { Target = target });
        player.AddEffect(new EventEffect(() => raised++));

        // No frame runs between this call and the checks, so effects without length, and the
        // completion event, must be handled inside Play.
        player.Play();

        Assert.True(target.ActiveSelf);
        Assert.Equal(1, raised);
        Assert.Equal(["completed 0"], _log);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_plays_each_time_the_object_becomes_active()
    {
        var obj = new GameObject("fx");
        obj.SetActive(false);
        var player = obj.AddComponent<FeedbackPlayer>();
        player.PlayOnEnable = true;
        var count = 0;
        player.AddEffect(new EventEffect(() => count++));
        _h.Tick();
        Assert.Equal(0, count);

        obj.SetActive(true);
        _h.Tick();
        obj.SetActive(false);
        // No frame follows this activation, so the play has to happen within the call for the
        // count to reach 2.
        obj.SetActive(true);

        Assert.Equal(2, count);
    }

    [Fact]
    public async Task A_player_on_an_inactive_object_does_not_play()
    {
        var player = NewPlayer(out var obj);
        player.AddEffect(new Probe(this, "a", 1f));
        obj.SetActive(false);

        // Both ways of starting are tried. Neither may begin the effect or raise completion, and
        // the task must come back already finished with false, so that awaiting code is not left
        // hanging.
        player.Play();
        var task = player.PlayAsync();

        Assert.False(player.IsPlaying);
        Assert.True(task.IsCompleted);
        Assert.False(await task);
        Assert.Empty(_log);
    }

    [Fact]
    public void Deactivating_mid_run_ends_the_wait_without_completion()
    {
        var player = NewPlayer(out var obj);
        player.AddEffect(new Probe(this, "a", 1f));
        var runner = new GameObject("runner").AddComponent<Runner>();
        _h.Tick();
        runner.StartRoutine(runner.Wait(player));
        _h.Tick();

        // The one-second effect is still running here. Deactivating must release the waiting
        // routine, just as Stop does, and must not raise completion.
        obj.SetActive(false);
        _h.Tick(2);

        Assert.Equal("done", runner.Marks[^1][..4]);
        Assert.DoesNotContain(_log, l => l.StartsWith("completed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unset_player_is_skipped()
    {
        // These helpers are extension methods, so calling them on null is legal. The wait yields
        // nothing and the task is already complete, so callers need no null check of their own.
        FeedbackPlayer? none = null;
        none.PlayIfSet();
        none.StopIfSet();
        Assert.False(none.IsPlayingIfSet());
        Assert.False(none.PlayAndWaitIfSet().MoveNext());
        var task = none.PlayAsyncIfSet();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Scaled_players_follow_the_time_scale_and_unscaled_ones_do_not()
    {
        var scaled = NewPlayer(out _);
        var unscaled = new GameObject("u").AddComponent<FeedbackPlayer>();
        unscaled.UseUnscaledTime = true;
        scaled.AddEffect(new WaitEffect(0.5f));
        unscaled.AddEffect(new WaitEffect(0.5f));
        _h.Tick();
        // With a scale of 0 the scaled clock stands still. The four frames below still add a full
        // second of unscaled time, twice what the wait needs.
        Brellin.Engine.Timing.Time.Scale = 0f;

        scaled.Play();
        unscaled.Play();
        _h.Tick(4);

        Assert.True(scaled.IsPlaying);
        Assert.False(unscaled.IsPlaying);
    }

    [Fact]
    public void Curve_effects_land_exactly_on_their_destinations()
    {
        var player = NewPlayer(out var obj);
        var tint = obj.AddComponent<Tinted>();
        var destination = new Vector2(123.456f, -7.891f);
        var colour = Color.FromHex("#c8963e");
        // OutBack overshoots its destination, and these durations don't fall on 0.25 second
        // frames. The exact comparisons below hold only if each effect writes its final value when
        // it ends.
        player.AddEffect(new PositionEffect { Duration = 0.3f, Curve = Brellin.Engine.Animation.EaseType.OutBack });
        player.AddEffect(new RotationEffect { Duration = 0.7f, DestinationAngle = 33.3f, RunAlongsidePrevious = true });
        player.AddEffect(new ScaleEffect { Duration = 0.1f, Destination = new Vector2(0.37f, 1.9f), RunAlongsidePrevious = true });
        player.AddEffect(new ColorEffect { Duration = 0.9f, To = colour, RunAlongsidePrevious = true });
        // Not run alongside, because it writes the same colour as the effect before it. Starting
        // once that one has finished, it changes alpha alone and the new colour survives.
        player.AddEffect(new OpacityEffect { Duration = 0.2f, To = 0.33f });

        // Set at run time, as puzzle code does before playing.
        player.GetEffect<PositionEffect>()!.Destination = destination;
        player.Play();
        _h.RunFor(2);

        Assert.Equal(destination, obj.Transform.Position);
        Assert.Equal(33.3f, obj.Transform.LocalRotation);
        Assert.Equal(new Vector2(0.37f, 1.9f), obj.Transform.LocalScale);
        Assert.Equal(colour.WithAlpha(0.33f), tint.Color);
    }

    [Fact]
    public void Relative_rotations_add_up_and_offsets_from_the_initial_position_do_not()
    {
        var player = NewPlayer(out var obj);
        player.AddEffect(new RotationEffect { Mode = RotateMode.ByAngle, Offset = 60f, Duration = 0.25f });
        player.AddEffect(new PositionEffect { Mode = MoveMode.ByOffset, Offset = new Vector2(-15, 0), OffsetFromInitial = true, Duration = 0.25f });

        // Two runs tell the modes apart: the rotation adds 60 each time and reaches 120, while the
        // move measures from the position before the first run and stays at -15, not -30.
        for (var i = 0; i < 2; i++)
        {
            player.Play();
            _h.RunFor(1);
        }

        Assert.Equal(120f, obj.Transform.LocalRotation);
        Assert.Equal(new Vector2(-15, 0), obj.Transform.Position);
    }

    [Fact]
    public void Moving_to_a_transform_uses_its_position_at_the_start_in_local_space()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector2(100, 100);
        var obj = new GameObject("piece", parent.Transform);
        var goal = new GameObject("goal");
        goal.Transform.Position = new Vector2(130, 90);
        var player = obj.AddComponent<FeedbackPlayer>();
        player.AddEffect(new PositionEffect { DestinationTransform = goal.Transform, Space = PositionSpace.Local, Duration = 0.5f });
        _h.Tick();

        player.Play();
        _h.RunFor(1);

        // The goal's world position is converted into the parent's space: (130, 90) minus (100,
        // 100) is (30, -10).
        Assert.Equal(new Vector2(30, -10), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_cloned_player_drives_the_clone_and_not_the_template()
    {
        var template = new GameObject("card");
        var child = new GameObject("face", template.Transform);
        var player = template.AddComponent<FeedbackPlayer>();
        // The target is a child of the template, so the clone's effect must point to the clone's
        // own child. If the reference or the effect object were shared, playing the copy would
        // move the template's child.
        player.AddEffect(new PositionEffect { Target = child.Transform, Space = PositionSpace.Local, Destination = new Vector2(5, 5), Duration = 0.25f });
        _h.Tick();

        var copy = GameObject.Instantiate(template);
        _h.Tick();
        copy.GetComponent<FeedbackPlayer>()!.Play();
        _h.RunFor(1);

        Assert.Equal(Vector2.Zero, child.Transform.LocalPosition);
        Assert.Equal(new Vector2(5, 5), copy.Transform.GetChild(0).LocalPosition);
        Assert.NotSame(player.Effects[0], copy.GetComponent<FeedbackPlayer>()!.Effects[0]);
    }

    private sealed class Label : Component, ITextRevealTarget
    {
        public string Text { get; set; } = string.Empty;

        /// <summary>
        /// -1 means no limit, so the whole text shows until an effect sets a count.
        /// </summary>
        public int MaxVisibleCharacters { get; set; } = -1;

        public int CharacterCount => Text.Length;
    }

    [Fact]
    public void Text_reveal_types_the_text_out_and_ends_showing_all_of_it()
    {
        var player = NewPlayer(out var obj);
        var label = obj.AddComponent<Label>();
        // Eight characters at 8 per second take one second, or two more per 0.25 second frame. On
        // the last frame the limit goes back to -1 and is not left at 8.
        player.AddEffect(new TextRevealEffect { Text = "ABCDEFGH", CharactersPerSecond = 8f });
        var seen = new List<int>();

        player.Play();
        seen.Add(label.MaxVisibleCharacters);
        for (var i = 0; i < 4; i++)
        {
            _h.Tick();
            seen.Add(label.MaxVisibleCharacters);
        }

        Assert.Equal("ABCDEFGH", label.Text);
        Assert.Equal([0, 2, 4, 6, -1], seen);
    }

    [Fact]
    public void Opacity_effects_fade_the_group_on_the_player_first_and_a_colour_target_otherwise()
    {
        var player = NewPlayer(out var obj);
        // This object has both kinds of target. The group takes the fade and the image's alpha
        // stays at 1, since fading both would dim the image twice. The other object has no group,
        // so its colour is faded.
        var group = obj.AddComponent<Group>();
        var image = obj.AddComponent<Tinted>();
        player.AddEffect(new OpacityEffect { To = 0.25f, Duration = 0.5f });
        var other = new GameObject("other").AddComponent<FeedbackPlayer>();
        var tint = other.GameObject.AddComponent<Tinted>();
        other.AddEffect(new OpacityEffect { From = 1f, To = 0f, Duration = 0.5f });
        _h.Tick();

        player.Play();
        other.Play();
        _h.RunFor(1);

        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(Color.White.WithAlpha(0f), tint.Color);
    }

    [Fact]
    public void Text_reveal_counts_the_label_characters_without_markup()
    {
        var player = NewPlayer(out var obj);
        var label = obj.AddComponent<TextLabel>();
        // Only the four letters count, so the reveal takes 0.5 seconds and shows two of them after
        // one frame. Counting the tags would make it much longer.
        player.AddEffect(new TextRevealEffect { Text = "<color=#ff0000>AB</color>CD", CharactersPerSecond = 8f });

        player.Play();
        _h.Tick();
        var halfway = label.MaxVisibleCharacters;
        _h.Tick();

        Assert.Equal(4, label.CharacterCount);
        Assert.Equal(2, halfway);
        Assert.Equal(-1, label.MaxVisibleCharacters);
    }
}
