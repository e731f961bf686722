/*
 * Exercises the seven-disc board through dropzones, clicks, drags and queued turns. The
 * constructor lays out a place and a disc for each id, wires real turn effects and names the
 * sprites after their pictures so that tests can read what is shown. A disc turns only after all
 * seven lie on their own places, so most tests call PlaceAll before rotating anything. TurnTo then
 * queues the turns and lets time run until they finish, after which the board's solved flag, lamps
 * and feedback count can be checked.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level3.Discs;
using static Brellin.Game.Tests.Toolkit.Kit;

namespace Brellin.Game.Tests.Level3;

public sealed class DiscBoardTests : IDisposable
{
    private static readonly Sprite On = new(Texture.White, name: "on");
    private static readonly Sprite Off = new(Texture.White, name: "off");

    private readonly Level3Fixture _f = new();
    private readonly Discs _board;
    private readonly List<Disc> _discs = [];
    private readonly List<DiscDropzone> _zones = [];
    private readonly Func<int> _solvedPlays;

    public DiscBoardTests()
    {
        var canvas = Canvas();
        // The places lie under the board, as on the desk: a disc on its place takes the clicks.
        var places = Box(canvas, "Places", Vector2.Zero, new Vector2(3840, 2160), hitTarget: false);
        var root = Box(canvas, "Board", Vector2.Zero, new Vector2(2000, 2000), hitTarget: false);
        (var solved, _solvedPlays) = CountingFeedback(root, "solved");
        _board = root.AddComponent<Discs>(d => d.onSolvedFeedback = solved);
        // Ids run from 1 to 7 while the lists and layout tables start at 0, hence the id - 1 in
        // every lookup. Disc 3 is _discs[2] and belongs to _zones[2].
        for (var id = 1; id <= DiscLayout.DiscCount; id++)
        {
            // Places and discs stand in two separate rows, y -600 and y 600, so no disc begins on
            // a place.
            var zone = Box(places, "Zone" + id, new Vector2(id * 300, -600), new Vector2(200, 200));
            _zones.Add(zone.AddComponent<DiscDropzone>(z => (z.id, z.discs) = (id, _board)));
            var disc = Box(root, "Disc" + id, new Vector2(id * 300, 600), new Vector2(200, 200));
            var face = new GameObject("Face", disc.Transform, isUi: true);
            var turn = new GameObject("TurnFx", disc.Transform).AddComponent<FeedbackPlayer>();
            // One turn takes 0.3 seconds. The waiting times in the tests depend on this value, so
            // changing it means revisiting them.
            turn.AddEffect(new RotationEffect { Target = face.Transform, Mode = RotateMode.ByAngle, Offset = Disc.DegreesPerTurn, Duration = 0.3f });
            _discs.Add(disc.AddComponent<Disc>(d =>
            {
                d.id = id;
                d.symbolOrder = [.. DiscLayout.SymbolOrders[id - 1]];
                d._hitArea = disc.GetComponent<Image>();
                d._face = face.Transform;
                d._lights = [.. Enumerable.Range(0, 6).Select(k => new GameObject("Light" + k, face.Transform, isUi: true).AddComponent<SpriteRenderer>())];
                d._symbolPlaceholders = [.. Enumerable.Range(0, 6).Select(k => new GameObject("Symbol" + k, face.Transform, isUi: true).AddComponent<SpriteRenderer>())];
                // The sprite at index s is named after the picture number for symbol s. Symbols
                // that share a picture for one detective therefore share a name, just as they
                // would look alike on screen.
                d._symbolsVavAzu = [.. Enumerable.Range(0, 6).Select(s => new Sprite(Texture.White, name: "vavazu" + DiscLayout.VavAzuPicture[s]))];
                d._symbolsRiru = [.. Enumerable.Range(0, 6).Select(s => new Sprite(Texture.White, name: "riru" + DiscLayout.RiruPicture[s]))];
                d.lightOnSprite = On;
                d.lightOffSprite = Off;
                d.rotateFeedback = turn;
            }));
        }

        _f.Harness.Tick();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Receive is called directly, without a drag. The last disc to land completes the set and
    /// locks the board, and discs that lay on wrong places are moved as well.
    /// </summary>
    private void PlaceAll()
    {
        foreach (var disc in _discs)
            _zones[disc.id - 1].Receive(disc);
    }

    /// <summary>
    /// Takes one turn count per disc, in id order. Calls made during a turn are queued, so the wait
    /// must cover the longest queue: five turns of 0.3 seconds need about 1.5 of the 3 seconds.
    /// </summary>
    private void TurnTo(IReadOnlyList<int> rotations)
    {
        foreach (var disc in _discs)
        {
            for (var k = 0; k < rotations[disc.id - 1]; k++)
                disc.Rotate();
        }
        _f.Harness.RunFor(3);
    }

    /// <summary>
    /// Seven discs with six lamps each give at most 42.
    /// </summary>
    private int LitLights() => _discs.Sum(d => Enumerable.Range(0, 6).Count(d.IsLit));

    [Fact]
    public void The_discs_lock_when_the_last_one_lands_on_its_own_place_and_not_before()
    {
        foreach (var disc in _discs.Take(6))
            _zones[disc.id - 1].Receive(disc);
        Assert.False(_board.allDiscsInCorrectPosition);
        // With six of seven discs placed the board is not locked yet, so this click reaches a
        // loose disc and lifts it instead of turning it.
        _f.Harness.ClickAt(_discs[0].Transform.Position);
        _f.Harness.RunFor(1);
        // A loose disc does not turn; pressing it picks it up off its place.
        Assert.Equal((0, false), (_discs[0].rotation, _discs[0].snapped));
        // Putting the disc back restores six correct places, which still must not lock the board.
        _zones[0].Receive(_discs[0]);
        Assert.False(_board.allDiscsInCorrectPosition);

        _zones[6].Receive(_discs[6]);

        Assert.True(_board.allDiscsInCorrectPosition);
        Assert.All(_discs, d => Assert.True(d.locked));
        Assert.All(_discs, d => Assert.Equal(_zones[d.id - 1].Transform.Position, d.Transform.Position));
        // The same click that lifted the disc earlier now turns it, because the board is locked.
        _f.Harness.ClickAt(_discs[0].Transform.Position);
        _f.Harness.RunFor(1);
        Assert.Equal(1, _discs[0].rotation);
    }

    [Fact]
    public void A_disc_dragged_onto_a_place_is_laid_there_and_one_let_go_elsewhere_stays_loose()
    {
        var disc = _discs[3];
        // The drop point is 30 and 20 units off centre but inside the 200-unit place. The disc
        // must end up exactly on the centre, not where it was let go.
        _f.Harness.DragFromTo(disc.Transform.Position, _zones[3].Transform.Position + new Vector2(30, 20));
        _f.Harness.Tick();

        Assert.True(disc.snapped && disc.inCorrectPosition);
        Assert.Equal(_zones[3].Transform.Position, disc.Transform.Position);
        // The hit area must accept raycasts again after the drop, or the disc could not be pressed
        // any more. The same is checked below for a disc dropped on no place.
        Assert.True(disc._hitArea!.RaycastTarget);

        var other = _discs[4];
        _f.Harness.DragFromTo(other.Transform.Position, new Vector2(-1500, 0));
        _f.Harness.Tick();
        Assert.False(other.snapped);
        Assert.True(other._hitArea!.RaycastTarget);
    }

    [Fact]
    public void Six_discs_on_wrong_places_unlock_in_a_spin_and_the_board_goes_on()
    {
        // Shifts the first six discs by one place: disc 1 goes to place 2, and disc 6 wraps round
        // to place 1. Disc 7 stays loose, so six wrong discs are enough for the achievement.
        for (var k = 0; k < 6; k++)
            _zones[(k + 1) % 6].Receive(_discs[k]);

        Assert.True(_f.Unlocked("IN_A_SPIN"));
        Assert.False(_board.allDiscsInCorrectPosition);

        PlaceAll();
        Assert.True(_board.allDiscsInCorrectPosition);
    }

    [Fact]
    public void Each_detective_sees_their_own_pictures_for_the_same_symbols()
    {
        // The symbol's number serves as the index into either picture table, so one symbol gives
        // two different sprite names.
        var symbol = (int)DiscLayout.SymbolOrders[0][0];
        Assert.Equal("vavazu" + DiscLayout.VavAzuPicture[symbol], _discs[0]._symbolPlaceholders[0].Sprite?.Name);

        // The board is already built at this point, so the placeholders have to be redrawn when
        // the detective changes.
        SwitchDetective(_f.Player, Detective.Riru);

        Assert.Equal("riru" + DiscLayout.RiruPicture[symbol], _discs[0]._symbolPlaceholders[0].Sprite?.Name);
    }

    [Fact]
    public void Turning_every_disc_to_the_one_solution_solves_the_board_once_and_lights_every_lamp()
    {
        PlaceAll();
        // Numbering the six symbols 0 to 5 makes the solver compare the symbols themselves. Single
        // throws unless exactly one set of turns fits.
        var solution = DiscLayoutSolverTests.Solutions([0, 1, 2, 3, 4, 5]).Single();

        TurnTo(solution);

        Assert.True(_board.IsSolved);
        Assert.Equal(1, _solvedPlays());
        Assert.Equal(7 * 6, LitLights());
        Assert.Equal(solution, _discs.Select(d => d.rotation));
        Assert.All(_discs, d => Assert.Equal(Disc.DegreesPerTurn * d.rotation, d._face!.LocalRotation, 3));

        // A solved board ignores further turns, so the rotation stays at its solution value.
        _discs[6].Rotate();
        _f.Harness.RunFor(1);
        Assert.Equal(solution[6], _discs[6].rotation);
    }

    [Fact]
    public void Clicking_all_seven_discs_within_one_turn_does_not_count_as_a_solve()
    {
        PlaceAll();

        foreach (var disc in _discs)
            disc.Rotate();
        Assert.All(_discs, d => Assert.True(d.rotating));
        // Validation is called by hand while all seven discs are still turning. It must neither
        // light a lamp nor solve the board from positions that are not final.
        _board.ValidateAllDiscsRotation();

        Assert.False(_board.IsSolved);
        Assert.Equal(0, LitLights());
        Assert.Equal(0, _solvedPlays());
    }

    [Fact]
    public void Three_quick_clicks_turn_a_disc_three_sixths_one_after_another()
    {
        PlaceAll();
        var disc = _discs[2];

        disc.Rotate();
        disc.Rotate();
        disc.Rotate();
        // The queue count includes the turn in progress, and rotation goes up only when a turn
        // ends. Three clicks therefore read as 3 queued and 0 done.
        Assert.Equal((true, 3, 0), (disc.rotating, disc.queuedRotations, disc.rotation));
        // After 0.4 seconds the first 0.3-second turn is over and the second, due to end at about
        // 0.6, is not.
        _f.Harness.RunFor(0.4);
        Assert.Equal(1, disc.rotation);

        _f.Harness.RunFor(1);
        Assert.Equal((false, 0, 3), (disc.rotating, disc.queuedRotations, disc.rotation));
    }

    [Fact]
    public void A_disc_hidden_in_mid_turn_finishes_its_turns_instead_of_staying_without_symbols()
    {
        PlaceAll();
        var disc = _discs[4];
        disc.Rotate();
        disc.Rotate();

        // No tick follows, so both turns must be completed within the deactivation itself,
        // including the angle of the face.
        disc.GameObject.SetActive(false);

        Assert.Equal((false, 0, 2), (disc.rotating, disc.queuedRotations, disc.rotation));
        Assert.Equal(Disc.DegreesPerTurn * 2, disc._face!.LocalRotation, 3);
        Assert.NotNull(disc.GetSymbolInPosition(1));
    }

    [Fact]
    public void Rim_positions_follow_the_turns_and_face_their_neighbours_across_the_board()
    {
        PlaceAll();
        var d1 = _discs[0];

        Assert.Equal(d1.symbolOrder[0], d1.GetSymbolInPosition(1));
        // One turn moves slot 0 from position 1 to position 2, and slot 5 comes round into
        // position 1.
        TurnTo([1, 0, 0, 0, 0, 0, 0]);
        Assert.Equal(d1.symbolOrder[0], d1.GetSymbolInPosition(2));
        Assert.Equal(d1.symbolOrder[5], d1.GetSymbolInPosition(1));
    }
}
