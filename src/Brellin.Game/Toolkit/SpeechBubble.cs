/*
 * Shows and voices one line at a time. The static Say finds the recording by its key, hides the
 * bubble on screen, clones the template, fills the clone's SpeechBubbleHandler and then waits out
 * the display time. The component that claims the static instance loads the clips once at
 * creation, and loads the text table on each enable and language change. PlaySpeechBubble and
 * SpeechBubbleFeedback are triggers that both end in Say. A bubble removes itself by its own
 * routine, independent of Say's wait.
 */
using System.Collections;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Feedback;
using Brellin.Engine.Routines;
using Brellin.Localization;

namespace Brellin;

#pragma warning disable IDE1006, CA1051, CA2211, CA1707 // Editor-set fields keep their scene names.

/// <summary>One loaded voice recording.</summary>
public sealed record SpeechBubbleClipEntry(SpeechBubbleKeys key, SpeechActor actor, AudioClip clip);

/// <summary>
/// The scene's speech service: one bubble at a time with the line's text and voice; a new line
/// replaces the one shown. Speech is local to the device.
/// </summary>
public sealed class SpeechBubble : Component
{
    public const string VoicesFolder = "Voices";
    /// <summary>
    /// Milliseconds added to the clip's own length.
    /// </summary>
    public const int DefaultTimeoutDelay = 2000;
    /// <summary>
    /// Five tries with one second between them make about four seconds of waiting, as no wait
    /// follows the last.
    /// </summary>
    public const int TableAttempts = 5;
    public const double TableRetrySeconds = 1.0;

    public static SpeechBubble? instance;

    // References
    public string translationTable = "Speech";
    public GameObject? speechBubbleCanvasTemplate;

    public IReadOnlyDictionary<string, string>? table;
    public SpeechBubbleHandler? visibleSpeechBubble;
    public List<SpeechBubbleClipEntry> speechClipsEn = [];

    /// <summary>
    /// True on a component that lost the claim to the static instance. It then loads nothing,
    /// follows no language and must not release the winner's claim.
    /// </summary>
    private bool _skipCleanup;
    /// <summary>
    /// Mirrors the language subscription, so OnDisable removes the handler only if OnEnable added
    /// it.
    /// </summary>
    private bool _followingLanguage;

    /// <summary>Says one line; completes when its display time (clip + <paramref name="timeoutDelay"/> ms) has passed.</summary>
    public static async Task Say(SpeechBubbleKeys speechKey, int timeoutDelay)
    {
        if (instance is not { IsDestroyRequested: false } service)
        {
            Logger.Error("No speech service in this scene", new { speechKey });
            return;
        }

        var textKey = speechKey.ToString();
        // The first entry wins if a key was loaded twice. The search comes before the hiding
        // below, so a key without a clip leaves the current bubble up.
        var entry = service.speechClipsEn.Find(e => e.key == speechKey);
        if (entry is null)
        {
            Logger.Error("Clip not found", new { speechKey });
            return;
        }

        if (service.visibleSpeechBubble is { IsDestroyRequested: false } shown)
        {
            shown.Hide();
        }

        // A clip of 1.5 seconds with a delay of 2000 gives 1500 + 2000 = 3500 ms. A negative delay
        // shortens the time, but not below zero.
        var clipTime = (int)Math.Floor(entry.clip.Length * 1000.0);
        var displayTime = Math.Max(0, clipTime + timeoutDelay);
        service.ShowBubble(textKey, entry.actor, displayTime, entry.clip);
        if (Brellin.Engine.Engine.Current is not { } engine)
        {
            // With no running engine there is nothing to wait on, so the task completes at once,
            // after the bubble was requested.
            return;
        }

        try
        {
            // Times only the returned task. Hiding the bubble is left to the routine started by
            // HideAfter.
            await engine.Delay(displayTime / 1000.0);
        }
        catch (OperationCanceledException)
        {
            // The scene or the engine went away during the line: nothing is left to wait for.
        }
    }

    /// <summary>Says the local detective's line of the two, without waiting.</summary>
    public static void Say(SpeechBubbleKeys speechKeyVavAzu, SpeechBubbleKeys speechKeyRiru)
    {
        SpeechBubbleKeys key;
        // A missing local player gives null here, which falls to the default case and says
        // nothing.
        switch (Player.localPlayer?.detective)
        {
            case Detective.Riru:
                key = speechKeyRiru;
                break;
            case Detective.VavAzu:
                key = speechKeyVavAzu;
                break;
            default:
                Logger.Error("Unknown detective");
                return;
        }

        // The int second argument selects the awaitable overload, so this does not call itself.
        BackgroundTask.Run(() => Say(key, DefaultTimeoutDelay), "Speech failed");
    }

