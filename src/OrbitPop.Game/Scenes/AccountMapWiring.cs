/*
 * Builds the map's account interface in code and connects its buttons to the sign-in, sign-out and
 * delete actions. AddToMap is the entry: it puts the working components on the canvas, builds the
 * delete confirmation first because the other pop-ups lead to it, then the sign-in, account and
 * not-set-up pop-ups, and last the account button, whose handler is given those three. The sign-in
 * pop-up goes through a refresher, so it can be built again. ProgressPanel and SpinnerTemplate are
 * prefabs with their own build code, handed to the components that open them. Panel, RectButton
 * and Ink come from the static import of GameMainLevelEndWiring.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Online;
using OrbitPop.Game.Online.SignIn;
using OrbitPop.Game.Pause;
using static OrbitPop.Game.Scenes.GameMainLevelEndWiring;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The map's account controls: the account button (it slides away while the map scrolls), the
/// sign-in, account, "not set up" and delete pop-ups, the progress choice and the loading overlay.
/// Sizes are canvas units of the 1080 x 1920 reference.
/// </summary>
public static class AccountMapWiring
{
    // ---- tuning ----
    private const float AccountButtonSize = 150f;
    private const float AccountButtonX = -110f;          // from the right edge
    private const float AccountButtonY = -270f;          // from the top edge, below the top bar
    private const float BodyFontSize = 46f;
    private const float WideButtonWidth = 640f;
    private const float SmallButtonWidth = 480f, SmallButtonHeight = 120f;
    private const float CloseButtonSize = 130f;
    /// <summary>
    /// LoginHeight is the sign-in panel with no provider rows; BuildLoginPanel adds
    /// ProviderRowHeight for each one. The other heights are used as they stand.
    /// </summary>
    private const float LoginHeight = 800f, ProviderRowHeight = 180f, AccountHeight = 900f, NotSetUpHeight = 860f, DeleteHeight = 860f, ChoiceHeight = 1200f;
    private const float CardWidth = 380f, CardHeight = 520f;
    private const float CheckSize = 96f;
    private const float SpinnerSize = 220f;
    private const float SpinnerDegreesPerSecond = 300f;
    /// <summary>
    /// Also the end of a sprite name: AddToMap asks for "button_circle_" plus this value, so a new
    /// theme needs a sprite of that name.
    /// </summary>
    private const string Theme = "cloud";
    private const string WarningTheme = "desert";       // the orange buttons: the ones that delete

    public const string AccountButtonName = "Account Button";
    public const string LoginPanelName = "Sign In Panel";
    public const string AccountPanelName = "Account Panel";
    public const string NotSetUpPanelName = "Cloud Not Set Up Panel";
    public const string DeletePanelName = "Delete All Data Panel";
    public const string ProgressPanelName = "Progress Select Panel";
    public const string GuestButtonName = "Guest Button";
    public const string SignOutButtonName = "Sign Out Button";
    public const string DeleteButtonName = "Delete All Data Button";
    public const string ConfirmDeleteButtonName = "Confirm Delete Button";
    public const string ConfirmButtonName = "Confirm Button";
    public const string CloudToggleName = "Cloud Toggle";
    public const string MobileToggleName = "Mobile Toggle";
    public const string AppleButtonName = "Apple Button";
    public const string FacebookButtonName = "Facebook Button";
    public const string AccountTextName = "Account Text";

    public const string NotSetUpText =
        "Cloud saves are not set up.\n\nTo keep your progress on a server, start the OrbitPop cloud server and run the game with --cloud URL (or put CloudUrl in prefs.json).";
    public const string GuestText = "Keep your progress safe in the cloud and take it to another computer.";
    public const string DeleteText = "This removes your progress on this computer and in the cloud, and your cloud account.\nIt cannot be undone.";


    /// <summary>Everything on the map's canvas; the progress choice at start runs from here.</summary>
    public static void AddToMap(Transform canvas, ScrollRect scroll)
    {
        var spinner = canvas.gameObject.AddComponent<LoadingSpinnerManager>();
        spinner.loadingSpinnerTemplate = SpinnerTemplate;

        var deleteAll = canvas.gameObject.AddComponent<DeleteAllData>();
        // Built before the other pop-ups because each of them takes this one as the target of its
        // "Delete All Data" button.
        var deletePanel = BuildDeletePanel(canvas, deleteAll);
        var facebook = canvas.gameObject.AddComponent<FacebookSignIn>();
        var apple = canvas.gameObject.AddComponent<AppleSignIn>();
        var refresher = canvas.gameObject.AddComponent<LoginPanelRefresher>();
        // Each call builds a whole new panel, so its rows and height follow
        // SignInProviders.Configured as it is at that moment. It must be set before
        // refresher.Build() is called below.
        refresher.build = () => BuildLoginPanel(canvas, deletePanel);
        refresher.providers.AddRange([facebook, apple]);
        var login = refresher.Build();
        // This static delegate is assigned, not added to, so after another AddToMap it points at
        // the newer canvas's components. Any provider other than Apple goes to Facebook, so a
        // third provider needs its own branch here.
        SignInProviders.SignIn = provider =>
        {
            if (provider == Provider.Apple) apple.LoginBtnForApple();
            else facebook.LoginBtnForFb();
        };
        var account = BuildAccountPanel(canvas, deletePanel, facebook, apple);
        var notSetUp = BuildNotSetUpPanel(canvas, deletePanel);

        var rt = UiBuild.Rect(AccountButtonName, canvas, Vector2.Zero, new Vector2(AccountButtonSize, AccountButtonSize));
        // Anchored to the canvas's top right corner, so the button keeps its distance from that
        // corner at other canvas sizes. Negative offsets move it inward: left and down.
        rt.Anchor(new Vector2(1f, 1f), new Vector2(AccountButtonX, AccountButtonY), new Vector2(AccountButtonSize, AccountButtonSize));
        rt.gameObject.AddComponent<Image>().sprite = Content.GameSprites.Get("button_circle_" + Theme);
        var glyph = UiBuild.Rect("Icon", rt.transform, new Vector2(0f, 4f), new Vector2(AccountButtonSize * 0.62f, AccountButtonSize * 0.62f));
        UiBuild.Icon(glyph.gameObject, "icon_account");
        var handler = rt.gameObject.AddComponent<SocialAuthButtonHandler>();
        handler.loginPopupOpener = login;
        // The first login panel was built before this handler existed, so the panel is given to
        // the handler directly above and the refresher learns of the handler only now.
        refresher.handler = handler;
        handler.logoutPopupOpener = account;
        handler.notSetUpPopupOpener = notSetUp;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(handler.OnButtonPressed);
        var slide = rt.gameObject.AddComponent<DisappearWhileScrollSocialAuth>();
        slide.scroll = scroll;
        slide.avoidMaxLevel = true;

        var choice = new GameObject("Progress Select Manager");
        choice.transform.SetParent(canvas, false);
        var opener = choice.AddComponent<ProgressSelectPanelOpener>();
        opener.popupTemplate = ProgressPanel;
        // Added after the opener has its template, so the manager is handed an opener that is
        // ready to use.
        choice.AddComponent<ProgressSelectManager>().ProgressSelectPanelOpener = opener;
    }

    // ---- the pop-ups ----

    private static Popup BuildLoginPanel(Transform canvas, Popup deletePanel)
    {
        // One row more for each provider the server is set up for.
        float height = LoginHeight + ProviderRowHeight * SignInProviders.Configured.Count;
        var (panel, popup) = Titled(LoginPanelName, canvas, height, "Sign In");
        Body(panel, new Vector2(0, height / 2 - 260), new Vector2(760, 200), GuestText);
        // Rows are laid downward from here, measured from the panel's centre. With two providers
        // the height is 800 + 2 * 180 = 1160, so they sit at 130 and -50, the guest button at -230
        // and the delete button at -450. Each provider moves both lower buttons down by 90, which
        // keeps the 220 units between them.
        float y = height / 2 - 450;
        foreach (var provider in SignInProviders.Configured)
        {
            var name = provider == Provider.Apple ? AppleButtonName : FacebookButtonName;
            var words = provider == Provider.Apple ? "Sign In With Apple" : "Sign In With Facebook";
            var button = RectButton(name, panel, new Vector2(0, y), Theme, words, WideButtonWidth);
            button.gameObject.AddComponent<DisableIfOtherProviderActive>().thisProvider = provider;
            var chosen = provider;
            // SignIn is read at the click, not while building, so the button uses the delegate set
            // at that time. With none set the click does nothing.
            button.onClick.AddListener(() => SignInProviders.SignIn?.Invoke(chosen));
            y -= ProviderRowHeight;
        }
        var guest = RectButton(GuestButtonName, panel, new Vector2(0, y), Theme, "Play As Guest", WideButtonWidth);
        guest.onClick.AddListener(() => SignInAsGuest(popup));
        AddDeleteAndClose(panel, popup, deletePanel, height);
        return popup;
    }

    /// <summary>
    /// Covers the screen with the overlay until the backend calls back. On success the pop-up is
    /// passed to CloudLogin.OnLogin, which takes over from there; on failure the overlay is hidden
    /// here and the pop-up is left as it was, so the player can press again.
    /// </summary>
    private static void SignInAsGuest(Popup loginPopup)
    {
        CloudLogin.ShowOverlay();
        CloudServices.Backend.SignInAnonymously(result =>
        {
            if (result.IsOk)
            {
                Log.Info($"User signed in successfully: {result.Value!.DisplayName} ({result.Value.Uid})");
                CloudLogin.OnLogin(loginPopup);
                return;
            }
            Log.Error("An error occurred: " + result.Message);
            CloudLogin.HideOverlay();
        });
    }

    private static Popup BuildAccountPanel(Transform canvas, Popup deletePanel, FacebookSignIn facebook, AppleSignIn apple)
    {
        var (panel, popup) = Titled(AccountPanelName, canvas, AccountHeight, "Account");
        var text = Body(panel, new Vector2(0, 200), new Vector2(760, 220), "");
        // Body gives every text the same object name, so this one is renamed to be told apart.
        text.gameObject.name = AccountTextName;
        text.gameObject.AddComponent<SignedInAsText>().label = text;
        var signOut = RectButton(SignOutButtonName, panel, new Vector2(0, -20), Theme, "Sign Out", WideButtonWidth);
        signOut.onClick.AddListener(() =>
        {
            // Read at the click, so it reflects the user signed in then. With no current user the
            // list is empty and the plain SignOut below runs.
            var linked = CloudServices.Backend.CurrentUser?.ProviderIds ?? [];
            // Only one branch runs, and Facebook is tested first: an account linked to both
            // providers signs out through Facebook.
            if (linked.Contains(SignInProviders.FacebookId)) facebook.LogoutBtnForFb();
            else if (linked.Contains(SignInProviders.AppleId)) apple.LogoutBtnForApple();
            else CloudServices.Backend.SignOut();
            Log.Info("Signed out");
            popup.Close();
        });
        AddDeleteAndClose(panel, popup, deletePanel, AccountHeight);
        return popup;
    }

    /// <summary>
    /// Shares the delete button with the other panels, so a player without cloud saves can still
    /// reach the delete confirmation.
    /// </summary>
    private static Popup BuildNotSetUpPanel(Transform canvas, Popup deletePanel)
    {
        var (panel, popup) = Titled(NotSetUpPanelName, canvas, NotSetUpHeight, "Cloud Saves");
        Body(panel, new Vector2(0, 90), new Vector2(760, 420), NotSetUpText);
        AddDeleteAndClose(panel, popup, deletePanel, NotSetUpHeight);
        return popup;
    }

    private static Popup BuildDeletePanel(Transform canvas, DeleteAllData deleteAll)
    {
        var (panel, popup) = Titled(DeletePanelName, canvas, DeleteHeight, "Delete All Data?");
        Body(panel, new Vector2(0, 150), new Vector2(760, 340), DeleteText);
        var confirm = RectButton(ConfirmDeleteButtonName, panel, new Vector2(-190, -200), WarningTheme, "Delete");
        confirm.onClick.AddListener(() =>
        {
            // The confirmation is closed before the deletion starts, so it is not left open over
            // whatever DeleteAll shows or changes.
            popup.Close();
            deleteAll.DeleteAll();
        });
        var keep = RectButton("Keep Button", panel, new Vector2(190, -200), Theme, "Keep");
        keep.onClick.AddListener(popup.Close);
        return popup;
    }

    /// <summary>
    /// Adds the two buttons the sign-in, account and not-set-up panels share, placed from the
    /// panel's edges so they fit any height. At height 900 the delete button sits at y = -450 + 130
    /// = -320 and the close button at y = 450 - 40 = 410. The delete button erases nothing itself:
    /// it swaps this pop-up for the confirmation.
    /// </summary>
    private static void AddDeleteAndClose(Transform panel, Popup popup, Popup deletePanel, float height)
    {
        var delete = RectButton(DeleteButtonName, panel, new Vector2(0, -height / 2 + 130), WarningTheme, "Delete All Data", SmallButtonWidth, SmallButtonHeight);
        delete.onClick.AddListener(() =>
        {
            popup.Close();
            deletePanel.Open();
        });
        var close = SettingsControls.CircleButton(PausePanelButtons.CloseButtonName, panel, new Vector2(PanelWidthOf(panel) / 2 - 60, height / 2 - 40), Theme, "icon_cancel", CloseButtonSize);
        close.onClick.AddListener(popup.Close);
    }

    /// <summary>The progress choice: the cloud card, the device card, one switch on each, and the confirmation.</summary>
    public static readonly Prefab ProgressPanel = new(ProgressPanelName, go =>
    {
        // The width is worked out before ThemedCard runs, so it is the 900 fallback unless the
        // object already has a sized RectTransform.
        UiBuild.ThemedCard(go, PanelWidthOf(go.transform), ChoiceHeight, "Your Progress");
        var panel = go.transform;
        Body(panel, new Vector2(0, 420), new Vector2(780, 140), "Which progress do you want to keep?");
        var manager = go.AddComponent<ProgressSelectToggleManager>();
        // The cards stand 420 units apart and are 380 wide, which leaves a gap of 40 between them;
        // a wider card needs larger offsets here.
        manager.cloudToggle = Card(ProgressSelectPanelOpener.CloudPanelName, CloudToggleName, panel, -210, "Cloud");
        manager.mobileToggle = Card(ProgressSelectPanelOpener.DevicePanelName, MobileToggleName, panel, 210, "This Computer");
        // The listeners are attached after Card has set each switch off, so building the panel
        // reports no choice to the manager.
        manager.cloudToggle.onValueChanged.AddListener(manager.OnCloudChanged);
        manager.mobileToggle.onValueChanged.AddListener(manager.OnMobileChanged);
        manager.confirmButton = RectButton(ConfirmButtonName, panel, new Vector2(0, -440), Theme, "Confirm", SmallButtonWidth);
        // Both switches start off, so there is nothing to confirm yet; the button stays disabled
        // until other code enables it.
        manager.confirmButton.interactable = false;
        manager.confirmButton.onClick.AddListener(manager.OnConfirmClicked);
        go.AddComponent<Popup>();
    });

    /// <summary>
    /// Builds one card and returns its switch. The card's name and the empty data text's name are
    /// ProgressSelectPanelOpener's constants, so both classes must keep using the same ones.
    /// </summary>
    private static Toggle Card(string name, string toggleName, Transform parent, float x, string heading)
    {
        var card = UiBuild.Rect(name, parent, new Vector2(x, 30), new Vector2(CardWidth, CardHeight));
        var back = card.gameObject.AddComponent<Image>();
        back.sprite = Content.GameSprites.Get("bar_capsule");
        back.type = ImageType.Sliced;
        // The full name is needed because plain Theme in this class means the string constant
        // above.
        back.color = ThemeUtility.GetRoundedRectSemiTransparentColor(OrbitPop.Game.Map.Theme.Cloud);
        back.raycastTarget = false;
        UiBuild.Text("Heading", card.transform, new Vector2(0, 180), new Vector2(CardWidth - 40, 90), heading, 54f, Ink);
        UiBuild.Text(ProgressSelectPanelOpener.DataTextName, card.transform, new Vector2(0, 20), new Vector2(CardWidth - 40, 180), "", 44f, Ink);
        var box = UiBuild.Rect(toggleName, card.transform, new Vector2(0, -170), new Vector2(CheckSize, CheckSize));
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.sprite = Content.GameSprites.Get("check_box");
        var mark = UiBuild.Rect("Check Mark", box.transform, Vector2.Zero, new Vector2(CheckSize, CheckSize));
        UiBuild.Icon(mark.gameObject, "check_mark");
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.graphic = mark.gameObject.GetComponent<Image>();
        // Starts off without raising onValueChanged, so neither progress is chosen in advance.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>The overlay's spinner: a ring of dots turning on real time, and a word under it.</summary>
    public static readonly Prefab SpinnerTemplate = new("Loading Spinner", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(SpinnerSize, SpinnerSize + 120);
        // The ring is its own child so that the turning added below does not turn the words. It
        // reaches from -50 to 170, the top of the 340-high root, and the plate under it begins at
        // -65.
        var ring = UiBuild.Rect("Ring", go.transform, new Vector2(0, 60), new Vector2(SpinnerSize, SpinnerSize));
        UiBuild.Icon(ring.gameObject, "loading_spinner");
        ring.gameObject.AddComponent<UiTurner>().DegreePerSecond = SpinnerDegreesPerSecond;
        // Two lines of room: a provider's sign-in says where to go on and how to cancel. A dark
        // capsule keeps the words readable over whatever pop-up lies under the overlay.
        var plate = UiBuild.Rect("Label Plate", go.transform, new Vector2(0, -150), new Vector2(820, 170));
        var plateImage = plate.gameObject.AddComponent<Image>();
        plateImage.sprite = Content.GameSprites.Get("bar_capsule");
        plateImage.type = ImageType.Sliced;
        plateImage.color = new Color(0.1f, 0.06f, 0.2f, 0.8f);
        plateImage.raycastTarget = false;
        // Shares the plate's centre and is created after it, so the words come later in the child
        // order than their background.
        var label = UiBuild.Text(CloudLogin.OverlayLabelName, go.transform, new Vector2(0, -150), new Vector2(900, 170), CloudLogin.ConnectingText, 52f, Color.white);
        label.outlineColor = new Color(0.16f, 0.1f, 0.28f, 0.9f);
        label.outlineWidth = 4f;
    });

    /// <summary>
    /// Makes a panel in the shared theme and sets its heading. If no title label is found, the
    /// panel is still returned with its heading untouched.
    /// </summary>
    private static (Transform, Popup) Titled(string name, Transform canvas, float height, string title)
    {
        var (panel, popup) = Panel(name, canvas, Theme, height);
        if (PanelParts.Find<Label>(panel, PanelParts.TitleTextName) is { } label) label.text = title;
        return (panel, popup);
    }

    private static Label Body(Transform parent, Vector2 position, Vector2 size, string text) =>
        UiBuild.Text("Body Text", parent, position, size, text, BodyFontSize, Ink);

    /// <summary>
    /// The pattern fails both for a missing RectTransform and for a width of zero or less, and then
    /// 900 is used; a width of 1000 is returned as it is.
    /// </summary>
    private static float PanelWidthOf(Transform panel) => panel.gameObject.GetComponent<RectTransform>()?.sizeDelta.X is > 0 and var w ? w : 900f;
}
