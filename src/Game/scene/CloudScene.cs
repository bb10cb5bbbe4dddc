/*
 * Cloud saving's interface is put together here from the shell's building helpers, and the
 * finished pieces are handed to the components that run them. Build makes the controller first,
 * then the cloud panel and the sign-in panel, and stores both panels on it. AddToSettings is a
 * separate entry that MenuScene calls while it builds the settings card, which happens before it
 * calls Build. The controller and both panels are also published through static Instance fields,
 * set here by hand.
 */
using System.Numerics;
using static Tumblo.Game.scene.ShellUi;

namespace Tumblo.Game.scene;

/// <summary>
/// Builds the cloud save (its controller, the cloud panel with its restore question, the sign-in panel) into the
/// panel layer, and the settings panel's cloud button and analytics switch.
/// </summary>
public static class CloudScene
{
    static readonly Color Ink = ShellArt.Text;

    public static CloudSaveController Build(Transform panels)
    {
        // The controller hangs beside the panel layer, under the layer's parent, so it is not one
        // of the panels and hiding a panel does not switch it off.
        var controller = new GameObject("CloudSaveController", panels.parent).AddComponent<CloudSaveController>();
        CloudSaveController.Instance = controller;
        controller.panel = BuildCloudPanel(panels);
        controller.signIn = BuildSignIn(panels);
        return controller;
    }

    /// <summary>The settings panel's part: the analytics switch row at <paramref name="rowY"/> and the cloud button at <paramref name="buttonY"/>.</summary>
    public static void AddToSettings(Transform card, float rowY, float buttonY)
    {
        var row = Node("StatsRow", card, Top, new(760, 130), new(0, rowY));
        Sliced(Img("Strip", row.transform, ShellArt.Bar, Color.Hex("#EDE4F5"), Center, new(760, 130)), new Vector4(18, 18, 18, 18), 0.5f);
        Img("Icon", row.transform, SettingsArt.Icon("stats"), ShellArt.Purple, new(0, 0.5f), new(96, 96), new(70, 0));
        var caption = Label("Caption", row.transform, Tr("stats_on", "STATS: ON"), 54, Ink, new(0, 0.5f), new(330, 90), new(185, 0));
        caption.alignment = TextAnchor.MiddleLeft;
        // One component gets the caption and both switch objects, because a change of the setting
        // has to swap the two buttons and reword the caption together.
        var stats = row.gameObject.AddComponent<AnalyticsSwitch>();
        stats.caption = caption;
        stats.onButton = Switch<AnalyticsOnSetting>(row.transform, "StatsOnButton", true);
        stats.offButton = Switch<AnalyticsOffSetting>(row.transform, "StatsOffButton", false);
        // Both switches lie at the same spot on the row's right end, so one must be hidden. The
        // row starts as on, which agrees with the caption given above.
        stats.offButton.SetActive(false);
        var cloud = Button<Cloud>("Cloud", card, Tr("cloud_save", "CLOUD SAVE"), ShellArt.Green, Top, new(600, 150), new(0, buttonY), "play", 56);
        // The button is asked for with a stock icon only so that an icon image exists; its picture
        // is then replaced. Without an icon name there might be nothing to replace here.
        cloud.icon!.sprite = SettingsArt.Icon("cloud");
    }

    /// <summary>
    /// Makes one half of an on/off pair: the Button gives the press feedback, while the component T
    /// on the same object stands for the action. The picture must be a raycast target, or taps
    /// would pass through it.
    /// </summary>
    static GameObject Switch<T>(Transform row, string name, bool on) where T : Component, new()
    {
        var img = Img(name, row, SettingsArt.Switch(on), Color.white, new(1, 0.5f), new(200, 104), new(-36, 0));
        img.raycastTarget = true;
        img.gameObject.AddComponent<Button>().pressedScale = 0.92f;
        ShellMotion.AddPress(img.gameObject);
        img.gameObject.AddComponent<T>();
        return img.gameObject;
    }