    /// <summary>The speaker named by a clip's prefix: the text before the first underscore.</summary>
    public static SpeechActor ActorFromClipName(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        var underscore = clipName.IndexOf('_', StringComparison.Ordinal);
        // "A_Door_1" gives "A". A name without an underscore is taken whole, so "G" alone also
        // names a speaker.
        var actorPrefix = underscore < 0 ? clipName : clipName[..underscore];
        switch (actorPrefix)
        {
            case "G":
                return SpeechActor.Gustav;
            case "A":
                return SpeechActor.Riru;
            case "O":
                return SpeechActor.VavAzu;
            case "C":
                return SpeechActor.Christopher;
            default:
                Logger.Error("Unknown actor prefix", new { actorPrefix });
                return SpeechActor.Unknown;
        }
    }

    /// <summary>Adds the clips, in order, whose names are speech keys; any other clip is logged and skipped.</summary>
    public void LoadClips(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
        {
            // Runs before the key check, so a stray file with an unknown prefix logs two errors. A
            // valid key with an unknown prefix is still added, with the actor Unknown.
            var actor = ActorFromClipName(clip.Name);

            // One stray file must not silence every voice after it.
            if (!Enum.TryParse<SpeechBubbleKeys>(clip.Name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || key.ToString() != clip.Name)
            {
                // TryParse also accepts digits such as "3"; comparing the key's text with the clip
                // name turns those away too.
                Logger.Error("Voice clip has no speech key", new { clip = clip.Name });
                continue;
            }

            speechClipsEn.Add(new SpeechBubbleClipEntry(key, actor, clip));
        }
    }

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref instance, this))
        {
            _skipCleanup = true;
            return;
        }

        AudioClipLoader.Register();
        LoadClips(Resources.LoadAll<AudioClip>(VoicesFolder));
    }

    protected override void OnEnable()
    {
        if (_skipCleanup)
        {
            return;
        }

        // Loading on every enable also catches up with a language change that happened while this
        // was disabled.
        StartRoutine(LoadTable());
        LocalizationManager.OnLanguageChanged += OnLanguageChanged;
        _followingLanguage = true;
    }

    protected override void OnDisable()
    {
        if (_followingLanguage)
        {
            LocalizationManager.OnLanguageChanged -= OnLanguageChanged;
            _followingLanguage = false;
        }
    }

    protected override void OnDestroy()
    {
        if (!_skipCleanup)
        {
            Singleton.Release(ref instance, this);
        }
    }

    /// <summary>
    /// A load that is still retrying is not stopped. Every attempt reads the current language
    /// afresh, so an older load does not bring back the former language.
    /// </summary>
    private void OnLanguageChanged()
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(LoadTable());
        }
    }

    /// <summary>
    /// The table field is assigned only when a lookup succeeds, so after a failed load the previous
    /// table, if there was one, stays in use.
    /// </summary>
    private IEnumerator LoadTable()
    {
        for (var attempt = 1; attempt <= TableAttempts; attempt++)
        {
            // Carries the exception out of the try block: an iterator cannot use yield return
            // inside a try that has a catch, so the retry wait has to come after it.
            Exception? failure = null;
            try
            {
                // A missing language is turned into an exception the filter below accepts, so it
                // is retried like a table that failed to load. Exception types outside the filter
                // are not caught.
                var culture = LocalizationManager.CurrentLanguage?.CultureCode
                    ?? throw new InvalidOperationException("No current language");
                table = StringStore.GetTable(translationTable, culture);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IOException)
            {
                failure = ex;
            }

            if (failure is null)
            {
                yield break;
            }

            Logger.Exception("Failed loading translation table, retrying...", failure, ExceptionSeverity.Warn);
            if (attempt == TableAttempts)
            {
                Logger.Error("Failed loading translation table");
                yield break;
            }

            // Unscaled time keeps the retry interval the same when the game's time scale changes.
            yield return new WaitSecondsUnscaled((float)TableRetrySeconds);
        }
    }

    private void ShowBubble(string textKey, SpeechActor actor, int displayTime, AudioClip clip)
    {
        if (speechBubbleCanvasTemplate is null)
        {
            Logger.Error("Speech bubble template not set");
            return;
        }

        var bubble = GameObject.Instantiate(speechBubbleCanvasTemplate);
        bubble.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        bubble.Transform.LocalRotation = 0f;
        // Must come before HideAfter, which starts no timer unless the handler is active and
        // enabled.
        bubble.SetActive(true);
        if (bubble.GetComponent<SpeechBubbleHandler>() is not { } handler)
        {
            Logger.Error("Speech bubble template has no bubble handler");
            // Removes the unusable clone, which is already active at this point.
            GameObject.Destroy(bubble);
            return;
        }

        handler.SetText(textKey);
        handler.SetActor(actor);
        handler.HideAfter(displayTime);
        handler.PlayClip(clip);
        // Lets the next Say hide this bubble. The reference is not cleared when the bubble removes
        // itself, which is why Say checks IsDestroyRequested first.
        visibleSpeechBubble = handler;
    }
}

