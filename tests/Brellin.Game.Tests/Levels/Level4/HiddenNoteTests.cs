/*
 * Follows one hidden note through showing, hiding and being switched off in the middle of a move.
 * Each trip has two legs of 0.3 seconds, by way of a point off the screen, and the paper's sorting
 * order changes there, between 0 when tucked away and 8 when shown. The steps build on one
 * another, so each relies on where the previous one left the note.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level4.AudioToy;

namespace Brellin.Game.Tests.Level4;

public sealed class HiddenNoteTests : IDisposable
{
    private readonly Level4Fixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_note_slides_out_changes_its_order_out_of_sight_and_a_second_click_heads_it_back()
    {
        GameObject Marker(string name, Vector2 at)
        {
            var go = new GameObject(name, _f.Root.Transform);
            go.Transform.Position = at;
            return go;
        }

        var current = Marker("Current", Vector2.Zero);
        var outside = Marker("Outside", new Vector2(0, -3000));
        var visible = Marker("Visible", new Vector2(400, 0));
        var initial = Marker("Initial", Vector2.Zero);
        var grabber = Marker("Grabber", Vector2.Zero);
        var noteObject = new GameObject("Note", _f.Root.Transform);
        noteObject.Transform.Position = new Vector2(-500, -200);
        var paper = noteObject.AddComponent<SpriteRenderer>();
        var move = new GameObject("Move", _f.Root.Transform).AddComponent<FeedbackPlayer>();
        // The effect aims at the "Current" marker alone, so where that marker stands decides where
        // the note goes.
        move.AddEffect(new PositionEffect { Target = noteObject.Transform, DestinationTransform = current.Transform, Duration = 0.3f });
        var note = noteObject.AddComponent<HiddenNote>(n =>
        {
            n.waypointCurrent = current;
            n.waypointInitial = initial;
            n.waypointOutsideTheScreen = outside;
            n.waypointVisible = visible;
            n.attentionGrabber = grabber;
            n.moveToWaypointFeedback = move;
            n.spriteRenderersToUpdateSortingOrder = [paper];
        });
        _f.Harness.Tick();
        // The marker was made at zero; the note has since stored its own starting place in it, to
        // return to later.
        Assert.Equal(new Vector2(-500, -200), initial.Transform.Position);

        note.Toggle();
        // Still on the first leg, so the order has not changed yet.
        _f.Harness.RunFor(0.2);
        Assert.Equal(0, paper.SortingOrder);
        Assert.False(grabber.ActiveSelf);
        _f.Harness.RunFor(0.8);
        Assert.Equal(8, paper.SortingOrder);
        Assert.Equal(new Vector2(400, 0), noteObject.Transform.Position);

        // Three quick clicks amount to one: the note was showing, so it ends up hidden.
        note.Toggle();
        note.Toggle();
        note.Toggle();
        // Just past the first leg of 0.3 seconds, the order is already back to 0 although the note
        // has not arrived.
        _f.Harness.RunFor(0.35);
        Assert.Equal(0, paper.SortingOrder);
        _f.Harness.RunFor(0.5);
        Assert.Equal(new Vector2(-500, -200), noteObject.Transform.Position);
        Assert.False(note.isVisible);

        // Shut away mid-move, it lands where it was going, in that place's order.
        note.Toggle();
        // Only a third of the way along the first leg, so neither the visible place nor its order
        // has been reached by moving.
        _f.Harness.RunFor(0.1);
        noteObject.SetActive(false);
        Assert.Equal((new Vector2(400, 0), 8), (noteObject.Transform.Position, paper.SortingOrder));
    }
}
