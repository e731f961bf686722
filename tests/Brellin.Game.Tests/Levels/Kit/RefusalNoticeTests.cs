/*
 * Checks how a RefusalNotice turns a refused room command into a text key and how long it shows
 * it. Notice builds the component with two command types, two reasons and a fallback key. The
 * theory asks KeyFor directly, while the fact sends refusals through OnRoomError and advances the
 * harness clock to watch ShownKey and the message object.
 */
using Brellin.Engine.Core;
using Brellin.Levels.Kit;
using Brellin.Rooms;

namespace Brellin.Game.Tests.Levels.Kit;

public sealed class RefusalNoticeTests
{
    private const int Ignored = 4411;

    private static RefusalNotice Notice(GameObject message) =>
        new GameObject("Remote").AddComponent<RefusalNotice>(n =>
        {
            n.commandTypes = ["PowerCommand", "KeyCommand"];
            n.reasons = [("the set is off", "DARK"), ("the remote is in", "NOT_YOURS")];
            n.otherKey = "OTHER";
            n.message = message;
        });

    /// <summary>
    /// A reason matches on part of the text: "the remote is in" also finds "the remote is in Riru's
    /// hands". The command name must match whole, so "KeyCommandX" gives null. The rate-limit row
    /// names no command yet still gets the fallback key, because of its code.
    /// </summary>
    [Theory]
    [InlineData(Ignored, "KeyCommand: the set is off", "DARK")]
    [InlineData(Ignored, "PowerCommand: the remote is in Riru's hands", "NOT_YOURS")]
    [InlineData(Ignored, "KeyCommand: the remote has no key 12", "OTHER")]
    [InlineData(RoomCodes.InvalidPayload, "KeyCommand: button must be at most 9", "OTHER")]
    [InlineData(RoomCodes.MessageRateLimited, "too many messages: dropped", "OTHER")]
    [InlineData(Ignored, "ToyCommand: the set is off", null)]
    [InlineData(Ignored, "KeyCommandX: the set is off", null)]
    [InlineData(Ignored, "the set is off", null)]
    [InlineData(Ignored, "", null)]
    public void A_refusal_of_its_own_commands_is_told_with_the_text_for_its_reason(int code, string message, string? expected)
    {
        using var h = Brellin.Game.Tests.Toolkit.Kit.Harness();
        var notice = Notice(new GameObject("Message"));
        Assert.Equal(expected, notice.KeyFor(code, message));
    }

    [Fact]
    public void The_notice_shows_for_a_few_seconds_a_newer_refusal_replaces_it_and_nothing_shows_while_closed()
    {
        using var h = Brellin.Game.Tests.Toolkit.Kit.Harness();
        var message = new GameObject("Message");
        var notice = Notice(message);
        h.Tick();
        Assert.False(message.ActiveSelf);

        notice.OnRoomError(Ignored, "KeyCommand: the set is off");
        h.Tick();
        Assert.True(message.ActiveSelf);
        Assert.Equal("DARK", notice.ShownKey);

        // The second refusal comes one second before the first would end. After Seconds - 0.5 more
        // it still has half a second left, which proves the time restarted; one further second
        // ends it.
        h.RunFor(RefusalNotice.Seconds - 1);
        notice.OnRoomError(Ignored, "PowerCommand: the remote is in Riru's hands");
        h.RunFor(RefusalNotice.Seconds - 0.5);
        Assert.Equal("NOT_YOURS", notice.ShownKey);
        h.RunFor(1);
        Assert.Null(notice.ShownKey);
        Assert.False(message.ActiveSelf);

        // A refusal received while the object is inactive is dropped, not saved for when it is
        // active again.
        notice.GameObject.SetActive(false);
        notice.OnRoomError(Ignored, "KeyCommand: the set is off");
        notice.GameObject.SetActive(true);
        h.Tick();
        Assert.Null(notice.ShownKey);
        Assert.False(message.ActiveSelf);
    }
}
