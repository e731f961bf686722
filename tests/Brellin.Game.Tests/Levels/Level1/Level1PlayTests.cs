using System.Globalization;
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Level1.Mobile;
using Brellin.Lock;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.Level1;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Game.Tests.Level1;

/// <summary>
/// The level against the real game server: this device plays VavAzu through the scene's controls,
/// a bare room client plays Riru, and the two talk by reading what each one's screen shows.
/// </summary>
public sealed class Level1PlayTests(GameServerFixture server) : IClassFixture<GameServerFixture>
{
    private const string Phone = "Canvas/PhoneCloseUp/Panel/PhoneBody/ScreenVavAzu";

    private static NetworkGameState State => NetworkManager.Room!.State;

    private static void Click(string path) =>
        (GameObject.FindObject(path) ?? throw new InvalidOperationException("no active " + path)).GetComponent<BrellinButton>()!.Click();

    /// <summary>What the presser learns from the reader: the cells to press, read off the two screens.</summary>
    private static List<int> Answer(NetworkMobile m)
    {
        var reader = m.challengedPlayer == 1 ? m.grid1 : m.grid2;
        var presser = m.challengedPlayer == 1 ? m.grid2 : m.grid1;
        return m.stage switch
        {
            0 => [reader.IndexOf("o")],
            1 => [(reader.IndexOf("o") / 3 * 3) + (presser.IndexOf("o") % 3)],
            _ => new[] { "o1", "o2", "o3" }.Select(reader.IndexOf).ToList(),
        };
    }

    [Fact]
    public void The_phone_says_whose_turn_it_is_and_answers_every_refused_press_on_screen_and_with_a_sound()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var code = GameServerFixture.NewCode();
        h.Await(NetworkManager.Instance!.CreateRoom(server.Endpoint, code, Detective.VavAzu), "the room");
        var partner = h.Await(Partner.JoinAsync(server.Endpoint, code, Detective.Riru), "the partner");
        h.RunUntil(() => State.players.Count == 2, "both players in the room");
        Player.localPlayer!.MoveToLevel(LoadableLevel.Level1);
        h.RunUntil(() => SceneManager.ActiveScene.Name == Level1Scene.Name, "the cell");
        h.Await(Partner.ReportLevel(partner, Level1Scene.Name), "the partner's report");
        h.RunUntil(() => GameObject.FindFirstComponent<LevelSwitcher>()!.IsLevelVisible, "the cover to lift");
        Click("Canvas/Room/HangingPhone");
        h.RunUntil(() => GameObject.FindObject(Phone) is not null, "the phone close-up");
        var phone = GameObject.FindObject(Phone)!.GetComponent<MobileController>()!;
        var mobile = State.level1.mobile;
        string Card() => GameObject.FindObject("Canvas/PhoneCloseUp/Panel/RoleCard/Text")?.GetComponent<Brellin.Engine.Rendering.TextLabel>()?.Text ?? "(no role card)";
        string Text(string key) => Brellin.Localization.LocalizationManager.TranslateFrom(Level1Content.Table, key);

        // Until the phone works the sign's power lamp stays dark.
        Assert.Equal(Brellin.Level1.Welcome.SignPowerLight.Dead, GameObject.FindObject("Canvas/Room/WelcomeSign/PowerLight/Lamp")!.GetComponent<Brellin.Engine.Rendering.Image>()!.Color);

        // VavAzu reads first: this device says so.
        Assert.Equal(1, mobile.challengedPlayer);
        h.RunUntil(() => Card() == Text(PhoneRoleLabel.YouReadKey), "\"You read\"");

        // The reader presses: refused, with the shake and its sound, and the reason on screen.
        // Pressed in the very frame the close-up opened, with the answer in before the next
        // frame, as on a loaded machine; and the answer judged late in game time: it is still
        // this device's press that was refused.
        var errors = mobile.errorId;
        Click(Phone + "/Keys/Key5");
        Thread.Sleep(500);
        h.Engine.TickSeconds(10);
        h.RunUntil(() => mobile.errorId != errors, "the refusal");
        h.Engine.Tick(2);
        Assert.True(phone.onErrorFeedback!.IsPlaying);
        Assert.Contains(phone.onErrorFeedback.Effects, e => e is Brellin.Engine.Feedback.SoundEffect);
        Assert.Equal(Text(PhoneRoleLabel.NotYourTurnKey), Card());

        // The reason gives way to the role again.
        h.Engine.TickSeconds(PhoneRoleLabel.RefusalSeconds + 0.5);
        Assert.Equal(Text(PhoneRoleLabel.YouReadKey), Card());

        // The partner presses a wrong key: the board is dealt again, and this device is told.
        var wrong = Enumerable.Range(0, 9).First(c => c != Answer(mobile)[0]);
        errors = mobile.errorId;
        h.Await(partner.Send("MobileButtonPressedLevel1Command", new Dictionary<string, object?> { ["button"] = (wrong + 1).ToString(CultureInfo.InvariantCulture) }), "the partner's key");
        h.RunUntil(() => mobile.errorId != errors, "the partner's refusal");
        h.Engine.Tick(2);
        Assert.Equal(Text(PhoneRoleLabel.PartnerWrongKey), Card());

