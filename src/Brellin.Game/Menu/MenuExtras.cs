using System.Collections;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Platform;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;
using Brellin.Engine.Settings;
using Brellin.Network;
using Brellin.UI;

namespace Brellin.MainMenu;

#pragma warning disable IDE1006

/// <summary>The credits screen: fades in when shown, fades out and tells its owner when closed.</summary>
public sealed class Credits : Component
{
    public FeedbackPlayer? onFadeInFeedback;
    public FeedbackPlayer? onFadeOutFeedback;

    public event Action? OnClose;

    public void Close()
    {
        onFadeOutFeedback.PlayIfSet();
        StartRoutine(CloseLater());
    }

    protected override void OnEnable() => onFadeInFeedback.PlayIfSet();

    private IEnumerator CloseLater()
    {
        yield return new WaitSeconds(1f);
        OnClose?.Invoke();
    }
}

/// <summary>Shows the game's title, version and build commit on its own label.</summary>
public sealed class BuildVersionIndicator : Component
{
    public const string DisplayTitleKey = "DisplayTitle";
    public const string DefaultDisplayTitle = "Brellin";

    /// <summary>The game's display title: a setting, the game's name by default.</summary>
    public static string DisplayTitle
    {
        get
        {
            var stored = StoredSettings.GetString(DisplayTitleKey, string.Empty);
            return string.IsNullOrWhiteSpace(stored) ? DefaultDisplayTitle : stored.Trim();
        }
    }

    public static string Compose(string title, string version, string? hash) =>
        title + " v" + version + (hash is null ? string.Empty : " [" + hash.Trim() + "]");

    /// <summary>The hash written at build time, or null when the build left none.</summary>
    public static string? BuildHash()
    {
        var path = Resources.ResolvePath("version_hash");
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        return Resources.Load<TextAsset>("version_hash")?.Text;
    }

    protected override void OnStart()
    {
        if (GetComponent<TextLabel>() is { } label)
        {
            label.Text = Compose(DisplayTitle, Application.Version, BuildHash());
        }
    }
}

/// <summary>Copies the lobby's invitation code to the clipboard.</summary>
public sealed class CopyToClipboardButton : Component
{
    public FeedbackPlayer? copyFeedback;

    /// <summary>Raised after a successful copy.</summary>
    public event Action? Copied;

    public void OnClick()
    {
        try
        {
            var code = (MatchmakerManager.Lobby ?? throw new InvalidOperationException("Not in a lobby.")).Id;
            Clipboard.SetText(code);
            copyFeedback.PlayIfSet();
            Copied?.Invoke();
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed to copy to clipboard", ex, ExceptionSeverity.Error);
        }
    }
}

/// <summary>A cover of one of the maker's other games; a click opens its page.</summary>
public sealed class GameCover : Component
{
    public enum Game
    {
        Unknown = 0,
        Corvane = 1,
        Lumeris = 2,
        Marrowgate = 3,
    }

    public Game game;

    /// <summary>
    /// Every link is a setting ("Links.&lt;Game&gt;.Web" and so on). Until the settings name real
    /// pages, each opens a page that ships with the game, so a click always shows something.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultPages = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Links.Home"] = "Web/index.html",
        ["Links.Corvane.Web"] = "Web/corvane.html",
        ["Links.Corvane.DesktopStore"] = "Web/corvane.html",
        ["Links.Corvane.MobileStore"] = "Web/corvane.html",
        ["Links.Lumeris.Web"] = "Web/lumeris.html",
        ["Links.Lumeris.DesktopStore"] = "Web/lumeris.html",
        ["Links.Marrowgate.Web"] = "Web/marrowgate.html",
        ["Links.Marrowgate.DesktopStore"] = "Web/marrowgate.html",
        ["Links.Marrowgate.MobileStore"] = "Web/marrowgate.html",
        ["Links.Social.Community"] = "Web/community.html",
        ["Links.Social.News"] = "Web/news.html",
    };

    /// <summary>The address of the shipped page behind a link, or the empty string when it is missing.</summary>
    public static string DefaultLink(string key) =>
        DefaultPages.TryGetValue(key, out var page) && Resources.ResolvePath(page) is { } path && File.Exists(path)
            ? new Uri(path).AbsoluteUri
            : string.Empty;

    public static string Link(string key)
    {
        var stored = StoredSettings.GetString(key, string.Empty);
        return string.IsNullOrWhiteSpace(stored) ? DefaultLink(key) : stored.Trim();
    }

    /// <summary>The address a cover opens on <paramref name="platform"/> ("Android", "iOS", anything else).</summary>
    public static string AddressFor(Game game, string platform, bool storeClientLoaded) => game switch
    {
        Game.Marrowgate or Game.Corvane => platform switch
        {
            "Android" => Link($"Links.{game}.MobileStore"),
            "iOS" => Link($"Links.{game}.Web"),
            _ => Link(storeClientLoaded ? $"Links.{game}.DesktopStore" : $"Links.{game}.Web"),
        },
        Game.Lumeris => Link(storeClientLoaded ? "Links.Lumeris.DesktopStore" : "Links.Lumeris.Web"),
        _ => Link("Links.Home"),
    };

    public void OpenWebsite() => UrlOpener.Open(AddressFor(game, Application.PlatformName, SteamManager.instance is { isSteamLoaded: true }));
}

/// <summary>Opens a social page.</summary>
public sealed class SocialMediaButton : Component
{
    public string urlToOpen = string.Empty;

    public void Open()
    {
        if (!string.IsNullOrEmpty(urlToOpen))
        {
            UrlOpener.Open(urlToOpen);
        }
    }
}

/// <summary>Gives a store button the caption of the store this copy was started from.</summary>
public sealed class ChangeButtonLabel : Component
{
    public Localization.TranslatedLabel? buttonLabel;
    public string labelSteam = "Wishlist on Steam";
    public string labelAppStore = "Get on the App Store";
    public string labelGooglePlay = "Get on Google Play";
    public string labelDefault = "Visit website";
    public bool forceVisitWebsiteOnMobile;

    public static string KeyFor(string platform, bool forceWebsite, bool storeLoaded, ChangeButtonLabel labels)
    {
        if (platform == "Android" && !forceWebsite)
        {
            return labels.labelGooglePlay;
        }

        if (platform != "iOS" || forceWebsite)
        {
            return storeLoaded ? labels.labelSteam : labels.labelDefault;
        }

        return labels.labelAppStore;
    }

    protected override void OnEnable()
    {
        if (buttonLabel != null)
        {
            buttonLabel.Key = KeyFor(Application.PlatformName, forceVisitWebsiteOnMobile, SteamManager.instance is { isSteamLoaded: true }, this);
        }
    }
}
