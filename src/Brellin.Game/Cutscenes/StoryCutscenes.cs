using System.Numerics;

namespace Brellin.Cutscenes;

/// <summary>The six picture stories. Sprites are under Art/Cutscenes; captions are keys of the "Story" table.</summary>
public static class StoryCutscenes
{
    private static readonly Vector2 Full = new(3840, 2160);

    private static Layer Back(string sprite) => new(sprite, Vector2.Zero, Full);

    public static CutsceneScript Intro { get; } = new("Cutscene1Intro", LoadableLevel.Level1, "music_story",
        new Picture("CS1_P1", 6.5f,
            Back("bg_office"),
            new Layer("rain", Vector2.Zero, Full) { Flicker = 0.7f },
            new Layer("prop_phone", new Vector2(700, -260), new Vector2(520, 400)) { Swing = 6f },
            new Layer("fig_vavazu", new Vector2(-900, -60), new Vector2(700, 1500)) { Appear = 1.2f, From = new Vector2(-500, 0), MoveSeconds = 1.6f })
        { Sound = "phone_ring" },
        new Picture("CS1_P2", 6.5f,
            Back("bg_office"),
            new Layer("prop_phone", new Vector2(700, -260), new Vector2(520, 400)),
            new Layer("fig_vavazu", new Vector2(-850, -60), new Vector2(700, 1500)),
            new Layer("fig_riru", new Vector2(-1480, -110), new Vector2(620, 1400)) { Appear = 1.5f, From = new Vector2(-400, 0), MoveSeconds = 1.4f })
        { Sound = "voice_static" },
        new Picture("CS1_P3", 6.5f,
            new Layer("Menu/background", Vector2.Zero, Full) { ScaleFrom = 1.0f, ScaleTo = 1.12f },
            new Layer("prop_car", new Vector2(-700, -560), new Vector2(1100, 520)) { From = new Vector2(-1600, 0), MoveSeconds = 4f })
        { Sound = "car_engine", Zoom = 1f },
        new Picture("CS1_P4", 6.5f,
            Back("bg_hall"),
            new Layer("fig_riru", new Vector2(-500, -180), new Vector2(560, 1260)) { Appear = 0.6f, From = new Vector2(0, -80), MoveSeconds = 2.5f },
            new Layer("fig_vavazu", new Vector2(300, -120), new Vector2(640, 1370)) { Appear = 1.0f, From = new Vector2(0, -80), MoveSeconds = 2.5f })
        { Sound = "footsteps" },
        new Picture("CS1_P5", 6f,
            Back("bg_hall"),
            new Layer("prop_door", new Vector2(1350, 0), new Vector2(900, 1700)) { RotateFrom = 0f, RotateTo = 0f, From = new Vector2(900, 0), MoveSeconds = 0.35f, Appear = 1.6f },
            new Layer("fig_shadow", new Vector2(1450, 40), new Vector2(520, 1300)) { Appear = 0.2f, Vanish = 1.6f, FadeSeconds = 0.4f })
        { Sound = "door_slam", Zoom = 1.02f },
        new Picture("CS1_P6", 7f,
            Back("bg_cell"),
            new Layer("fig_captives", new Vector2(0, -250), new Vector2(1800, 1100)) { Appear = 0.5f },
            new Layer("fig_riru", new Vector2(-1350, -180), new Vector2(560, 1260)) { Appear = 1.8f, From = new Vector2(-300, 0), MoveSeconds = 1.5f },
            new Layer("fig_vavazu", new Vector2(880, -120), new Vector2(640, 1370)) { Appear = 2.2f, From = new Vector2(300, 0), MoveSeconds = 1.5f })
        { Sound = "chains" });