/// <summary>One shown bubble: the line's text, the speaker's portrait and the voice.</summary>
public sealed class SpeechBubbleHandler : Component
{
    /// <summary>
    /// The scene references of this class are optional: Refresh and PlayClip skip the ones left
    /// empty.
    /// </summary>
    public TranslatedLabel? _textTranslator;
    public AudioSource? audioSource;
    public GameObject? _riruActor;
    public GameObject? _vavAzuActor;
    public SpeechActor actor = SpeechActor.Unknown;
    public string _textTagToDisplay = string.Empty;

    /// <summary>The speaker's name on a tab of the speaker's colour, and the bubble's rim in it.</summary>
    public TextLabel? _speakerName;
    public Image? _speakerTab;
    public Image? _rim;

    /// <summary>The bubble's tails are its children named "Tail" and a speaker; only the speaker's shows.</summary>
    public const string TailPrefix = "Tail";

    /// <summary>Each speaker's own colour, the same wherever they speak.</summary>
    public static Color SpeakerColour(SpeechActor a) => a switch
    {
        // Deep enough that the name written in paper white on the tab reads at 4.5:1.
        SpeechActor.VavAzu => Color.FromHex("#76521a"),
        SpeechActor.Riru => Color.FromHex("#2b5c58"),
        SpeechActor.Gustav => Color.FromHex("#5e3d24"),
        SpeechActor.Christopher => Color.FromHex("#9a3a2f"),
        _ => Color.FromHex("#3a4560"),
    };

    public void SetText(string textToAdd)
    {
        // Holds a translation key, not finished text: Refresh hands it to the translated label.
        // Null becomes an empty key.
        _textTagToDisplay = textToAdd ?? string.Empty;
        Refresh();
    }

    public void SetActor(SpeechActor a)
    {
        actor = a;
        Refresh();
    }

    public void PlayClip(AudioClip clip)
    {
        if (audioSource is null)
        {
            return;
        }

        audioSource.Clip = clip;
        audioSource.Play();
    }

    /// <summary>Removes the bubble after the display time in whole seconds, rounded down.</summary>
    public void HideAfter(int ms)
    {
        if (IsActiveAndEnabled)
        {
            // Integer division: 3500 gives 3 seconds and 999 gives 0. The bubble can therefore go
            // up to a second before the task from Say completes.
            StartRoutine(RemoveAfter(ms / 1000));
        }
    }

    public void Hide()
    {
        // Switching off first takes the bubble off the screen whenever the destruction itself is
        // carried out.
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
    }

    private IEnumerator RemoveAfter(int seconds)
    {
        yield return new WaitSeconds(seconds);
        Hide();
    }

