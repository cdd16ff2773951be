using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Online;

// The sign-in half: the device signs in with its own identifier at scene start, the menu shows the display
// name, and the name window lets the player choose one.
public sealed partial class LeaderboardManager
{
    /// <summary>How long the connection notice stays up.</summary>
    public const float CheckNetSeconds = 3.7f;

    public SceneNode nameWindow = null!;
    /// <summary>The dark cover behind the name window.</summary>
    public SceneNode blackTapal = null!;
    public TextInputField nameInput = null!;
    /// <summary>The menu label with the player's display name.</summary>
    public TextLabel userName = null!;
    /// <summary>The notice that there is no connection (and why a name was not saved).</summary>
    public TextLabel checkNet = null!;
    /// <summary>The line of the leaderboard window that shows the player its own id, typed out in full, so that it can
    /// find its place on the leaderboard server's public page; empty until the sign-in succeeds.</summary>
    public TextLabel playerIdText = null!;

    /// <summary>What comes before the id on that line.</summary>
    public const string PlayerIdWording = "PLAYER ID: ";

    private string loggedInPlayerId = "";
    // The notice's wording as the scene gave it; a refused name says something else for a while.
    private string? checkNetWording;

    /// <summary>The service's id of the signed-in player; empty until (and unless) the sign-in succeeds.</summary>
    public string LoggedInPlayerId => loggedInPlayerId;

    public override void Start()
    {
        checkNetWording = checkNet.text;
        Login();
    }

    /// <summary>Signs in with the device's identifier, creating the account on first use; nothing is tested before sending.</summary>
    public void Login()
    {
        var request = new LoginWithCustomIdRequest(Game.Device.DeviceUniqueIdentifier, CreateAccount: true, GetPlayerProfile: true);
        service.LoginWithCustomId(request, OnLoginSuccess, OnError);
    }

    public void OnLoginSuccess(LoginResult result)
    {
        loggedInPlayerId = result.PlayerId;
        playerIdText.text = result.PlayerId.Length == 0 ? "" : PlayerIdWording + result.PlayerId;
        Log("Successful login/account create!");
        // Results a run before this one could not deliver go now.
        Results.Flush();
        if (result.Profile?.DisplayName is { } name)
        {
            userName.text = name;
            return;
        }
        nameWindow.Active = true;
        blackTapal.Active = true;
        userName.text = "";
    }

    /// <summary>Opens the name window when the device is online, else shows the connection notice for a while.</summary>
    public void OpenEnterUserName()
    {
        if (Tools.checkInternet())
        {
            Log("CONNECTED!");
            nameWindow.Active = true;
            blackTapal.Active = true;
        }
        else
        {
            Log("Error. Check internet connection!");
            ShowCheckNet(checkNetWording);
        }
    }

    /// <summary>Hides the connection notice. Every showing schedules its own hide; none cancels another.</summary>
    public void CloseCheckNet() => checkNet.Node.Active = false;

    /// <summary>Takes the dark cover away once the field holds an acceptable name.</summary>
    public void disableBlack()
    {
        if (CheckName(nameInput.Text) == NameVerdict.Accepted) blackTapal.Active = false;
    }

    /// <summary>
    /// Sends an acceptable name and, without waiting for the answer, closes the window and shows the name.
    /// Should the service not take it, the name shown before comes back and the notice says why.
    /// </summary>
    public void SubmitNameButton()
    {
        switch (CheckName(nameInput.Text))
        {
            case NameVerdict.TooShort:
                return;
            case NameVerdict.Refused:
                Log("BOYOYONG!");
                return;
        }
        string submitted = nameInput.Text;
        string previous = userName.text;
        service.UpdateDisplayName(new UpdateDisplayNameRequest(submitted), OnDisplayNameUpdate, error =>
        {
            OnError(error);
            NameNotSaved(submitted, previous, error);
        });
        nameWindow.Active = false;
        userName.text = submitted;
    }

    public void OnDisplayNameUpdate(UpdateDisplayNameResult result) => Log("Updated display name!");

    /// <summary>The wording of the notice when a name was not saved.</summary>
    public static string NameNotSavedText(ServiceError error) => error.Kind switch
    {
        ServiceErrorKind.Refused => "Your name was not saved:\n" + error.ErrorMessage,
        _ => "Your name was not saved:\nno connection to the leaderboard.",
    };

    private void NameNotSaved(string submitted, string previous, ServiceError error)
    {
        // A later name the player submitted meanwhile stays; only the refused one is taken back.
        if (userName.text == submitted) userName.text = previous;
        ShowCheckNet(NameNotSavedText(error));
    }

    private void ShowCheckNet(string? wording)
    {
        if (wording != null) checkNet.text = wording;
        checkNet.Node.Active = true;
        Invoke(nameof(CloseCheckNet), CheckNetSeconds);
    }

    public enum NameVerdict { TooShort, Refused, Accepted }

    /// <summary>
    /// The name check of the window: shorter than 6 characters (spaces count) stops at once; otherwise the text,
    /// left as typed, is refused when it is the field's hint "Enter Username" or empty.
    /// </summary>
    public NameVerdict CheckName(string text)
    {
        if (text.Length < 6) return NameVerdict.TooShort;
        Log("SUCCESS!!!!!!!!FULL!!!");
        mirelTools.RemoveSpaceOnString(text);
        return text == "Enter Username" || text.Length == 0 ? NameVerdict.Refused : NameVerdict.Accepted;
    }
}
