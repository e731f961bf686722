/*
 * Carries out the menu's create, join and leave actions for a lobby. In each handler OnClick
 * passes an async method to BackgroundTask.Run, and that method shows a loading modal, awaits the
 * matchmaker and then moves the menu through mainMenuHandler. Creating and joining move on only
 * after success and use a busy flag against overlapping requests; leaving moves on even when the
 * request fails.
 */
using System.Text;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Platform;
using Brellin.Network;
using Brellin.Rooms;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>Creates a lobby; the creator becomes the host.</summary>
public sealed class CreateLobbyButtonHandler : Component
{
    public MainMenuHandler? mainMenuHandler;

    /// <summary>
    /// True from before the await until the finally block, so a second click cannot request another
    /// lobby meanwhile.
    /// </summary>
    private bool _busy;

    public void OnClick() => BackgroundTask.Run(CreateLobby, "Failed creating lobby");

    public async Task CreateLobby()
    {
        if (_busy)
        {
            return;
        }

        _busy = true;
        try
        {
            ModalManager.Loading("UI_MSG_CREATING_GAME");
            // A missing manager throws inside the try, so the player gets the same alert as for a
            // failed request.
            await (MatchmakerManager.Instance ?? throw new InvalidOperationException("No matchmaker manager.")).CreateLobby(Detective.VavAzu);
            ModalManager.CloseLoading();
            mainMenuHandler?.GoToCreateGame();
        }
        catch (Exception ex)
        {
            ModalManager.Alert("UI_MSG_UNKNOWN_ERROR");
            Logger.Exception("Failed creating lobby", ex, ExceptionSeverity.Error);
        }
        finally
        {
            _busy = false;
        }
    }
}

/// <summary>Joins a lobby by its invitation code; the joiner becomes the guest.</summary>
public sealed class JoinButtonHandler : Component
{
    public const int CodeLength = 6;

    /// <summary>A code as the matchmaker makes them (no 0, 1, I or O, which read alike).</summary>
    public const string CodePlaceholder = "ABC234";

    public MainMenuHandler? mainMenuHandler;

    // GUI References
    public TextInputField? accessCodeInputField;

    /// <summary>
    /// Holds the sanitized code of the latest attempt, even one rejected for its length.
    /// </summary>
    private string _accessCode = string.Empty;
    private bool _busy;

    public string AccessCode => _accessCode;

    /// <summary>Keeps ASCII letters and digits, in order, upper-cased.</summary>
    public static string SanitizeCode(string? input)
    {
        if (input is null)
        {
            return string.Empty;
        }

        var kept = new StringBuilder(input.Length);
        foreach (var c in input)
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                kept.Append(c);
            }
        }

        return kept.ToString().ToUpperInvariant();
    }

    public void OnClick() => BackgroundTask.Run(JoinLobby, "Unknown error occurred while joining lobby");

    /// <summary>Puts the clipboard's text into the code field.</summary>
    public void PasteCode()
    {
        if (accessCodeInputField != null)
        {
            var code = SanitizeCode(Clipboard.GetText());
            // Cuts only longer text, because the range would throw on a shorter one: "ABC234XY"
            // becomes "ABC234", while "ABC" stays as it is.
            accessCodeInputField.Text = code.Length > CodeLength ? code[..CodeLength] : code;
        }
    }

    /// <summary>Each visit to the prompt starts with an empty field, not the last code typed.</summary>
    protected override void OnEnable()
    {
        if (accessCodeInputField != null)
        {
            accessCodeInputField.Text = string.Empty;
        }
    }

    public async Task JoinLobby()
    {
        if (_busy)
        {
            return;
        }

        // Typed text has not been through PasteCode, so it is sanitized here. It is not cut: seven
        // letters or digits fail the length check below, as does a missing field, which gives an
        // empty code.
        _accessCode = SanitizeCode(accessCodeInputField?.Text);
        if (_accessCode.Length != CodeLength)
        {
            ModalManager.Alert("UI_MSG_INVITATION_CODE_LIMIT");
            return;
        }

        _busy = true;
        try
        {
            ModalManager.Loading("UI_MSG_JOINING_GAME");
            await (MatchmakerManager.Instance ?? throw new InvalidOperationException("No matchmaker manager.")).JoinLobby(_accessCode);
            ModalManager.CloseLoading();
            mainMenuHandler?.GoToJoinGame();
        }
        catch (Exception ex) when (IsNoSuchLobby(ex))
        {
            // A code that matches no lobby gets its own message and no log entry; other failures
            // reach the general handler below.
            ModalManager.Alert("UI_MSG_GAME_NOT_FOUND");
        }
        catch (Exception ex)
        {
            ModalManager.Alert("UI_MSG_UNKNOWN_ERROR");
            Logger.Exception("Unknown error occurred while joining lobby", ex, ExceptionSeverity.Error);
        }
        finally
        {
            _busy = false;
        }
    }

    private static bool IsNoSuchLobby(Exception? ex)
    {
        // Follows the chain of inner exceptions, since the room error may arrive wrapped; a null
        // ends the loop with false.
        for (; ex != null; ex = ex.InnerException)
        {
            if (ex is RoomException { Code: RoomCodes.NoSuchRoom })
            {
                return true;
            }

            // InnerException exposes only the first error of an aggregate, so the others are
            // searched recursively. With an IOException first and a NoSuchRoom error second, this
            // branch is what finds the match.
            if (ex is AggregateException aggregate && aggregate.InnerExceptions.Any(IsNoSuchLobby))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Leaves the lobby and goes back to the co-operative panel, whatever happens.</summary>
public sealed class LobbyBackButton : Component
{
    public MainMenuHandler? mainMenuHandler;

    public void OnClick() => BackgroundTask.Run(LeaveLobby, "Failed leaving lobby");

    public async Task LeaveLobby()
    {
        if (MatchmakerManager.IsInLobby)
        {
            ModalManager.Loading("UI_MSG_LEAVING_LOBBY");
            try
            {
                await MatchmakerManager.Leave();
            }
            catch (Exception ex)
            {
                // The failure is logged and goes no further, so the navigation below still runs
                // and the player is not stuck on the lobby panel.
                Logger.Exception("Failed leaving lobby", ex, ExceptionSeverity.Error);
            }
        }

        mainMenuHandler?.GoToPlayCoop();
        ModalManager.CloseLoading();
    }
}