    /// <summary>
    /// Rebuilds the whole display from the stored actor and text key, so SetText and SetActor can
    /// be called in either order.
    /// </summary>
    private void Refresh()
    {
        _riruActor?.SetActive(actor == SpeechActor.Riru);
        _vavAzuActor?.SetActive(actor == SpeechActor.VavAzu);
        var known = actor != SpeechActor.Unknown;
        if (_speakerName is not null)
        {
            // Shows the enum member's own name, so renaming a SpeechActor member changes what the
            // player reads.
            _speakerName.Text = known ? actor.ToString() : string.Empty;
        }

        _speakerTab?.GameObject.SetActive(known);
        if (_speakerTab is not null)
        {
            _speakerTab.Color = SpeakerColour(actor);
        }

        if (_rim is not null)
        {
            _rim.Color = SpeakerColour(actor);
        }

        // Found by name: a shown bubble is a copy of its template, with tails of its own.
        foreach (var child in Transform.Children)
        {
            var tail = child.GameObject;
            if (!tail.Name.StartsWith(TailPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            // For Riru only a child named "TailRiru" is switched on. For Unknown the name sought
            // is "TailUnknown", so without such a child no tail shows.
            tail.SetActive(tail.Name == TailPrefix + actor);
            if (tail.GetComponent<Image>() is { } rimOfTail)
            {
                rimOfTail.Color = SpeakerColour(actor);
            }
        }
        if (_textTranslator != null)
        {
            _textTranslator.Key = _textTagToDisplay;
        }
    }
}

/// <summary>Says one configured line for one detective, a little after it is asked to.</summary>
public sealed class PlaySpeechBubble : Component
{
    public Detective _detective;
    public SpeechBubbleKeys _speechBubbleKey;
    public bool _playOnce;
    public float _playDelay = 0.25f;
    public bool _played;

    public void Play()
    {
        if (_played && _playOnce)
        {
            return;
        }

        if (Player.localPlayer is not { } player || player.detective != _detective)
        {
            return;
        }

        // Set when the line is scheduled, not when it is heard. A call turned away by the
        // detective check above does not use up the single play.
        _played = true;
        var key = _speechBubbleKey;
        // The routine gets its own copy of the key, so a later Play with another key does not
        // change a line already waiting.
        var routine = SayLater(key, _playDelay);
        if (IsActiveAndEnabled)
        {
            StartRoutine(routine);
        }
        else
        {
            // Takes the routine when this component is inactive or disabled, so the line does not
            // depend on the component's own state.
            Routines.StartUnblockedRoutine(routine);
        }
    }

    public void Play(SpeechBubbleKeys speechBubbleKey)
    {
        // Replaces the configured key for later plain Play calls too, even if this call ends up
        // saying nothing.
        _speechBubbleKey = speechBubbleKey;
        Play();
    }

    private static IEnumerator SayLater(SpeechBubbleKeys key, float delay)
    {
        yield return new WaitSeconds(delay);
        // Both arguments are the same because Play has already checked the detective. If the local
        // player is gone after the delay, Say logs an error and stays silent.
        SpeechBubble.Say(key, key);
    }
}

/// <summary>A speech step inside a feedback player's sequence; the sequence does not wait for it.</summary>
public sealed class SpeechBubbleFeedback : FeedbackEffect
{
    /// <summary>
    /// Static, so setting it to false silences every speech step at once.
    /// </summary>
    public static bool FeedbackTypeAuthorized = true;

    // Speech Bubble Config
    public SpeechBubbleKeys speechToPlayKey { get; set; }

    // Random
    public bool randomSpeech { get; set; }

    public SpeechBubbleKeys[] randomSpeechKeys { get; set; } = [];

    // Overrides
    public bool overrideRiru { get; set; }

    public SpeechBubbleKeys speechToPlayKeyRiru { get; set; }

    public bool overrideVavAzu { get; set; }

    public SpeechBubbleKeys speechToPlayKeyVavAzu { get; set; }

    /// <summary>The line this step would say now, or null when it says nothing.</summary>
    public SpeechBubbleKeys? ChooseKey()
    {
        if (!Enabled || !FeedbackTypeAuthorized)
        {
            return null;
        }

        // Random choice comes first: while it is on, the overrides for each detective are not
        // looked at.
        if (randomSpeech)
        {
            if (randomSpeechKeys.Length == 0)
            {
                Logger.Error("Random speech has no lines to pick from");
                return null;
            }

            // The upper bound is exclusive, so each index from 0 to Length - 1 can be drawn and
            // the same line may repeat.
            return randomSpeechKeys[Random.Shared.Next(0, randomSpeechKeys.Length)];
        }

        // Null without a local player; it then matches neither override and the common line is
        // chosen.
        var detective = Player.localPlayer?.detective;
        if (overrideRiru && detective == Detective.Riru)
        {
            return speechToPlayKeyRiru;
        }

        if (overrideVavAzu && detective == Detective.VavAzu)
        {
            return speechToPlayKeyVavAzu;
        }

        return speechToPlayKey;
    }

    protected override float RunDuration => 0f;

    protected override void OnBegin(FeedbackPlayer player)
    {
        if (ChooseKey() is { } key)
        {
            BackgroundTask.Run(() => SpeechBubble.Say(key, SpeechBubble.DefaultTimeoutDelay), "Speech failed");
        }
    }

    protected override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (SpeechBubbleFeedback)base.CloneFor(remap);
        // Gives the copy an array of its own, so changing an element in one step does not alter
        // the other.
        copy.randomSpeechKeys = [.. randomSpeechKeys];
        return copy;
    }
}
