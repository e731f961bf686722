namespace Brellin.EndToEnd.Tests;

/// <summary>The menu paths a player clicks through, shared by the flows.</summary>
public static class Lobby
{
    public const string HostPanel = "Canvas/CreateGame";
    public const string GuestPanel = "Canvas/JoinGame";

    /// <summary>Creates a lobby as the host and returns its invitation code.</summary>
    public static async Task<string> Create(GameClient host)
    {
        await host.Click("Canvas/MainMenu/PlayCoopButton");
        await host.Click("Canvas/PlayCoop/CreateButton");
        await host.WaitActive(HostPanel, 20000);
        await host.WaitText(HostPanel + "/InvitationCode", string.Empty, match: "nonEmpty");
        var dump = await host.Dump();
        return GameClient.LabelIn(dump, HostPanel + "/InvitationCode") ?? throw new ControlException("no invitation code shown");
    }

    /// <summary>Types <paramref name="typed"/> into the join prompt and presses join.</summary>
    public static async Task TypeCodeAndJoin(GameClient guest, string typed)
    {
        await guest.Click("Canvas/MainMenu/PlayCoopButton");
        await guest.Click("Canvas/PlayCoop/JoinButton");
        await guest.Click("Canvas/JoinGamePrompt/CodeField");
        await guest.Type(typed);
        await guest.Click("Canvas/JoinGamePrompt/JoinButton");
    }

    /// <summary>The code as a player might type it: lower case, with a blank and a hyphen.</summary>
    public static string Messy(string code) => $"{code[..2].ToLowerInvariant()} {code[2..4].ToLowerInvariant()}-{code[4..].ToLowerInvariant()}";

    /// <summary>Host and guest in one lobby, both seeing two players.</summary>
    public static async Task<string> Meet(GameClient host, GameClient guest)
    {
        var code = await Create(host);
        await TypeCodeAndJoin(guest, Messy(code));
        await guest.WaitActive(GuestPanel, 20000);
        await host.WaitText(HostPanel + "/Detectives/VavAzuName", string.Empty, match: "nonEmpty");
        await host.WaitText(HostPanel + "/Detectives/RiruName", string.Empty, match: "nonEmpty");
        return code;
    }

    /// <summary>Both clients in the lobby, then the host starts; both are in <paramref name="scene"/> with the cover lifted.</summary>
    public static async Task<string> StartTogether(GameClient host, GameClient guest, string scene = "Cutscene1Intro")
    {
        var code = await Meet(host, guest);
        await host.Click(HostPanel + "/StartButton");
        await Task.WhenAll(host.WaitScene(scene, 30000), guest.WaitScene(scene, 30000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
        return code;
    }
}