    static CloudSavingPanel BuildCloudPanel(Transform panels)
    {
        var (panel, card, _) = Panel<CloudSavingPanel>("CloudSavingPanel", panels, new(880, 1000), Tr("cloud_save", "CLOUD SAVE"), ShellArt.Blue);
        CloudSavingPanel.Instance = panel;
        Button<CloudClose>("CloseCloud", card.transform, "", ShellArt.Red, TopRight, new(100, 100), new(-22, -150), "close");
        panel.accountText = Label("Account", card.transform, "", 44, Color.Hex("#6B5C80"), Top, new(700, 60), new(0, -170));
        var box = Sliced(Img("SummaryBox", card.transform, ShellArt.Bar, Color.Hex("#EDE4F5"), Top, new(760, 290), new(0, -320)), new Vector4(18, 18, 18, 18), 0.5f);
        panel.description = Label("Description", box.transform, "", 50, Ink, Center, new(700, 260));
        // The three account buttons share one parent, so the panel can show or hide them together
        // through panel.buttons.
        var buttons = Node("Buttons", card.transform, Top, new(800, 300), new(0, -600));
        panel.buttons = buttons.gameObject;
        GameObject save = Button<CloudSaveButton>("SaveCloud", buttons.transform, Tr("save", "SAVE"), ShellArt.Green, Top, new(360, 150), new(-190, -75), null, 60);
        panel.saveButton = save.GetComponent<RectTransform>();
        panel.retrieveButton = Button<CloudRetrieveButton>("RestoreCloud", buttons.transform, Tr("restore", "RESTORE"), ShellArt.Orange, Top, new(360, 150), new(190, -75), null, 56);
        var signOut = MakeButton("SignOut", buttons.transform, Tr("sign_out", "SIGN OUT"), Color.white, Top, new(300, 96), new(0, -225), null, 40);
        ShellMotion.AddPress(signOut);
        signOut.gameObject.AddComponent<CloudSignOut>();
        var signOutCaption = signOut.caption!;
        // The button is white, so the caption takes the dark ink colour and drops its text effect
        // to stay readable.
        signOutCaption.color = Ink;
        signOutCaption.effect = TextEffect.None;

        // The restore question is the card's last child, so it draws over everything added before
        // it, and it starts hidden.
        var confirm = Stretch("ConfirmRestore", card.transform, active: false);
        panel.confirm = confirm.gameObject;
        var shade = Sliced(Img("Shade", confirm.transform, ShellArt.Card, ShellArt.Cream, Center, new(880, 1000)), ShellArt.CardBorder, 0.5f);
        // The shade is as large as the card (880 × 1000) and takes the taps, so the save, restore
        // and close buttons beneath cannot be pressed while the question is open.
        shade.raycastTarget = true;
        Label("Question", confirm.transform, Tr("restore_ask", "Replace this computer's progress with the cloud save?\n\nWhat you have now is kept in a backup file."), 50, Ink, Top, new(760, 420), new(0, -200));
        Button<CloudRestoreYes>("RestoreYes", confirm.transform, Tr("replace", "REPLACE"), ShellArt.Orange, Bottom, new(360, 150), new(-190, 200), null, 56);
        Button<CloudRestoreNo>("RestoreNo", confirm.transform, Tr("keep_mine", "KEEP MINE"), ShellArt.Green, Bottom, new(360, 150), new(190, 200), null, 52);
        return panel;
    }

    static SignInPanel BuildSignIn(Transform panels)
    {
        var (panel, card, _) = Panel<SignInPanel>("SignInPanel", panels, new(880, 1080), Tr("sign_in", "SIGN IN"), ShellArt.Purple);
        SignInPanel.Instance = panel;
        Button<SignInClose>("CloseSignIn", card.transform, "", ShellArt.Red, TopRight, new(100, 100), new(-22, -150), "close");
        panel.status = Label("Status", card.transform, "", 44, Color.Hex("#6B5C80"), Top, new(640, 120), new(0, -215));
        panel.nameField = Field(card.transform, "NameField", Tr("your_name", "YOUR NAME"), -360, password: false);
        panel.passwordField = Field(card.transform, "PasswordField", Tr("password", "PASSWORD"), -530, password: true);
        // The two fields point at each other, so moving on from either one always lands in the
        // other. Submitting the password field signs in.
        panel.nameField.next = panel.passwordField;
        panel.passwordField.next = panel.nameField;
        panel.passwordField.onSubmit.AddListener(panel.SignIn);
        var buttons = Node("Buttons", card.transform, Bottom, new(800, 200), new(0, 130));
        panel.buttons = buttons.gameObject;
        Button<SignInButton>("SignIn", buttons.transform, Tr("sign_in", "SIGN IN"), ShellArt.Green, Center, new(360, 150), new(-190, 0), "play", 56);
        Button<CreateAccountButton>("CreateAccount", buttons.transform, Tr("create", "CREATE"), ShellArt.Blue, Center, new(360, 150), new(190, 0), "next", 56);
        return panel;
    }

    /// <summary>
    /// Builds a text field out of one tappable strip that carries both the press feedback and the
    /// InputField. The typed text and the placeholder are two labels with the same box and
    /// alignment, so the hint sits just where the typing will appear.
    /// </summary>
    static InputField Field(Transform card, string name, Caption hint, float y, bool password)
    {
        var back = Sliced(Img(name, card, ShellArt.Bar, Color.white, Top, new(720, 130), new(0, y)), new Vector4(18, 18, 18, 18), 0.5f);
        back.raycastTarget = true;
        back.gameObject.AddComponent<Button>().pressedScale = 0.98f;
        var field = back.gameObject.AddComponent<InputField>();
        field.password = password;
        // A password may have up to 128 characters and a name up to 32. The visible text shrinks
        // to fit its 660-unit box, so a long entry does not need a wider field.
        field.characterLimit = password ? 128 : 32;
        var text = Label("Text", back.transform, "", 54, Ink, Center, new(660, 100));
        text.alignment = TextAnchor.MiddleLeft;
        text.bestFit = true;
        field.textComponent = text;
        var placeholder = Label("Placeholder", back.transform, hint, 48, Color.Hex("#A89BB8"), Center, new(660, 100));
        placeholder.alignment = TextAnchor.MiddleLeft;
        field.placeholder = placeholder;
        return field;
    }
}
