using Brellin.Engine.Animation;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Rendering;

namespace Brellin.Engine.Feedback;

/// <summary>Fades a group's alpha, or the alpha of a colour target, to <see cref="To"/>.</summary>
public sealed class OpacityEffect : CurveEffect
{
    private IAlphaTarget? _alpha;
    private IColorTarget? _color;
    private float _from;

    /// <summary>The group to fade; when neither target is set the player's object is searched, group first.</summary>
    public IAlphaTarget? AlphaTarget { get; set; }

    public IColorTarget? ColorTarget { get; set; }

    public float? From { get; set; }

    public float To { get; set; }

    protected internal override void OnBegin(FeedbackPlayer player)
    {
        _alpha = AlphaTarget;
        _color = ColorTarget;
        if (_alpha is null && _color is null)
        {
            _alpha = player.GetComponent<IAlphaTarget>();
            _color = _alpha is null ? player.GetComponent<IColorTarget>() : null;
        }

        if (_alpha is null && _color is null)
        {
            EngineLog.Warning($"Opacity effect on \"{player.Name}\" has nothing to fade.");
        }

        _from = From ?? (_alpha is not null ? _alpha.Alpha : _color?.Color.A ?? 0f);
    }

    protected internal override void OnApply(float progress)
    {
        var value = Interpolate.Lerp(_from, To, Blend(progress));
        if (_alpha is not null)
        {
            _alpha.Alpha = value;
        }
        else if (_color is not null)
        {
            _color.Color = _color.Color.WithAlpha(value);
        }
    }

    protected internal override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (OpacityEffect)base.CloneFor(remap);
        copy.AlphaTarget = remap(AlphaTarget) as IAlphaTarget;
        copy.ColorTarget = remap(ColorTarget) as IColorTarget;
        copy._alpha = null;
        copy._color = null;
        return copy;
    }
}

/// <summary>Blends a colour target to <see cref="To"/> (alpha included).</summary>
public sealed class ColorEffect : CurveEffect
{
    private IColorTarget? _bound;
    private Color _from;

    public IColorTarget? Target { get; set; }

    public Color? From { get; set; }

    public Color To { get; set; } = Color.White;

    protected internal override void OnBegin(FeedbackPlayer player)
    {
        _bound = Target ?? player.GetComponent<IColorTarget>();
        if (_bound is null)
        {
            EngineLog.Warning($"Colour effect on \"{player.Name}\" has nothing to tint.");
            return;
        }

        _from = From ?? _bound.Color;
    }

    protected internal override void OnApply(float progress)
    {
        if (_bound is not null)
        {
            // The curve is clamped: colours have no meaning past their ends.
            _bound.Color = Interpolate.Lerp(_from, To, Math.Clamp(Blend(progress), 0f, 1f));
        }
    }

    protected internal override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (ColorEffect)base.CloneFor(remap);
        copy.Target = remap(Target) as IColorTarget;
        copy._bound = null;
        return copy;
    }
}

/// <summary>Plays a clip on a track. By default the sequence goes on at once; <see cref="WaitForClip"/> makes it wait for the clip.</summary>
public sealed class SoundEffect : FeedbackEffect
{
    private IAudioVoice? _voice;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public SoundTrack Track { get; set; } = SoundTrack.Effects;

    public bool WaitForClip { get; set; }

    /// <summary>Cut the sound when the player is stopped mid-way (a released long press).</summary>
    public bool StopSoundOnHalt { get; set; } = true;

    public bool IsSoundPlaying => _voice?.IsPlaying ?? false;

    protected internal override float RunDuration => WaitForClip && Clip is not null ? Clip.Length : Duration;

    protected internal override void OnBegin(FeedbackPlayer player)
    {
        _voice = SoundManager.PlayOneShot(Clip, Volume, Track);
    }

    protected internal override void OnHalt()
    {
        if (StopSoundOnHalt)
        {
            _voice?.Stop();
        }
    }

    protected internal override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (SoundEffect)base.CloneFor(remap);
        copy._voice = null;
        return copy;
    }
}

/// <summary>A pause in the sequence.</summary>
public sealed class WaitEffect : FeedbackEffect
{
    public WaitEffect()
    {
    }

    public WaitEffect(float seconds)
    {
        Duration = seconds;
    }
}

/// <summary>Activates or deactivates an object. Deactivating the player's own object stops the player.</summary>
public sealed class ActivateEffect : FeedbackEffect
{
    public GameObject? Target { get; set; }

    /// <summary>The state to set: true activates, false deactivates.</summary>
    public bool SetActive { get; set; } = true;

    protected internal override void OnEnd()
    {
        if (Target is { IsDestroyed: false } target)
        {
            target.SetActive(SetActive);
        }
    }

    protected internal override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (ActivateEffect)base.CloneFor(remap);
        copy.Target = remap(Target) as GameObject;
        return copy;
    }
}

/// <summary>Calls back when the sequence reaches it.</summary>
public sealed class EventEffect : FeedbackEffect
{
    public EventEffect()
    {
    }

    public EventEffect(Action callback)
    {
        Raised += callback;
    }

    public event Action? Raised;

    protected internal override void OnEnd()
    {
        try
        {
            Raised?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"Feedback event {this}");
        }
    }
}

/// <summary>Types a text out character by character.</summary>
public sealed class TextRevealEffect : FeedbackEffect
{
    private ITextRevealTarget? _bound;
    private int _count;

    public TextRevealEffect()
    {
        Duration = 1f;
    }

    public ITextRevealTarget? Target { get; set; }

    /// <summary>The text to reveal; null keeps the target's own text.</summary>
    public string? Text { get; set; }

    /// <summary>When above 0 the duration follows the text's length instead of <see cref="FeedbackEffect.Duration"/>.</summary>
    public float CharactersPerSecond { get; set; }

    protected internal override float RunDuration =>
        CharactersPerSecond > 0f ? (_bound?.CharacterCount ?? Target?.CharacterCount ?? Text?.Length ?? 0) / CharactersPerSecond : Duration;

    protected internal override void OnBegin(FeedbackPlayer player)
    {
        _bound = Target ?? player.GetComponent<ITextRevealTarget>();
        if (_bound is null)
        {
            EngineLog.Warning($"Text reveal effect on \"{player.Name}\" has no text.");
            return;
        }

        if (Text is not null)
        {
            _bound.Text = Text;
        }

        _count = _bound.CharacterCount;
        _bound.MaxVisibleCharacters = 0;
    }

    protected internal override void OnApply(float progress)
    {
        if (_bound is not null)
        {
            _bound.MaxVisibleCharacters = (int)MathF.Floor(progress * _count);
        }
    }

    protected internal override void OnEnd()
    {
        if (_bound is not null)
        {
            _bound.MaxVisibleCharacters = -1;
        }
    }

    protected internal override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (TextRevealEffect)base.CloneFor(remap);
        copy.Target = remap(Target) as ITextRevealTarget;
        copy._bound = null;
        return copy;
    }
}
