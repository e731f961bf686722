/*
 * Turns a CutsceneScript into a scene of live objects. Build makes the level switcher and the
 * ClickToAdvance sequence first, then one inactive Cutscene per picture, and last the controls
 * that drive the sequence. Within a picture, BuildPicture makes one Timeline and hands it to
 * BuildLayer and BuildCaption, which add curves that compute opacity, position, rotation, scale
 * and visible text from the picture's time. When that timeline stops, the sequence is told through
 * its Stopped event. RegisterViews and ShowStill open the finished pictures one at a time for
 * screenshots.
 */
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.LanguageUtils;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Cutscenes;

/// <summary>Builds a cutscene scene from its script: the pictures, the sequence, the arrow, the click area and the cover.</summary>
public static class CutsceneBuilder
{
    public const string Table = "Story";
    public const string SkipKey = "CS_SKIP";
    /// <summary>
    /// Seconds of picture time before typing begins; the first character shows 1/28 s later, at
    /// about 0.54 s.
    /// </summary>
    public const float CaptionStart = 0.5f;
    /// <summary>
    /// A 6.5 s picture can type (6.5 - 0.5) * 28 = 168 characters; a longer caption shows its
    /// remainder at once when the timeline reaches its end.
    /// </summary>
    public const float CaptionCharactersPerSecond = 28f;

    private static readonly Color Ink = Color.FromHex("#0f121b");
    private static readonly Color Paper = Color.FromHex("#efe6d2");

    public static ClickToAdvance Build(Scene scene, CutsceneScript script)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(script);
        SceneKit.Camera().GetComponent<Camera>()!.BackgroundColor = Ink;

        // Made before the sequence and the skip button, since both hold on to it.
        var switcher = new GameObject("LevelSwitcher").AddComponent<LevelSwitcher>(s =>
        {
            s.nextLevel = script.NextLevel;

            // At the end of the story a partner who has read on and left is no reason for an alert.
            s.shouldReturnToMainMenuIfOtherPlayerLeft = !script.CompletesGame;
        });
        if (script.SavePoint is { } point)
        {
            new GameObject("SavePoint").AddComponent<SavePointTrigger>(t => t.savePointToTrigger = point);
        }

        var music = new GameObject("Music").AddComponent<AudioSource>(a =>
        {
            a.Clip = StoryArt.Clip(script.Music);
            a.Loop = true;
            a.Track = SoundTrack.Music;
            a.Volume = 0.7f;
        });

        var canvas = SceneKit.Canvas();
        var pictures = new GameObject("Pictures", canvas.Transform, isUi: true);
        SceneKit.Stretch(pictures.RectTransform!);

        var sequenceObject = new GameObject("Cutscene");
        // Must exist before the pictures, because BuildPicture subscribes its handler to each
        // timeline; its scenes are filled in after the loop.
        var sequence = sequenceObject.AddComponent<ClickToAdvance>(c => c.levelSwitcher = switcher);

        var cutscenes = new List<Cutscene>();
        for (var i = 0; i < script.Pictures.Length; i++)
        {
            cutscenes.Add(BuildPicture(pictures, i, script.Pictures[i], sequence));
        }

        sequence.scenes = [.. cutscenes];
        sequence.onScene1StartEvent = () => music.Play();
        // Start sounds go into numbered fields of the sequence, so the loop stops at the number of
        // pictures it presents, even if the script has more.
        for (var i = 0; i < Math.Min(script.Pictures.Length, ClickToAdvance.PresentedScenes); i++)
        {
            if (script.Pictures[i].Sound is { } sound)
            {
                SetStartFeedback(sequence, i, SoundFeedback(sequenceObject, i, sound));
            }
        }

        // Below the arrow and the skip button, so those stay clickable over it.
        var clickArea = SceneKit.Panel(canvas, "ClickArea", new Color(0f, 0f, 0f, 0f));
        ButtonSounds.Set(clickArea.AddComponent<BrellinButton>()).OnButtonClick.AddListener(sequence.SkipAnimation);
        sequence.clickArea = clickArea;

