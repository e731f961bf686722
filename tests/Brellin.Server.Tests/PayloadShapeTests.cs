/*
 * Tests the shape check for message payloads. Each message type has a MessageShape, found in the
 * lobby or the game table, whose Check gives either normalized arguments or an error text. Theory
 * rows pair a type with a payload that must pass, or with one that must fail and a fragment of its
 * error. A last test ties each game message's name to its level and its force flag.
 */
using Brellin.Server.Shapes;
using Brellin.State.Contracts;

namespace Brellin.Server.Tests;

public class PayloadShapeTests
{
    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>
    /// Whole numbers pass as int, byte or long alike. A command without arguments takes null or an
    /// empty map, and the optional serverId may be null or left out.
    /// </summary>
    public static TheoryData<string, object?> Accepted => new()
    {
        { "SwitchRoomsPlayerCommand", null },
        { "SwitchRoomsPlayerCommand", Map() },
        { "GetAllocationCommand", Map(("retry", 0), ("serverId", null)) },
        { "GetAllocationCommand", Map(("retry", (byte)2), ("serverId", 7L)) },
        { "GetAllocationCommand", Map(("retry", 1)) },
        { "ToggleTrueFalseLevel2Command", Map(("button", 7), ("state", true)) },
        { "PuckMoveLevel5Command", Map(("direction", "left")) },
        { "MoveAsylumDetectiveLevel2Command", Map(("dir", "up")) },
        { "MovedToLevelPlayerCommand", Map(("level", "Level1")) },
        { "MobileButtonPressedLevel1Command", Map(("button", "9")) },
        { "WelcomeMoveLetterLevel1Command", Map(("direction", "down")) },
    };

    /// <summary>
    /// The third value is a fragment of the error text. A double such as 1.0 is no integer even
    /// though it is whole, and ulong.MaxValue, too large for a long, fails as "integer" and not as
    /// "between". Button 8 is one past the 7 accepted above, and a key the shape does not know is
    /// refused.
    /// </summary>
    public static TheoryData<string, object?, string> Refused => new()
    {
        { "GetAllocationCommand", null, "missing" },
        { "GetAllocationCommand", Map(("serverId", 1)), "\"retry\" missing" },
        { "GetAllocationCommand", Map(("retry", "0"), ("serverId", null)), "integer" },
        { "GetAllocationCommand", Map(("retry", 1.0), ("serverId", null)), "integer" },
        { "GetAllocationCommand", Map(("retry", -1)), "between" },
        { "GetAllocationCommand", Map(("retry", 1001)), "between" },
        { "GetAllocationCommand", Map(("retry", ulong.MaxValue)), "integer" },
        { "ToggleTrueFalseLevel2Command", Map(("button", 8), ("state", true)), "between" },
        { "ToggleTrueFalseLevel2Command", Map(("button", 1), ("state", 1)), "boolean" },
        { "ToggleTrueFalseLevel2Command", Map(("button", 1), ("state", true), ("extra", 1)), "unexpected" },
        { "PuckMoveLevel5Command", Map(("direction", "Left")), "unknown value" },
        { "AudioToyButtonLevel4Command", Map(("button", "")), "unknown value" },
        { "AudioToyButtonLevel4Command", Map(("button", new string('x', 33))), "unknown value" },
        // The phone's keys and the sign's directions are the slices' own values, nothing else.
        { "MobileButtonPressedLevel1Command", Map(("button", "A")), "unknown value" },
        { "MobileButtonPressedLevel1Command", Map(("button", "0")), "unknown value" },
        { "WelcomeMoveLetterLevel1Command", Map(("direction", 9)), "text" },
        { "WelcomeMoveLetterLevel1Command", Map(("direction", "Left")), "unknown value" },
        { "MobileButtonPressedLevel1Command", "button", "not a map" },
        { "SetStartingLevelCommand", Map(("level", null)), "text" },
    };

    /// <summary>
    /// The lobby table is tried first. A type found in neither table throws from the game table's
    /// indexer and so fails the test.
    /// </summary>
    private static MessageShape Shape(string type) =>
        MessageTable.Lobby.TryGetValue(type, out var s) ? s : MessageTable.Game[type];

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Well_formed_payloads_pass(string type, object? payload) =>
        Assert.True(Shape(type).Check(payload).IsValid, Shape(type).Check(payload).Error);

    [Theory]
    [MemberData(nameof(Refused))]
    public void Malformed_payloads_are_refused_with_a_reason(string type, object? payload, string reason)
    {
        var check = Shape(type).Check(payload);
        Assert.False(check.IsValid);
        // The fragment is matched with case, so rewording an error message can break these rows.
        Assert.Contains(reason, check.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Checked_values_read_back_normalized()
    {
        var args = Shape("GetAllocationCommand").Check(Map(("retry", (ushort)3), ("serverId", 9))).Args;
        // The values went in as ushort and int and both come back as long, so a reader has one
        // integer type to deal with.
        Assert.Equal(3L, args.Integer("retry"));
        Assert.Equal(9L, args.OptionalInteger("serverId"));
    }

    [Fact]
    public void Every_game_message_is_routed_to_a_level_or_to_the_room()
    {
        foreach (var shape in MessageTable.Game.Values)
        {
            // "Command" has seven letters, so ^8 is the character just before it: '5' in
            // "PuckMoveLevel5Command". The room's own message has no digit there and is set apart
            // as level 0; another game type without one would make int.Parse throw.
            var expected = shape.Type == "MovedToLevelPlayerCommand" ? 0 : int.Parse(shape.Type[^8].ToString(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, shape.Level);
            // The prefix marks a force message, with WelcomeSolvedLevel1Command as the one
            // exception by name.
            Assert.Equal(shape.Type.StartsWith("Force", StringComparison.Ordinal) || shape.Type == "WelcomeSolvedLevel1Command", shape.IsForce);
        }
    }
}