    public static CutsceneScript Cutscene2 { get; } = new("Cutscene2", LoadableLevel.Level2, "music_story",
        new Picture("CS2_P1", 6.5f,
            Back("bg_cell"),
            new Layer("prop_chest_open", new Vector2(1400, -390), new Vector2(700, 800)) { Appear = 0.2f, FadeSeconds = 0.4f },
            new Layer("prop_key", new Vector2(-620, -20), new Vector2(740, 380)) { Appear = 1.1f, From = new Vector2(2000, -300), MoveSeconds = 1.3f, RotateFrom = -40f, RotateTo = -8f },
            new Layer("prop_note", new Vector2(300, -80), new Vector2(820, 640)) { Appear = 2.0f, From = new Vector2(1100, -300), MoveSeconds = 1.3f, RotateFrom = 24f, RotateTo = 4f })
        {
            // No push-in: the opened chest is drawn over the cell's own chest and must stay on it.
            Sound = "chest_open",
            Zoom = 1f,
        },
        new Picture("CS2_P2", 6.5f,
            Back("bg_ward"),
            new Layer("fig_vavazu", new Vector2(-300, -190), new Vector2(560, 1200)) { From = new Vector2(-600, 0), MoveSeconds = 3f },
            new Layer("fig_riru", new Vector2(300, -240), new Vector2(500, 1130)) { From = new Vector2(-700, 0), MoveSeconds = 3.2f })
        { Sound = "door_creak" },
        new Picture("CS2_P3", 6.5f,
            Back("bg_ward"),
            new Layer("fig_shadow", new Vector2(790, 60), new Vector2(360, 900)) { Appear = 1.5f, Vanish = 4.5f, FadeSeconds = 0.8f },
            new Layer("fig_vavazu", new Vector2(-560, -250), new Vector2(680, 1460)) { Appear = 0.3f, From = new Vector2(-200, 0), MoveSeconds = 1.5f },
            new Layer("fig_riru", new Vector2(-1250, -330), new Vector2(620, 1400)) { ScaleFrom = 1f, ScaleTo = 1.04f })
        { Sound = "whisper" });

    public static CutsceneScript Cutscene3 { get; } = new("Cutscene3", LoadableLevel.Level3, "music_story",
        new Picture("CS3_P1", 6.5f,
            Back("bg_ward"),
            new Layer("prop_photo", new Vector2(-450, -40), new Vector2(900, 760)) { Appear = 0.4f, RotateFrom = -20f, RotateTo = -5f, From = new Vector2(-300, -200), MoveSeconds = 1.2f },
            new Layer("prop_report", new Vector2(480, -40), new Vector2(656, 800)) { Appear = 1.4f, RotateFrom = 14f, RotateTo = 5f, From = new Vector2(300, -200), MoveSeconds = 1.2f })
        { Sound = "paper" },
        new Picture("CS3_P2", 6.5f,
            Back("bg_study"),
            new Layer("fig_riru", new Vector2(-700, -240), new Vector2(500, 1130)) { Appear = 0.8f, From = new Vector2(0, -200), MoveSeconds = 2f },
            new Layer("fig_vavazu", new Vector2(-100, -190), new Vector2(560, 1200)) { Appear = 1.4f, From = new Vector2(0, -200), MoveSeconds = 2f })
        { Sound = "footsteps" },
        new Picture("CS3_P3", 6.5f,
            Back("bg_cell"),
            new Layer("fig_captives", new Vector2(0, -250), new Vector2(1800, 1100)) { Appear = 0.3f, ScaleFrom = 1.06f, ScaleTo = 1f })
        { Sound = "clock_tick" });

    public static CutsceneScript Cutscene4 { get; } = new("Cutscene4", LoadableLevel.Level4, "music_story",
        new Picture("CS4_P1", 6.5f,
            Back("bg_study"),
            new Layer("prop_notebook", new Vector2(0, -20), new Vector2(1500, 1075)) { Appear = 0.5f, ScaleFrom = 0.8f, ScaleTo = 1.05f })
        { Sound = "paper" },
        new Picture("CS4_P2", 6.5f,
            Back("bg_radio"),
            new Layer("fx_glow", Vector2.Zero, Full) { Flicker = 2.5f, Appear = 0.5f })
        { Sound = "radio_static" },
        new Picture("CS4_P3", 6.5f,
            Back("bg_radio"),
            new Layer("fig_riru", new Vector2(-1120, -330), new Vector2(620, 1400)) { From = new Vector2(-200, 0), MoveSeconds = 1.5f },
            new Layer("fig_vavazu", new Vector2(1050, -250), new Vector2(680, 1460)) { Appear = 1f, From = new Vector2(200, 0), MoveSeconds = 1.5f })
        { Sound = "radio_static" });

