/*
 * Pins the field layout of the game and lobby state records, so that a change to a declaration
 * shows up as a failing test. Tables lists one expected layout for each record type, and
 * Every_record_declares_its_table runs once per row, comparing it with what SchemaType reports for
 * that type. Both sides are compared as text, so no server or connection is needed.
 */
using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>The declared records against the agreed field tables: number, name, declared type and child.</summary>
public sealed class StateSchemaTests
{
    /// <summary>
    /// Each row pairs a record with its fields, separated by a bar and listed in declared order. A
    /// field reads as number, name, type and, for containers and references, the child: "6 grid1
    /// array string" is field 6, named grid1, an array of strings. A deliberate change to a record
    /// has to be made in its row too.
    /// </summary>
    public static TheoryData<Type, string> Tables() => new()
    {
        { typeof(NetworkGameState), "0 level string|1 players map NetworkPlayer|2 level1 ref NetworkLevel1|3 level2 ref NetworkLevel2|4 level3 ref NetworkLevel3|5 level4 ref NetworkLevel4|6 level5 ref NetworkLevel5" },
        { typeof(NetworkPlayer), "0 host boolean|1 sessionId string|2 name string|3 character string|4 level string|5 gameVersion string|6 gamePlatform string" },
        { typeof(NetworkLevel1), "0 mobile ref NetworkMobile|1 welcome ref NetworkWelcome" },
        { typeof(NetworkMobile), "0 solved boolean|1 stage uint8|2 stageProgress uint8|3 challengedPlayer uint8|4 requiredPresses uint8|5 currentPress uint8|6 grid1 array string|7 grid2 array string|8 errorId uint8|9 successId uint8" },
        { typeof(NetworkWelcome), "0 solved boolean|1 letters array NetworkLetter" },
        { typeof(NetworkLetter), "0 i uint8|1 letter string|2 position uint8|3 controlledBy uint8" },
        { typeof(NetworkLevel2), "0 trueFalse ref NetworkTrueFalse|1 ship ref NetworkShip|2 asylum ref NetworkAsylum" },
        { typeof(NetworkTrueFalse), "0 indicators array boolean" },
        { typeof(NetworkShip), "0 x uint8|1 y uint8|2 dir uint8" },
        { typeof(NetworkAsylum), "0 level uint8|1 levelLayout string|2 riru ref NetworkAsylumPosition|3 vavAzu ref NetworkAsylumPosition|4 boxes array NetworkAsylumPosition" },
        { typeof(NetworkAsylumPosition), "0 x uint8|1 y uint8" },
        { typeof(NetworkLevel3), "0 gb ref NetworkGameBoy" },
        { typeof(NetworkGameBoy), "0 solved boolean|1 sequence array string|2 errorId uint8" },
        { typeof(NetworkLevel4), "0 audioToy ref NetworkAudioToy|1 tv ref NetworkTV" },
        { typeof(NetworkAudioToy), "0 solved boolean|1 sequence array string|2 errorId uint8|3 lastPressedButton string" },
        { typeof(NetworkTV), "0 power boolean|1 channel string" },
        { typeof(NetworkLevel5), "0 bombCorners ref NetworkBombCorners|1 gates ref NetworkGate|2 puckBoard ref NetworkPuckBoard|3 disarm ref NetworkDisarmButton|4 digits ref NetworkBombDigits" },
        { typeof(NetworkBombCorners), "0 solved boolean|1 corners array uint16|2 valves array uint16" },
        { typeof(NetworkGate), "0 solved boolean|1 buttons array uint8|2 indexSquare array uint8|3 indexSlant array uint8" },
        { typeof(NetworkPuckBoard), "0 solved boolean|1 puck1 ref NetworkPuck|2 puck2 ref NetworkPuck" },
        { typeof(NetworkPuck), "0 x uint8|1 y uint8" },
        { typeof(NetworkDisarmButton), "0 solved boolean|1 buttonPressed1 boolean|2 buttonPressed2 boolean" },
        { typeof(NetworkBombDigits), "0 solved boolean|1 currentCombination string|2 validating boolean|3 error uint8" },
        { typeof(MatchmakerLobbyState), "0 gameStarted boolean|1 players map MatchmakerPlayer|2 allocation ref MatchmakerAllocation|3 startingLevel string|4 servers string" },
        { typeof(MatchmakerPlayer), "0 host boolean|1 sessionId string|2 name string|3 character string|4 connectionStatus string|5 gameVersion string|6 gamePlatform string" },
        { typeof(MatchmakerAllocation), "0 updatedAt string|1 status string|2 ip string|3 port uint16" },
    };

    /// <summary>
    /// xUnit runs the method once for each row, so a failure names the one record that differs and
    /// the other rows are still checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_record_declares_its_table(Type record, string table)
    {
        // Looks the schema up from the runtime type, which lets one method serve all the rows
        // without a generic call for each record.
        var schema = SchemaType.Of(record);
        // Compares the sequences element by element, so a missing, extra, renamed, renumbered or
        // reordered field fails. It also relies on the text form of a field: changing how ToString
        // writes one breaks every row, even with the layout intact.
        Assert.Equal(table.Split('|'), schema.Fields.Select(f => f.ToString()));
        // The public members carry the wire names, so the game reads state.level5.digits.solved.
        foreach (var field in schema.Fields)
            Assert.NotNull(record.GetProperty(field.Name));
    }
}