        // A won round swaps the roles.
        var successes = mobile.successId;
        h.Await(partner.Send("MobileButtonPressedLevel1Command", new Dictionary<string, object?> { ["button"] = (Answer(mobile)[0] + 1).ToString(CultureInfo.InvariantCulture) }), "the partner's right key");
        h.RunUntil(() => mobile.successId != successes, "the round won");
        h.Engine.TickSeconds(PhoneRoleLabel.RefusalSeconds + 0.5);
        Assert.Equal(Text(PhoneRoleLabel.YouPressKey), Card());
        h.Await(partner.LeaveAsync(), "the partner's leave");
    }

    [Fact]
    public void Two_players_who_talk_solve_the_phone_and_the_sign_and_open_the_chest_to_Cutscene2()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var code = GameServerFixture.NewCode();
        h.Await(NetworkManager.Instance!.CreateRoom(server.Endpoint, code, Detective.VavAzu), "the room");
        var partner = h.Await(Partner.JoinAsync(server.Endpoint, code, Detective.Riru), "the partner");
        h.RunUntil(() => State.players.Count == 2, "both players in the room");
        Player.localPlayer!.MoveToLevel(LoadableLevel.Level1);
        h.RunUntil(() => SceneManager.ActiveScene.Name == Level1Scene.Name, "the cell");
        h.Await(Partner.ReportLevel(partner, Level1Scene.Name), "the partner's report");
        h.RunUntil(() => GameObject.FindFirstComponent<LevelSwitcher>()!.IsLevelVisible, "the cover to lift");

        // The phone: whoever's screen shows the answer reads it out, the other presses.
        Click("Canvas/Room/HangingPhone");
        h.RunUntil(() => GameObject.FindObject(Phone) is not null, "the phone close-up");
        var phone = GameObject.FindObject(Phone)!.GetComponent<MobileController>()!;
        var mobile = State.level1.mobile;
        var rounds = 0;
        while (!mobile.solved)
        {
            var filled = (mobile.stage * 4) + mobile.stageProgress;
            foreach (var cell in Answer(mobile).Skip(mobile.currentPress))
            {
                var key = (cell + 1).ToString(CultureInfo.InvariantCulture);
                var successes = mobile.successId;
                if (mobile.challengedPlayer == 2)
                {
                    Click(Phone + "/Keys/Key" + key);
                }
                else
                {
                    h.Await(partner.Send("MobileButtonPressedLevel1Command", new Dictionary<string, object?> { ["button"] = key }), "the partner's key");
                }

                h.RunUntil(() => mobile.successId != successes, "the press judged");
            }

            h.RunUntil(() => mobile.solved || (mobile.stage * 4) + mobile.stageProgress == filled + 1, "the round won");
            rounds++;
            if (!mobile.solved)
            {
                var pills = GameObject.FindFirstComponent<ProgressController>()!.progressPills;
                Assert.Equal(filled + 1, pills.Count(p => p.Sprite?.Name == "pill-on"));
            }
        }

        Assert.Equal(12, rounds);
        Assert.Equal(0, mobile.errorId);
        h.RunUntil(() => phone._solved, "the solved sequence");
        Assert.Null(GameObject.FindObject("Canvas/PhoneCloseUp"));

        // The sign: it scrambles, then VavAzu turns it and Riru swaps its ends.
        h.Engine.RunFor(4.5);
        var moves = new (Detective, string)[]
        {
            (Detective.Riru, "left"), (Detective.Riru, "up"), (Detective.Riru, "left"),
            (Detective.VavAzu, "right"), (Detective.VavAzu, "right"),
            (Detective.Riru, "down"), (Detective.Riru, "left"),
            (Detective.VavAzu, "right"), (Detective.VavAzu, "right"),
        };
        var letters = State.level1.welcome.letters;
        foreach (var (mover, direction) in moves)
        {
            var before = string.Concat(letters.Select(l => l.position));
            if (mover == Detective.VavAzu)
            {
                Click("Canvas/Room/SignControlsVavAzu/Turn" + (direction == "left" ? "Left" : "Right"));
            }
            else
            {
                h.Await(partner.Send("WelcomeMoveLetterLevel1Command", new Dictionary<string, object?> { ["direction"] = direction }), "the partner's move");
            }

            h.RunUntil(() => string.Concat(letters.Select(l => l.position)) != before, "the move applied");
            h.Settle(900);
        }

        h.RunUntil(() => State.level1.welcome.solved, "the sign solved");
        h.Settle(4500);

        // Only this view's fallen tiles uncover their digits here.
        foreach (var (slot, view, _) in Level1Scene.Drops)
        {
            var clue = GameObject.FindObject("Canvas/Room/WelcomeSign/Clue" + slot.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(view == Detective.VavAzu, clue is not null);
        }

        // The chest: the digits from both views, then the handle.
        GameObject.FindObject("Canvas/NextButton")!.GetComponent<Brellin.Level1.Background.LockTrigger>()!.Open();
        h.Engine.Tick();
        var lockCombination = GameObject.FindFirstComponent<LockCombination>()!;
        for (var w = 0; w < 4; w++)
        {
            var wheel = lockCombination.GameObject.Find("Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture))!.GetComponent<SnapScrollList>()!;
            for (var i = 0; i < Level1Scene.Combination[w] - '0'; i++)
            {
                wheel.ScrollForward();
            }
        }

        h.Settle(800);
        lockCombination.ValidateCombination();
        h.RunUntil(() => SceneManager.ActiveScene.Name == "Cutscene2", "Cutscene2");
    }
}