    public static CutsceneScript Cutscene5 { get; } = new("Cutscene5", LoadableLevel.Level5, "music_tense",
        new Picture("CS5_P1", 6.5f,
            Back("bg_radio"),
            new Layer("prop_morse", new Vector2(0, -60), new Vector2(1000, 780)) { Appear = 0.4f, From = new Vector2(0, 300), MoveSeconds = 1f })
        { Sound = "morse" },
        new Picture("CS5_P2", 6.5f,
            Back("bg_basement"),
            new Layer("prop_bomb", new Vector2(0, -300), new Vector2(1200, 900)) { Appear = 1f, ScaleFrom = 0.9f, ScaleTo = 1.05f })
        { Sound = "footsteps" },
        new Picture("CS5_P3", 6.5f,
            Back("bg_basement"),
            new Layer("prop_bomb", new Vector2(0, -300), new Vector2(1200, 900)) { Flicker = 1f },
            new Layer("fig_vavazu", new Vector2(-1200, -190), new Vector2(560, 1200)) { From = new Vector2(-300, 0), MoveSeconds = 1.2f },
            new Layer("fig_riru", new Vector2(1200, -240), new Vector2(500, 1130)) { From = new Vector2(300, 0), MoveSeconds = 1.2f })
        { Sound = "clock_tick" });

    public static CutsceneScript Outro { get; } = new("Cutscene6Outro", LoadableLevel.MainMenu, "music_dawn",
        new Picture("CS6_P1", 6.5f,
            Back("bg_basement"),
            new Layer("prop_bomb", new Vector2(0, -300), new Vector2(1200, 900)) { Vanish = 2.2f, FadeSeconds = 0.8f },
            new Layer("prop_bomb_stopped", new Vector2(0, -300), new Vector2(1200, 900)) { Appear = 2.2f, FadeSeconds = 0.8f })
        { Sound = "defuse" },
        new Picture("CS6_P2", 6.5f,
            Back("bg_cell"),
            new Layer("fig_captives", new Vector2(0, -250), new Vector2(1800, 1100)) { Vanish = 1.2f, FadeSeconds = 0.6f },
            new Layer("fig_captives_free", new Vector2(0, -250), new Vector2(1800, 1100)) { Appear = 1.2f, FadeSeconds = 0.6f })
        { Sound = "chains" },
        new Picture("CS6_P3", 7f,
            Back("bg_basement"),
            new Layer("prop_photo", new Vector2(-760, -20), new Vector2(800, 676)) { Appear = 0.3f, RotateFrom = -16f, RotateTo = -9f, MoveSeconds = 1.2f },
            new Layer("prop_badge", new Vector2(420, -60), new Vector2(1100, 836)) { Appear = 1.2f, From = new Vector2(0, -240), MoveSeconds = 1.6f, ScaleFrom = 0.88f, ScaleTo = 1.02f })
        { Sound = "paper" },
        new Picture("CS6_P4", 6.5f,
            Back("bg_dawn"),
            new Layer("prop_car", new Vector2(900, -560), new Vector2(1100, 520)) { Appear = 1f, From = new Vector2(1500, 0), MoveSeconds = 3f, Flicker = 1.5f })
        { Sound = "sirens", Zoom = 1.03f },
        new Picture("CS6_P5", 7.5f,
            Back("bg_dawn"),
            new Layer("fig_vavazu", new Vector2(-350, -120), new Vector2(640, 1370)) { From = new Vector2(-200, 0), MoveSeconds = 2f },
            new Layer("fig_riru", new Vector2(350, -180), new Vector2(560, 1260)) { From = new Vector2(200, 0), MoveSeconds = 2f })
        { Sound = "chime" })
    {
        CompletesGame = true,
    };

    public static IReadOnlyList<CutsceneScript> All { get; } = [Intro, Cutscene2, Cutscene3, Cutscene4, Cutscene5, Outro];
}