        var arrow = SceneKit.Box(canvas, "Arrow", new Vector2(1660, -920), new Vector2(200, 200));
        // The image is made fully transparent before the toggle below is added, because the toggle
        // captures the colour it finds as its off state.
        var arrowImage = arrow.AddComponent<Image>(i =>
        {
            i.Sprite = StoryArt.Sprite("arrow");
            i.Color = Color.White.WithAlpha(0f);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // Switched on, the arrow goes from clear to white in 0.4 s, then pulses with the toggle's
        // default period of 1.2 s: alpha 1 at the start, 0.55 after 0.6 s, 1 again after 1.2 s.
        sequence.arrowAnimation = arrow.AddComponent<ImageColorToggle>(a =>
        {
            a.image = arrowImage;
            a.animateToColor = Color.White;
            a.pulseColor = Color.White.WithAlpha(0.55f);
            a.duration = 0.4f;
        });
        // The result of Forward is discarded, so the click handler returns without waiting for the
        // sequence to move on.
        ButtonSounds.Set(arrow.AddComponent<BrellinButton>()).OnButtonClick.AddListener(() => _ = sequence.Forward());

        // Leaves the whole cutscene at once, as the arrow does after the last picture.
        var skip = SceneKit.Button(canvas, "NextButton", SkipKey, new Vector2(1600, 960), switcher.MoveToNextLevel, new Vector2(520, 130));
        // The label is pointed at the story table by hand, so the button's text is looked up
        // beside the captions.
        var skipLabel = skip.GameObject.GetComponentInChildren<TranslatedLabel>(includeInactive: true)!;
        skipLabel.Table = Table;
        skipLabel.Key = SkipKey;
        MenuKit.Dress(skip, 56f);

        // Reaching the outro is finishing the game: the award does not wait for the last picture,
        // so a player who skips the story still gets it.
        if (script.CompletesGame)
        {
            new GameObject(nameof(GameCompletedAchievementTrigger)).AddComponent<GameCompletedAchievementTrigger>();
        }

        // Runs after the captions and the skip label have been added, so that they are on the
        // canvas it is given.
        LanguageFontsSetup.Apply(canvas);
        LanguageFontsSetup.Apply(SceneKit.ModalManager().GameObject);
        SceneKit.Cover(switcher);
        return sequence;
    }

    /// <summary>Still views of every picture in Japanese, Russian and English, for the screenshot tool.</summary>
    public static void RegisterViews(CutsceneScript script)
    {
        ArgumentNullException.ThrowIfNull(script);

        // Japanese first and English last, so the language is English again after the last view.
        foreach (var (suffix, culture) in new[] { ("ja", "ja-JP"), ("ru", "ru-RU"), ("en", "en-US") })
        {
            for (var i = 0; i < script.Pictures.Length; i++)
            {
                // A for variable is shared by the lambdas made in its loop. Without this copy each
                // view would read i after the loop had ended and ask for a picture one past the
                // last.
                var index = i;
                SceneViews.Register(script.Scene, $"p{index + 1}-{suffix}", _ => ShowStill(index, culture));
            }
        }
    }

    /// <summary>
    /// Sets the language before showing the picture. A culture that is not in the supported list
    /// leaves the current language as it is, and a scene without a switcher or sequence skips that
    /// step.
    /// </summary>
    public static void ShowStill(int index, string culture)
    {
        var languages = LocalizationManager.LanguagesSupport;
        for (var l = 0; l < languages.Count; l++)
        {
            if (languages[l].CultureCode == culture)
            {
                LocalizationManager.ChangeLanguage(l);
            }
        }

        GameObject.FindFirstComponent<LevelSwitcher>()?.mainAnimator?.Play("Shown");
        GameObject.FindFirstComponent<ClickToAdvance>()?.ShowFinishedPicture(index);
    }

    private static Cutscene BuildPicture(GameObject parent, int index, Picture picture, ClickToAdvance sequence)
    {
        var root = new GameObject($"Picture{index + 1}", parent.Transform, isUi: true);
        SceneKit.Stretch(root.RectTransform!);

        // Built inactive: nothing of a picture may run or sound before its turn.
        root.SetActive(false);
        var group = root.AddComponent<Group>();
        var images = new GameObject("Images", root.Transform, isUi: true);
        SceneKit.Stretch(images.RectTransform!);

        // The length is set as the component is added, because the layer and caption curves read
        // timeline.Duration while they are being built.
        var timeline = root.AddComponent<Timeline>(t => t.Duration = picture.Seconds);
        for (var l = 0; l < picture.Layers.Length; l++)
        {
            var layer = BuildLayer(images, l, picture.Layers[l], timeline);
            // Only the first layer, the background, fades in and pushes in. The other layers are
            // its siblings, not its children, so they do not grow with it; a picture whose props
            // must stay fitted to the background needs a Zoom of 1.
            if (l == 0)
            {
                AddPictureEffects(layer, picture);
            }
        }

        BuildCaption(root, picture, timeline);

        var fade = root.AddComponent<FeedbackPlayer>();
        // Fades the whole picture, caption included, through the root's group. The player sits on
        // the root and not under Images, so SkipCutscene, which shortens the players under Images,
        // leaves this fade at 0.4 s.
        fade.AddEffect(new OpacityEffect { AlphaTarget = group, From = 1f, To = 0f, Duration = 0.4f });
        var cutscene = root.AddComponent<Cutscene>(c =>
        {
            c.timeline = timeline;
            c.images = images;
            c.fadeOutFeedback = fade;
        });
        timeline.Stopped += sequence.OnSceneAnimationCompleted;
        return cutscene;
    }

    private static GameObject BuildLayer(GameObject parent, int index, Layer layer, Timeline timeline)
    {
        var go = SceneKit.Box(parent, $"{index + 1}_{layer.Sprite}", layer.Position, layer.Size);
        var image = go.AddComponent<Image>(i =>
        {
            i.Sprite = StoryArt.Sprite(layer.Sprite);
            i.RaycastTarget = false;
        });
        var rt = go.RectTransform!;

        var fadeIn = layer.Appear > 0f;
        var fadeOut = layer.Vanish > 0f;
        var flicker = layer.Flicker;
        if (fadeIn || fadeOut || flicker > 0f)
        {
            // The curve runs in a straight line from (0, 0) to (Duration, Duration), so the value
            // handed to the callback is the picture's time in seconds.
            timeline.AddCurve(t =>
            {
                // With Appear 1.2 and FadeSeconds 0.6, alpha is 0 until 1.2 s, 0.5 at 1.5 s and 1
                // from 1.8 s. Fade-in, fade-out and flicker multiply, so a layer can use them
                // together.
                var a = fadeIn ? Math.Clamp((t - layer.Appear) / layer.FadeSeconds, 0f, 1f) : 1f;
                if (fadeOut)
                {
                    a *= 1f - Math.Clamp((t - layer.Vanish) / layer.FadeSeconds, 0f, 1f);
                }

                if (flicker > 0f)
                {
                    // The absolute cosine peaks flicker times a second and keeps alpha between
                    // 0.55 and 1. At 2.5 the layer is brightest every 0.4 s and dimmest 0.2 s
                    // after each peak.
                    a *= 0.55f + (0.45f * MathF.Abs(MathF.Cos(t * MathF.PI * flicker)));
                }

                image.Color = Color.White.WithAlpha(a);
            }, AnimationCurve.Linear(0f, 0f, timeline.Duration, timeline.Duration));
        }

        if (layer.MoveSeconds > 0f)
        {
            // From is an offset, not a place: Position (-700, -540) with From (-1600, 0) starts at
            // x -2300 and ends at -700. Without MoveSeconds the offset is ignored.
            var from = layer.Position + layer.From;
            timeline.AddCurve(
                t => rt.AnchoredPosition = Vector2.Lerp(from, layer.Position, t),
                AnimationCurve.EaseInOut(layer.Appear, 0f, layer.Appear + layer.MoveSeconds, 1f));
        }

        // A turn wins over a swing when a layer has both. Equal start and end angles add no turn,
        // and the minimum of 0.2 s keeps the two curve keys apart when MoveSeconds is 0.
        if (layer.RotateFrom != layer.RotateTo)
        {
            timeline.AddCurve(
                t => rt.LocalRotation = t,
                AnimationCurve.EaseInOut(layer.Appear, layer.RotateFrom, layer.Appear + Math.Max(0.2f, layer.MoveSeconds), layer.RotateTo));
        }
        else if (layer.Swing > 0f)
        {
            // One and a half swings a second, dying away evenly to nothing at the end: a Swing of
            // 4 in a 6.5 s picture has a reach of 2 at 3.25 s. A jump to the end therefore leaves
            // the layer level.
            timeline.AddCurve(
                t => rt.LocalRotation = layer.Swing * MathF.Sin(t * MathF.Tau * 1.5f) * MathF.Max(0f, 1f - (t / timeline.Duration)),
                AnimationCurve.Linear(0f, 0f, timeline.Duration, timeline.Duration));
        }

        // Scaling lasts from Appear to the end of the picture, whatever MoveSeconds says.
        if (layer.ScaleFrom != layer.ScaleTo)
        {
            timeline.AddCurve(
                s => rt.LocalScale = new Vector2(s, s),
                AnimationCurve.EaseInOut(layer.Appear, layer.ScaleFrom, timeline.Duration, layer.ScaleTo));
        }

        return go;
    }

    // The reusable effect template: a fade from black and a slow push-in, bound to the picture it sits on.
    private static void AddPictureEffects(GameObject layer, Picture picture)
    {
        // The effects need an object below the layer, because the binder looks upwards: to the
        // parent's image for opacity and to the parent itself for scale.
        var effects = new GameObject("Effects", layer.Transform, isUi: true);
        var binder = effects.AddComponent<InitializeCutsceneFeedbacks>();
        var player = effects.AddComponent<FeedbackPlayer>();
        player.AddEffect(new OpacityEffect { From = 0f, To = 1f, Duration = 0.8f });
        player.AddEffect(new ScaleEffect
        {
            From = Vector2.One,
            Destination = new Vector2(picture.Zoom, picture.Zoom),
            Duration = Math.Max(0.5f, picture.Seconds),
            Curve = AnimationCurve.Linear(),
            RunAlongsidePrevious = true,
        });
        binder.feedbacks = player;
    }

    private static void BuildCaption(GameObject root, Picture picture, Timeline timeline)
    {
        // Covers y from -1080 to -780, the bottom strip of the frame.
        var band = SceneKit.Box(root, "CaptionBand", new Vector2(0, -930), new Vector2(3840, 300));
        band.AddComponent<Image>(i =>
        {
            i.Color = Ink.WithAlpha(0.78f);
            i.RaycastTarget = false;
        });
        // Shifted left so that its right edge, at x 1480, stays clear of the arrow, which begins
        // at 1560.
        var caption = SceneKit.Label(band, "Caption", string.Empty, new Vector2(-120, 0), new Vector2(3200, 260), 76f);
        caption.Alignment = TextAlignment.Center;
        caption.Color = Paper;
        caption.GameObject.AddComponent<TranslatedLabel>(t =>
        {
            t.Table = Table;
            t.Key = picture.Caption;
        });
        caption.GameObject.AddComponent<DynamicTranslator>();
        caption.GameObject.AddComponent<BalancedCaption>(b => b.label = caption);

        // The reveal follows the text's own length, so every language types at the same pace.
        timeline.AddCurve(t =>
        {
            // Read on each evaluation, since a change of language changes the length. At 2.5 s 56
            // characters show; before CaptionStart the count is negative and is held at 0. At the
            // end -1 lifts the limit, so a skipped picture shows its full caption.
            var count = caption.CharacterCount;
            var shown = (int)MathF.Floor((t - CaptionStart) * CaptionCharactersPerSecond);
            caption.MaxVisibleCharacters = t >= timeline.Duration || shown >= count ? -1 : Math.Max(0, shown);
        }, AnimationCurve.Linear(0f, 0f, timeline.Duration, timeline.Duration));
    }

    private static FeedbackPlayer SoundFeedback(GameObject owner, int index, string sound)
    {
        // Placed under the sequence object, outside the picture, so the picture being inactive
        // does not switch the sound's player off.
        var go = new GameObject($"Picture{index + 1}Sound", owner.Transform);
        var player = go.AddComponent<FeedbackPlayer>();
        player.AddEffect(new SoundEffect { Clip = StoryArt.Clip(sound), Volume = 0.9f });
        return player;
    }

    private static void SetStartFeedback(ClickToAdvance sequence, int index, FeedbackPlayer player)
    {
        switch (index)
        {
            case 0: sequence.onScene1StartFeedback = player; break;
            case 1: sequence.onScene2StartFeedback = player; break;
            case 2: sequence.onScene3StartFeedback = player; break;
            case 3: sequence.onScene4StartFeedback = player; break;
            case 4: sequence.onScene5StartFeedback = player; break;
            case 5: sequence.onScene6StartFeedback = player; break;
            case 6: sequence.onScene7StartFeedback = player; break;
            default: break;
        }
    }
}
