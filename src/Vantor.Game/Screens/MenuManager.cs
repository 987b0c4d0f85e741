using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Online;
using Vantor.Game.Presentation;

namespace Vantor.Game.Screens;

/// <summary>
/// Controls the main menu: logs the device in when it opens, shows the player's name and lets him choose another
/// (each edit of the name field asks the backend whether the name is free), switches sound effects, music,
/// language and full screen, shows how to play, raises the rating prompt once after 20 runs (on Android only)
/// and leads on to plane selection or out of the game.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>Runs started before the rating prompt is due.</summary>
    public const int RatePromptAfterPlays = 20;

    public const int NameMinLength = 3;
    public const int NameMaxLength = 12;

    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static MenuManager? self => World.Current?.Service<MenuManager>();

    public GameObject loadingObj = null!;
    public GameObject networkErrorObj = null!;
    public FadeIn fadeInScr = null!;
    public Text textUsername = null!;
    public GameObject dialogUsernameObj = null!;
    public InputField inputUsername = null!;
    public Text inputUsernameStatus = null!;
    public Button btnChangeUsername = null!;
    public Sprite? btnSfxOn;
    public Sprite? btnSfxOff;
    public Sprite? btnMusicOn;
    public Sprite? btnMusicOff;
    public Image btnSfxImg = null!;
    public Image btnMusicImg = null!;
    public GameObject rateDialogObj = null!;
    public GameObject howToPlayObj = null!;
    public LocalizedText? fullScreenCaption;
    public MenuMusic? menuMusic;

    private BackendApi backend = null!;

    public override void Awake()
    {
        Clock.TimeScale = 1;
        if (!World.ClaimService(this))
        {
            return;
        }
        backend = new BackendApi(this, World.Service<Storage>()!.services);
        inputUsername.CharacterLimit = NameMaxLength;
        inputUsername.OnValueChanged += _ => CheckUsername();
        inputUsername.OnSubmit = SubmitUsername;
        Login();
    }

    public override void Start()
    {
        RedrawBtn();
        var storage = World.Service<Storage>()!;
        if (storage.saveData.plays > RatePromptAfterPlays && !storage.saveData.rated)
        {
            storage.saveData.rated = true;
            storage.Save();
            if (storage.services.Platform == PlatformKind.Android)
            {
                rateDialogObj.SetActive(true);
            }
        }
    }

    public override void Update()
    {
        if (fullScreenCaption is not null)
        {
            var wanted = World.Host.IsFullScreen ? TextId.MenuWindowed : TextId.MenuFullScreen;
            if (fullScreenCaption.id != wanted)
            {
                fullScreenCaption.Show(wanted);
            }
        }
    }

    public void Login()
    {
        loadingObj.SetActive(true);
        backend.Login(new LoginView
        {
            ShowName = name => textUsername.Value = name,
            ShowNetworkError = () => BackendApi.ShowFailure(networkErrorObj),
            HideLoading = () => loadingObj.SetActive(false),
        });
    }

    public void RedrawBtn()
    {
        var save = World.Service<Storage>()!.saveData;
        btnSfxImg.Sprite = save.sfx ? btnSfxOn : btnSfxOff;
        btnMusicImg.Sprite = save.music ? btnMusicOn : btnMusicOff;
    }

    public void BtnPlay()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        fadeInScr.Change(SceneNames.PlaneSelect, 0);
    }

    public void BtnOpenUsername()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        if (dialogUsernameObj.ActiveSelf)
        {
            dialogUsernameObj.SetActive(false);
            return;
        }
        dialogUsernameObj.SetActive(true);
        inputUsernameStatus.Value = TextTable.Get(TextId.NameDialogPrompt);
        World.Ui.Focus(inputUsername);
    }

    /// <summary>Asks the backend about the typed name; an empty field asks nothing.</summary>
    public void CheckUsername()
    {
        var text = inputUsername.Value;
        if (text.Length >= 1)
        {
            CheckUsername(text);
        }
    }

    /// <summary>Every call sends its own check; replies are shown as they come, a late one over a newer.</summary>
    public void CheckUsername(string username) =>
        backend.CheckUsername(username, new NameCheckView
        {
            ShowStatus = status => inputUsernameStatus.Value = status,
            SetConfirmUsable = usable => btnChangeUsername.Interactable = usable,
        });

    public void BtnChangeUsername()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        var text = inputUsername.Value;
        if (text.Length < NameMinLength)
        {
            inputUsernameStatus.Value = TextTable.Get(TextId.NameTooShort);
            return;
        }
        ChangeUsername(text);
    }

    /// <summary>
    /// Enter in the name field confirms as the button does, when the button could: a name too short is refused with
    /// the reason, one the backend has not accepted with its words in the status line, and typing goes on in both.
    /// </summary>
    private bool SubmitUsername(string text)
    {
        if (text.Length >= NameMinLength && !btnChangeUsername.Interactable)
        {
            return false;
        }
        BtnChangeUsername();
        return text.Length >= NameMinLength;
    }

    public void ChangeUsername(string username) =>
        backend.ChangeUsername(username, new NameChangeView
        {
            ShowLoading = () => loadingObj.SetActive(true),
            ShowName = name => textUsername.Value = name,
            CloseDialog = () => dialogUsernameObj.SetActive(false),
            // Taken in the meantime, or refused: the dialog stays open with the backend's words until the name is edited.
            ShowRefusal = text =>
            {
                if (text.Length > 0)
                {
                    inputUsernameStatus.Value = text;
                }
                btnChangeUsername.Interactable = false;
            },
            HideLoading = () => loadingObj.SetActive(false),
        });

    public void BtnCloseUsername()
    {
        World.Service<SfxManager>()?.PlayUiBack();
        dialogUsernameObj.SetActive(false);
    }

    /// <summary>The click sounds under the old setting, so turning sounds off clicks and turning them on does not.</summary>
    public void BtnSfx()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        var storage = World.Service<Storage>()!;
        storage.saveData.sfx = !storage.saveData.sfx;
        storage.Save();
        RedrawBtn();
    }

    public void BtnMusic()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        var storage = World.Service<Storage>()!;
        storage.saveData.music = !storage.saveData.music;
        storage.Save();
        RedrawBtn();
        menuMusic?.Refresh();
    }

    public void BtnRate()
    {
        LogEvent("RATE-HIT");
        rateDialogObj.SetActive(false);
        // The desktop has no store of its own; the address is where a player would rate the game.
        var address = World.Service<Storage>()!.services.Settings.AppStoreAddress;
        Log.Info(address.Length > 0 ? $"Store page: {address}" : "No store page is set.");
    }

    public void BtnRateCancel()
    {
        LogEvent("RATE-CANCEL");
        rateDialogObj.SetActive(false);
    }

    public void BtnHowToPlay()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        howToPlayObj.SetActive(true);
    }

    /// <summary>The first run's guide comes again in the next run.</summary>
    public void BtnGuideAgain()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        Mission.FirstRunGuide.ShowAgain(World);
        howToPlayObj.SetActive(false);
    }

    public void BtnCloseHowToPlay()
    {
        World.Service<SfxManager>()?.PlayUiBack();
        howToPlayObj.SetActive(false);
    }

    public void BtnFullScreen()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        World.Host.RequestFullScreenToggle();
    }

    public void BtnQuit()
    {
        World.Service<SfxManager>()?.PlayUiBack();
        World.Host.RequestQuit();
    }

    public void BtnLanguage()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        World.Service<Storage>()!.SetLanguage(TextTable.Current == Language.Chinese ? Language.English : Language.Chinese);
        inputUsername.Placeholder = TextTable.Get(TextId.NamePlaceholder);
        if (dialogUsernameObj.ActiveSelf)
        {
            inputUsernameStatus.Value = TextTable.Get(TextId.NameDialogPrompt);
        }
    }

    private void LogEvent(string name)
    {
        var analytics = World.Service<AnalyticsManager>();
        if (analytics.Exists())
        {
            StartRoutine(analytics!.Analytics(World.Service<Storage>()!.services.DeviceId, name, "-"));
        }
    }

    public void BtnSettings()
    {
        World.Service<SfxManager>()?.PlayUiClick();
        fadeInScr.Change(SceneNames.Settings, 0);
    }
}
